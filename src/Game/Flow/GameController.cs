using Kestrel.Analytics;
using Kestrel.Backend;
using Kestrel.Navigation;
using Kestrel.Runtime;
using Kestrel.Stats;

namespace Game.Flow;

/// <summary>The game's bootstrap: loads the player record, shows the loading panel, waits for the backend and then runs
/// the endless cycle of levels.</summary>
/// <remarks>
/// <para>Each level: the cover fades in, <see cref="InGameController"/> makes the level, the cover fades out; when play
/// begins the level-progress step starts; when the player leaves the game-over panel the record is updated (the first
/// finished level is reported once, a win raises the level by one), the level is destroyed, the panel closed and the
/// next level loaded.</para>
/// <para>A level's end, pausing and quitting the application save the record's changed stats. Main thread only.</para>
/// </remarks>
public sealed class GameController : SingletonBehaviour<GameController>
{
    private static bool _isInitialized;

    /// <summary>Raised when <see cref="IsInitialized"/> changes, with its new value.</summary>
    public static event Action<bool>? Initialized;

    /// <summary>Raised by <see cref="InsufficientFunds"/>; the coin display shakes on it.</summary>
    public static event Action? InsufficientFundOccured;

    /// <summary>False until the backend client has opened its readiness gate.</summary>
    public bool IsInitialized
    {
        get => _isInitialized;
        set
        {
            if (_isInitialized == value)
                return;
            _isInitialized = value;
            Initialized?.Invoke(value);
        }
    }

    public KesLog Log { get; } = new("GameController", DebugLevels.Info);

    /// <summary>Runs <paramref name="action"/> now when the game is initialized, else once when it next reports true.</summary>
    public static void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_isInitialized)
        {
            action();
            return;
        }
        void OnInitialized(bool value)
        {
            if (!value)
                return;
            Initialized -= OnInitialized;
            action();
        }
        Initialized += OnInitialized;
    }

    /// <summary>Tells the listeners that a purchase lacked coins.</summary>
    public static void InsufficientFunds() => InsufficientFundOccured?.Invoke();

    /// <summary>Forgets the instance, the flag and the subscribers (test isolation).</summary>
    public static new void ResetForTests()
    {
        SingletonBehaviour<GameController>.ResetForTests();
        _isInitialized = false;
        Initialized = null;
        InsufficientFundOccured = null;
    }

    protected override void OnAwake()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        // The engine's pointer input tracks a single pointer, so there is no second touch to switch off.
        Nav.Panel?.Open(GameContentTypes.LoadingPanel);
        KesGmControllerBase.DoAfterInitialized(InitializeGame);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            PlayerStats.SaveDirtyStats();
    }

    protected override void OnApplicationQuit() => PlayerStats.SaveDirtyStats();

    private void InitializeGame()
    {
        if (!SceneObject.IsAlive)
            return;
        IsInitialized = true;
        LoadMiniGame();
    }

    private void LoadMiniGame()
    {
        CrossfadeBehaviour.Instance?.BeginTransition(() =>
            InGameController.Instance?.Initialize(() => CrossfadeBehaviour.Instance?.EndTransition()));
        InGameController.GameStarted += OnGameStarted;
        InGameController.GameEnded += OnGameEnded;
    }

    private void OnGameStarted()
    {
        InGameController.GameStarted -= OnGameStarted;
        KesGm.PlayerProgress?.StartProgress();
    }

    private void OnGameEnded(bool success)
    {
        InGameController.GameEnded -= OnGameEnded;
        var player = PlayerData.Instance;
        if (!player.FirstLevelCompleted)
        {
            KesAnalyticsController.ReportFirstLevelCompleted();
            player.FirstLevelCompleted = true;
        }
        KesGm.PlayerProgress?.StopProgress(success ? 1 : 0);
        if (success)
            player.PlayerLevel += 1;
        // The progress reporter's level counter is durable at once; the record must be too. Left to the periodic save,
        // a process killed in between would replay the won level while the reporter names it after the next one.
        PlayerStats.SaveDirtyStats();
        InGameController.Instance?.Dispose();
        Nav.Panel?.Close();
        LoadMiniGame();
    }
}
