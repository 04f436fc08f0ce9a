using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Animation;
using Engine.Hosting;
using Engine.Logging;
using Engine.Preferences;
using Engine.Randomness;
using Engine.Timing;
using Engine.Ui.Events;
using Game.Flow;
using Game.Flow.Autoplay;
using Kestrel.Analytics.Services;
using Kestrel.Backend;

namespace Game.Content;

/// <summary>The whole game on the manual clock with no window: a fresh install in its own folder, the scene, and
/// optionally the autoplay pilot; frames run as fast as the machine allows.</summary>
/// <remarks>
/// <para>Without a tracker address the backend client starts from the settings stored on the device (it is off line),
/// so a seeded run does not depend on a network and repeats exactly: same seed, same level lines and state hash.</para>
/// <para>One per process at a time; <see cref="Dispose"/> closes the preferences and deletes the folder it made.</para>
/// </remarks>
public sealed class HeadlessGame : IDisposable
{
    public const double FrameSeconds = 1.0 / 60;

    /// <summary>Scaled game seconds a level may take before the run is declared stuck.</summary>
    public const double MaxLevelSeconds = 900;

    private readonly string _folder;
    private readonly bool _ownsFolder;
    private readonly IClock _wallClock;
    private readonly bool _online;

    /// <param name="seed">Seeds the game's shared random source and the pilot.</param>
    /// <param name="autoplay">Whether the pilot plays.</param>
    /// <param name="backend">Backend settings; none means off line from the stored settings.</param>
    /// <param name="dataFolder">Where the install keeps its preferences and journals; a fresh temporary folder when null.</param>
    /// <param name="wallClock">Real time for the reports' wall seconds (never hashed).</param>
    public HeadlessGame(int seed, bool autoplay, KesGmSettings? backend = null, string? dataFolder = null, IClock? wallClock = null)
    {
        _ownsFolder = dataFolder is null;
        _online = backend is not null;
        _folder = dataFolder ?? Directory.CreateTempSubdirectory("dodgeball-headless-").FullName;
        _wallClock = wallClock ?? new ManualClock();
        GameStatics.Reset();
        Host = new EngineHost(new ManualClock(), new ManualSystemClock(new DateTime(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc)));
        Prefs.Open(Path.Combine(_folder, PreferencePaths.FileName));
        DeviceUtility.MachineIdPath = Path.Combine(_folder, "machine-id");
        if (!File.Exists(DeviceUtility.MachineIdPath))
            File.WriteAllText(DeviceUtility.MachineIdPath, "headless-" + seed.ToString(CultureInfo.InvariantCulture) + "\n");
        DeviceUtility.ProductNamePath = Path.Combine(_folder, "product_name");
        ServiceJournal.DirectoryOverride = _folder;
        if (backend is null)
            InternetConnectionController.ReachabilitySource = new OfflineReachability();
        GameRandom.Seed(seed);
        Host.Screen.SetSize(1080, 1920);
        // Nothing draws here: humanoids keep their states, events and timing but write their poses only when read,
        // and particles are emitted and retired as ever but do not move.
        Host.GetOrAddSystem<AnimationSystem>().PosesSeen = false;
        Host.GetOrAddSystem<Engine.Effects.ParticleSimulation>().ParticlesSeen = false;
        Input = new AutoplayInput(null);
        Host.Input.Source = Input;
        Host.AddSystem(new UiEventSystem());
        Scene = GameScene.Build(new GameSceneSettings { Backend = backend ?? GameSceneSettings.Offline() });
        Recorder = new LevelRecorder(() => Host.Time.Time, () => _wallClock.Seconds);
        if (autoplay)
        {
            Pilot = new Engine.Scenes.SceneObject("Autoplay").AddComponent<AutoplayPilot>();
            Pilot.Input = Input;
            Pilot.Seed(seed);
        }
    }

    public EngineHost Host { get; }

    public GameScene Scene { get; }

    public AutoplayInput Input { get; }

    public AutoplayPilot? Pilot { get; }

    public LevelRecorder Recorder { get; }

    public void Frames(int count) => Host.RunFrames(count, FrameSeconds);

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="timeoutSeconds"/> of game time pass.</summary>
    /// <remarks>With a backend, each frame also gives the network a real millisecond, so answers arrive within the
    /// client's timeouts; off line, frames run back to back.</remarks>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds) =>
        Host.RunUntil(condition, timeoutSeconds, FrameSeconds, wallClockPacing: _online);

    /// <summary>Plays until <paramref name="levels"/> more levels have ended, calling <paramref name="onLevel"/> with each.</summary>
    /// <exception cref="TimeoutException">A level took longer than <see cref="MaxLevelSeconds"/> of game time.</exception>
    public IReadOnlyList<LevelReport> PlayLevels(int levels, Action<LevelReport>? onLevel = null)
    {
        var first = Recorder.Reports.Count;
        for (var i = 0; i < levels; i++)
        {
            var target = first + i + 1;
            if (!RunUntil(() => Recorder.Reports.Count >= target, MaxLevelSeconds))
                throw new TimeoutException($"Level {PlayerData.Instance.PlayerLevel} did not end within {MaxLevelSeconds} s of game time.");
            onLevel?.Invoke(Recorder.Reports[target - 1]);
        }
        return Recorder.Reports.GetRange(first, levels);
    }

    /// <summary>A hash of the deterministic state: every level's outcome and counts, where the characters stood at each
    /// match's end, the player record and the random source's position. Wall time never enters it.</summary>
    public string StateHash()
    {
        var text = new StringBuilder();
        foreach (var report in Recorder.Reports)
            text.Append(report.HashText()).Append('\n');
        foreach (var positions in Recorder.EndPositions)
            text.Append(positions).Append('\n');
        var player = PlayerData.Instance;
        text.Append(CultureInfo.InvariantCulture, $"record {player.PlayerLevel} {player.CurrencyAmount} {player.FirstLevelCompleted}\n");
        text.Append(CultureInfo.InvariantCulture, $"random {GameRandom.DrawCount} frames {Host.Time.FrameCount}\n");
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..32];
    }

    public void Dispose()
    {
        Recorder.Dispose();
        Host.Dispose();
        GameStatics.Reset();
        Prefs.Close();
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException e)
            {
                PlatformLog.Warning("Could not delete the headless run's folder: " + e.Message);
            }
        }
    }
}
