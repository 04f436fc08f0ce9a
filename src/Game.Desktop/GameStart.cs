using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;
using Engine.Preferences;
using Engine.Scenes;
using Game.Content;
using Game.Flow;
using Game.Flow.Autoplay;
using Kestrel.Backend;

namespace Game.Desktop;

/// <summary>What the windowed game needs around its scene: the preferences store, the backend settings (a configured
/// tracker, or the local server in-process, or off line), the window's kept size, and the autoplay pilot.</summary>
internal sealed class GameStart : IDisposable
{
    /// <summary>The optional backend settings file, in the XDG config home.</summary>
    public const string SettingsFileName = "backend.json";

    private readonly string? _scratchFolder;
    private LocalServer? _server;
    private Task<LocalServer?>? _serverStart;

    private GameStart(LaunchOptions options, string? scratchFolder)
    {
        Options = options;
        _scratchFolder = scratchFolder;
    }

    public LaunchOptions Options { get; }

    public (int, int) WindowSize { get; private set; }

    public KesGmSettings Backend { get; private set; } = GameSceneSettings.Offline();

    public AutoplayInput? Autoplay { get; set; }

    /// <summary>The built scene, once <see cref="Build"/> has run.</summary>
    public GameScene? Scene { get; private set; }

    private WindowHabits? Habits { get; set; }

    /// <summary>Opens the preferences and settles the backend before the window opens.</summary>
    /// <remarks>With <c>--level</c> the game runs as a fresh install in a temporary folder, so looking at a level leaves
    /// the player's own record alone.</remarks>
    public static GameStart Prepare(LaunchOptions options)
    {
        var scratch = options.StartLevel is null ? null : Directory.CreateTempSubdirectory("dodgeball-level-").FullName;
        var start = new GameStart(options, scratch);
        var dataFolder = scratch ?? Application.PersistentDataPath;
        Prefs.Open(Path.Combine(dataFolder, PreferencePaths.FileName));
        if (options.StartLevel is { } level)
            Prefs.SetInt(StatKeys.PlayerLevel, level);
        start.WindowSize = scratch is null && !options.SizeGiven ? WindowHabits.StoredSize(options.Width, options.Height) : (options.Width, options.Height);

        var configured = KesGmSettingsFile.Load(SettingsPath(), options.BackendArguments);
        if (configured.HasTracker)
        {
            start.Backend = configured;
            PlatformLog.Info("Backend: " + configured);
        }
        else
        {
            // The server starts while the window opens and the renderer loads; Build takes its settings.
            start._serverStart = Task.Run(() => LocalServer.TryStart(dataFolder));
        }
        return start;
    }

    private void TakeStartedServer()
    {
        if (_serverStart is not { } starting)
            return;
        _serverStart = null;
        // Start-up only, before the first frame: the loop has not begun, so waiting here blocks nothing.
        _server = starting.GetAwaiter().GetResult();
        Backend = _server?.ClientSettings ?? GameSceneSettings.Offline();
        if (_server is null)
            InternetConnectionController.ReachabilitySource = new OfflineReachability();
    }

    /// <summary>Builds the game scene on <paramref name="host"/>.</summary>
    public void Build(EngineHost host)
    {
        // A throwaway install (--level) keeps no window place: the next real start should not inherit it.
        Habits = _scratchFolder is null ? host.AddSystem(new WindowHabits()) : null;
        TakeStartedServer();
        StartupTimes.Mark("server-ready");
        Scene = GameScene.Build(new GameSceneSettings { Backend = Backend });
        if (Autoplay is not null)
        {
            var pilot = new SceneObject("Autoplay").AddComponent<AutoplayPilot>();
            pilot.Input = Autoplay;
            pilot.Seed(Options.Seed ?? 1);
        }
    }

    /// <summary>Keeps the window's place; runs before the host goes.</summary>
    public void Finish() => Habits?.Save();

    public void Dispose()
    {
        TakeStartedServer();
        _server?.Dispose();
        _server = null;
        Prefs.Close();
        if (_scratchFolder is not null)
        {
            try
            {
                Directory.Delete(_scratchFolder, recursive: true);
            }
            catch (IOException e)
            {
                PlatformLog.Warning("Could not delete " + _scratchFolder + ": " + e.Message);
            }
        }
    }

    private static string SettingsPath()
    {
        var configHome = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(configHome) || !Path.IsPathRooted(configHome))
            configHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(configHome, Application.Identifier, SettingsFileName);
    }
}
