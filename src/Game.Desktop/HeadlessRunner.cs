using Engine.Logging;
using Engine.Platform;
using Engine.Timing;
using Game.Content;
using Game.Replays;

namespace Game.Desktop;

/// <summary>Runs the game with no window on the manual clock under the autoplay pilot and prints one line per level and
/// the state hash.</summary>
internal static class HeadlessRunner
{
    /// <returns>0 when every level ended and no error line was written, 1 otherwise.</returns>
    public static int Run(LaunchOptions options, TextWriter output)
    {
        using var errors = new ErrorCounter();
        HeadlessReplay? replay;
        try
        {
            replay = options.ReplayPath is { } replayPath ? HeadlessReplay.Replay(replayPath, Application.Version, HeadlessGame.FrameSeconds)
                : options.RecordPath is { } recordPath ? HeadlessReplay.Record(recordPath, options.Seed ?? 1, options.Levels, options.StartLevel, Application.Version, HeadlessGame.FrameSeconds)
                : null;
        }
        catch (ReplayFormatException e)
        {
            PlatformLog.Error($"Replay refused: {e.Message}");
            return 2;
        }
        using var replaySession = replay;
        var seed = replay?.Seed ?? options.Seed ?? 1;
        using var game = new HeadlessGame(seed, autoplay: replay is not { IsReplay: true }, wallClock: new StopwatchClock());
        replay?.Attach(game.Host, game.Input);
        if ((replay is null ? options.StartLevel : replay.StartLevel) is { } level)
            Flow.PlayerData.Instance.PlayerLevel = level;
        try
        {
            game.PlayLevels(replay?.Levels ?? options.Levels, report => output.WriteLine(report.ToString()));
        }
        catch (TimeoutException e)
        {
            PlatformLog.Error(e.Message);
        }
        output.WriteLine("state hash " + game.StateHash());
        return errors.Count == 0 ? 0 : 1;
    }

    private sealed class ErrorCounter : ILogSink, IDisposable
    {
        // The catch monitoring writes these two fixed lines at error level by design; they report play, not faults.
        private static readonly string[] _playLines = ["normal catch", "jumping to catch"];

        public ErrorCounter() => PlatformLog.AddSink(this);

        public int Count { get; private set; }

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error && Array.IndexOf(_playLines, message) < 0)
                Count++;
        }

        public void Dispose() => PlatformLog.RemoveSink(this);
    }
}
