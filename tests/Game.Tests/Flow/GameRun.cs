using Engine.Logging;
using Game.Content;
using Game.Flow;
using Kestrel.Backend;
using Kestrel.Navigation;

namespace Game.Tests.Flow;

/// <summary>A whole game on the manual clock (the game's own headless runner) with its log captured.</summary>
internal sealed class GameRun : IDisposable
{
    /// <summary>Lines the catch monitoring writes at error level on purpose.</summary>
    public static readonly string[] PlayLines = ["normal catch", "jumping to catch"];

    public GameRun(int seed = 1, bool autoplay = true, KesGmSettings? backend = null)
    {
        Log = new LogCapture();
        Game = new HeadlessGame(seed, autoplay, backend);
    }

    public LogCapture Log { get; }

    public HeadlessGame Game { get; }

    public string? ActivePanel => Nav.Panel?.ActivePanelView?.ContentType;

    /// <summary>Autoplays <paramref name="levels"/> levels of a new game with no error line; its level lines and state hash.</summary>
    public static (List<string> Lines, string Hash) Play(int seed, int levels)
    {
        using var run = new GameRun(seed);
        var reports = run.Game.PlayLevels(levels);
        Assert.Empty(run.Errors());
        return (reports.Select(r => r.HashText()).ToList(), run.Game.StateHash());
    }

    public bool RunUntil(Func<bool> condition, double seconds = 120) => Game.RunUntil(condition, seconds);

    /// <summary>Error lines other than the catch monitoring's.</summary>
    public List<string> Errors() =>
        Log.Lines.Where(l => l.Level == LogLevel.Error && Array.IndexOf(PlayLines, l.Message) < 0).Select(l => l.Message).ToList();

    public void Dispose()
    {
        Game.Dispose();
        Log.Dispose();
    }
}
