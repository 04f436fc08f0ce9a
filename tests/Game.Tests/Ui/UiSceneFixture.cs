/*
 * Sets up and tears down the environment that the screen tests share: static state, random seed,
 * preference store, engine host and player stats. Tests create it first, build a scene through it,
 * then advance time with Frame or RunFor. As much of this state is static, test classes using the
 * fixture must not run in parallel.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Preferences;
using Engine.Randomness;
using Engine.Tweens;
using Engine.Ui.Typography;
using Game.Flow;
using Game.Ui.Preview;
using Kestrel.Backend;
using Kestrel.Navigation;
using Kestrel.Runtime;
using Kestrel.Stats;

namespace Game.Tests.Ui;

/// <summary>A headless host on the manual clock with a fresh preference store and player record, for the game's screens.</summary>
internal sealed class UiSceneFixture : IDisposable
{
    /// <summary>
    /// A folder of its own for each fixture keeps preferences saved by one test from reaching the
    /// next.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("game-ui-").FullName;

    public UiSceneFixture(int width = 1080, int height = 1920, int seed = 7)
    {
        // Statics are cleared before anything else, since a test that ran earlier without this
        // fixture may have left values behind. The fixed seed then makes random choices repeat
        // from run to run.
        ResetStatics();
        GameRandom.Seed(seed);
        Prefs.Open(Path.Combine(_folder, "prefs.db"));
        Host = new EngineHost();
        Host.Screen.SetSize(width, height);
        Host.AddSystem(new Engine.Ui.Events.UiEventSystem());
        PlayerStats.Initialize(PlayerData.Stats);
    }

    public EngineHost Host { get; }

    public static PlayerData Player => PlayerData.Instance;

    /// <summary>Builds every screen (nothing open).</summary>
    public UiPreviewScene BuildScene(string? layout = null) => UiPreview.BuildScene(layout);

    /// <summary>
    /// Advances the manual clock by one sixtieth of a second, independent of real time.
    /// </summary>
    public void Frame() => Host.Tick(1.0 / 60);

    public void RunFor(double seconds) => Host.RunFor(seconds);

    public void Dispose()
    {
        // The order matters: the host stops before the statics it may use are reset, and the store
        // is closed before its folder is deleted, because an open database file can block the
        // deletion.
        Host.Dispose();
        ResetStatics();
        Prefs.Close();
        Directory.Delete(_folder, true);
    }

    private static void ResetStatics()
    {
        CoroutineController.ResetForTests();
        PlayerStats.ResetForTests();
        PlayerData.ResetForTests();
        Nav.ResetForTests();
        KesLog.IsDebugModeOn = false;
        UiFonts.ResetForTests();
        PlatformLog.ResetForTests();
    }
}
