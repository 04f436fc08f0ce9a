using System.Globalization;
using Engine.Preferences;
using Kestrel.Backend.Models;
using Kestrel.Runtime;

namespace Kestrel.Backend;

/// <summary>Times each level attempt in the foreground and reports the merged attempts to "/updatePlayerProgress".</summary>
/// <remarks>
/// <para>The game calls <see cref="StartProgress()"/> when a level starts and <see cref="StopProgress(int)"/> with 1 (won)
/// or 0 (lost) when it ends; the reporter keeps its own level counter ("gmProgressLevel") that names the steps
/// ("L001"). Steps are timed in the foreground only: pausing or losing focus stops every open step's stopwatch, and a
/// step started meanwhile waits for the return. A stopped step becomes a record (count 1, seconds, status); records of
/// the same step and status merge, and the merged list is posted. Undelivered records stay in the preferences ("gmPlayerProgress") from the moment they are
/// finished until the backend has taken them, and are posted again every 10 seconds after a failure. With
/// persistence on, open steps are kept across restarts ("gmNonFinalizedPlayerProgress").</para>
/// <para>Made by the <see cref="KesGm"/> constructor. Main thread only.</para>
/// </remarks>
public sealed partial class KesGmPlayerProgress : IDisposable
{
    public const string PlayerProgressKey = "gmPlayerProgress";
    public const string NonFinalizedPlayerProgressKey = "gmNonFinalizedPlayerProgress";
    public const string RetryCoroutineKey = "gmRetrySendProgress";
    public const string SendCoroutineKey = "gmSendProgress";
    public const string GameStartKey = "gmProgressGameStart";
    public const string ProgressLevel = "gmProgressLevel";
    public const string GameStartStepName = "GameStart";
    public const int RetryInterval = 10;

    private const string LevelError = "Level can NOT be lower than 1!";
    private const string StatusError =
        "Stop progress could not be initiated. Please send one of the following options as status parameter:\n- 0: Player failed the level.\n- 1: Player succeeded the level.\n- 2: Player failed the level, but still increase the player's level in GM.";

    private readonly PlayerProgressDictionary _nonFinalizedProgressDictionary;
    private readonly PlayerProgressDictionary _finalizedPlayerProgressDictionary;
    private readonly List<PlayerProgress> _waitingToBeSentProgressList;
    private readonly PlayerProgressCollection _playerProgressCollection = new();
    private readonly bool _isPersistent;
    private bool _isTrackProgressActive;
    private bool _sendAwaitsHandshake;
    private bool _inBackground;
    private bool _disposed;

    public KesGmPlayerProgress(bool persistentProgressEnabled)
    {
        _isPersistent = persistentProgressEnabled;
        KesGm.DoAfterInitialized((_, gameSettings) => _isTrackProgressActive = gameSettings.trackProgress);
        KesGmControllerBase.PauseStateChanged += OnPauseStateChanged;
        KesGmControllerBase.FocusStateChanged += OnFocusStateChanged;
        _nonFinalizedProgressDictionary = new PlayerProgressDictionary();
        _finalizedPlayerProgressDictionary = new PlayerProgressDictionary();
        _waitingToBeSentProgressList = new List<PlayerProgress>();
        if (Prefs.GetInt(GameStartKey) != 1)
            StartProgress(GameStartStepName);
        if (Prefs.HasKey(PlayerProgressKey) && TryRead(PlayerProgressKey, out var finalized))
        {
            CopyInto(finalized, _finalizedPlayerProgressDictionary);
            SendProgress();
        }
        if (_isPersistent && Prefs.HasKey(NonFinalizedPlayerProgressKey) && TryRead(NonFinalizedPlayerProgressKey, out var open))
            CopyInto(open, _nonFinalizedProgressDictionary);
    }

    /// <summary>Raised when a step is stopped, with the step as measured (its count, seconds and recorded status).</summary>
    internal event Action<PlayerProgress>? ProgressStopped;

    public KesLog Log { get; } = new("KesGm", DebugLevels.Debug);

    /// <summary>The level that names the next level step ("gmProgressLevel", 1 when absent).</summary>
    public int StoredLevel
    {
        get => Prefs.GetInt(ProgressLevel, 1);
        private set => Prefs.SetInt(ProgressLevel, value);
    }

    /// <summary>Whether the backend's <c>trackProgress</c> was received as on.</summary>
    public bool IsTrackProgressActive => _isTrackProgressActive;

    /// <summary>Whether a post is under way.</summary>
    public bool IsSendInProgress => CoroutineController.IsCoroutineRunning(SendCoroutineKey);

    /// <summary>Finished records not yet delivered (merged records count once).</summary>
    public int PendingRecordCount => _finalizedPlayerProgressDictionary.Count + _waitingToBeSentProgressList.Count;

    /// <summary>Names of the open steps.</summary>
    public IReadOnlyCollection<string> OpenStepNames => _nonFinalizedProgressDictionary.Keys;

    /// <summary>The name of a level's step: "L" and the level with at least three digits.</summary>
    public static string StepName(int level) => "L" + level.ToString("D3", CultureInfo.InvariantCulture);

    public void StartProgress() => StartProgress(StoredLevel);

    /// <summary>Opens the step of <paramref name="level"/>; the first time in the install it first stops "GameStart" as won.</summary>
    public void StartProgress(int level)
    {
        if (level < 1)
        {
            Log.Error(LevelError);
            return;
        }
        if (Prefs.GetInt(GameStartKey) != 1)
        {
            Prefs.SetInt(GameStartKey, 1);
            StopProgress(GameStartStepName, 1);
        }
        StartProgress(StepName(level));
    }

    public void StopProgress(int status) => StopProgress(StoredLevel, status);

    /// <summary>Stops the step of <paramref name="level"/>: status 1 won, 0 lost, 2 lost but still raising the level.</summary>
    public void StopProgress(int level, int status)
    {
        if (status is >= 0 and <= 2 && level >= 1)
            StopProgress(StepName(level), status);
        else if (status is < 0 or > 2)
            Log.Error(StatusError);
        else
            Log.Error(LevelError);
    }

    public void PauseProgress() => PauseProgress(StoredLevel);

    public void PauseProgress(int level)
    {
        if (level < 1)
            Log.Error(LevelError);
        else
            PauseProgress(StepName(level));
    }

    public void ResumeProgress() => ResumeProgress(StoredLevel);

    public void ResumeProgress(int level)
    {
        if (level < 1)
            Log.Error(LevelError);
        else
            ResumeProgress(StepName(level));
    }

    /// <summary>Stops listening to the lifecycle controller.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        KesGmControllerBase.PauseStateChanged -= OnPauseStateChanged;
        KesGmControllerBase.FocusStateChanged -= OnFocusStateChanged;
    }

    internal void StartProgress(string stepName)
    {
        var progress = new PlayerProgress(stepName);
        Log.Debug("Progress Started: " + stepName);
        // A step started while the application is paused or unfocused waits for the return to the foreground, as the
        // open steps do; else it would count the time away.
        if (_inBackground)
            progress.Stopwatch.Stop();
        if (!_nonFinalizedProgressDictionary.TryGetValue(stepName, out var open))
        {
            _nonFinalizedProgressDictionary.Add(stepName, progress);
            return;
        }
        if (_isPersistent)
        {
            if (!_inBackground)
                open.Stopwatch.Start();
        }
        else
            Log.Error("Same progress with key: " + stepName + "is ALREADY being tracked!");
    }

    internal PlayerProgress? GetNonFinalizedProgress(string stepName)
    {
        if (_nonFinalizedProgressDictionary.TryGetValue(stepName, out var progress))
            return progress;
        Log.Error("Player progress with key " + stepName + " does NOT exist!", "GetNonFinalizedProgress");
        return null;
    }

    internal void PauseProgress(string stepName)
    {
        var progress = GetNonFinalizedProgress(stepName);
        if (progress is null)
        {
            Log.Error("Player progress with key " + stepName + " does NOT exist!", "PauseProgress");
            return;
        }
        progress.Stopwatch.Stop();
    }

    internal void ResumeProgress(string stepName)
    {
        var progress = GetNonFinalizedProgress(stepName);
        if (progress is null)
        {
            Log.Error("Player progress with key " + stepName + " does NOT exist!", "ResumeProgress");
            return;
        }
        progress.Stopwatch.Start();
    }

    internal void StopProgress(string stepName, int status)
    {
        var progress = GetNonFinalizedProgress(stepName);
        if (progress is null)
        {
            Log.Error("Player progress with key " + stepName + " does NOT exist!", "StopProgress");
            return;
        }
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Progress Stopped.Name:{0} Status:{1}", stepName, status));
        progress.stepCount = 1;
        progress.status = status == 1 ? 1 : 0;
        progress.SaveDuration();
        _nonFinalizedProgressDictionary.Remove(stepName);
        // Without this the stored open step would come back after a restart and be counted a second time.
        if (_isPersistent)
            StoreNonFinalizedProgress();
        ProgressStopped?.Invoke(progress);
        SendProgress(progress);
        if (status is 1 or 2 && stepName.Contains('L', StringComparison.Ordinal))
            StoredLevel += 1;
    }

    private void OnPauseStateChanged(bool isPaused)
    {
        if (isPaused)
            PauseAll();
        else
            ResumeAll();
    }

    private void OnFocusStateChanged(bool isFocused)
    {
        if (isFocused)
            ResumeAll();
        else
            PauseAll();
    }

    private void PauseAll()
    {
        _inBackground = true;
        if (_isPersistent)
            SaveNonFinalizedProgress();
        foreach (var progress in _nonFinalizedProgressDictionary.Values)
            progress.Stopwatch.Stop();
    }

    private void ResumeAll()
    {
        _inBackground = false;
        foreach (var progress in _nonFinalizedProgressDictionary.Values)
            progress.Stopwatch.Start();
    }

    private void SaveNonFinalizedProgress()
    {
        foreach (var progress in _nonFinalizedProgressDictionary.Values)
            progress.SaveDuration();
        StoreNonFinalizedProgress();
    }

    private void StoreNonFinalizedProgress() =>
        Prefs.SetString(NonFinalizedPlayerProgressKey, SerializableDictionaryJson.ToJson(_nonFinalizedProgressDictionary));

    private bool TryRead(string key, out PlayerProgressDictionary map)
    {
        map = new PlayerProgressDictionary();
        try
        {
            SerializableDictionaryJson.FromJsonOverwrite(Prefs.GetString(key), map);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error("Stored progress under " + key + " cannot be read: " + e.Message);
            map = new PlayerProgressDictionary();
            return false;
        }
    }

    private static void CopyInto(PlayerProgressDictionary source, PlayerProgressDictionary target)
    {
        target.Clear();
        foreach (var (key, value) in source)
        {
            if (value is not null)
                target[key] = value;
        }
    }
}
