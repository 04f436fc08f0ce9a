using Engine.Logging;
using Engine.Timing;
using Game.Content;

namespace Game.Desktop;

/// <summary>Runs the game with no window on the manual clock under the autoplay pilot and prints one line per level and
/// the state hash.</summary>
internal static class HeadlessRunner
{
    /// <returns>0 when every level ended and no error line was written, 1 otherwise.</returns>
    public static int Run(LaunchOptions options, TextWriter output)
    {
        using var errors = new ErrorCounter();
        var seed = options.Seed ?? 1;
        using var game = new HeadlessGame(seed, autoplay: true, wallClock: new StopwatchClock());
        if (options.StartLevel is { } level)
            Flow.PlayerData.Instance.PlayerLevel = level;
        try
        {
            game.PlayLevels(options.Levels, report => output.WriteLine(report.ToString()));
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
