using System.Collections;
using Engine.Hosting;
using Engine.Routines;
using Engine.Timing;

namespace Kestrel.Runtime;

/// <summary>The keyed routine scheduler: a registry of running routines by key, with stop, query, events and delayed actions.</summary>
/// <remarks>
/// <para>A keyed start refuses a key that is taken (an error line) unless <c>overrideIfExists</c> is true, in which
/// case the running routine is stopped first and its callback later receives true. Without a key, the key is generated
/// from the routine: its declaring class's name followed by its own type name, so every run of one iterator method
/// shares a key.</para>
/// <para>Timing: a registered routine takes its first step one frame after it was registered, never within the call.
/// A stop takes effect at once for <see cref="IsCoroutineRunning(string)"/> and <see cref="CoroutineFinished"/>; the
/// routine's callback comes when the wait that was pending at the stop is over. Delayed actions without a key run
/// untracked on the worker and their wait begins at the call, wherever in the frame it comes; keyed ones begin
/// theirs at the registered routine's first step, one frame later.</para>
/// <para>Process-wide state, main thread only.</para>
/// </remarks>
public static class CoroutineController
{
    private static readonly Dictionary<string, KesCoroutine> _coroutines = new();

    /// <summary>Registered routines that have neither ended nor been stopped, by key.</summary>
    public static IReadOnlyDictionary<string, KesCoroutine> Coroutines => _coroutines;

    /// <summary>The scheduler's logger; at threshold Warning only its error lines can appear.</summary>
    public static KesLog Log { get; private set; } = NewLog();

    /// <summary>Raised after a routine has been registered.</summary>
    public static event Action<KesCoroutine>? CoroutineStarted;

    /// <summary>Raised when a registered routine is stopped (true) or ends by itself (false).</summary>
    public static event Action<KesCoroutine, bool>? CoroutineFinished;

    /// <summary>Keyed start under the routine's generated key.</summary>
    public static void StartCoroutine(IEnumerator iEnumerator, bool overrideIfExists = false, Action<bool>? onFinished = null) =>
        StartCoroutine(iEnumerator, null, overrideIfExists, onFinished);

    /// <summary>Registers and starts <paramref name="iEnumerator"/> under <paramref name="key"/> (generated when null).</summary>
    /// <remarks>A taken key without <paramref name="overrideIfExists"/>: an error line, nothing else happens.</remarks>
    public static void StartCoroutine(IEnumerator iEnumerator, string? key, bool overrideIfExists = false, Action<bool>? onFinished = null)
    {
        key ??= GenerateKey(iEnumerator);
        if (_coroutines.ContainsKey(key))
        {
            if (!overrideIfExists)
            {
                Log.Error(string.Format(
                    "Coroutine ALREADY exists! Key: {0}\nHint: You can override it or if you want multiple instances then give this coroutine a key!",
                    key));
                return;
            }
            Log.Info(string.Format("Coroutine already exists! It will be OVERRIDEN! Key: {0}", key));
            StopCoroutine(key);
        }
        StartCoroutine(key, iEnumerator, onFinished);
    }

    /// <summary>Stops the running routine under the generated key of <paramref name="iEnumerator"/>; nothing for null.</summary>
    public static void StopCoroutine(IEnumerator? iEnumerator)
    {
        if (iEnumerator is null)
            return;
        StopCoroutine(GenerateKey(iEnumerator));
    }

    /// <summary>Stops the routine under <paramref name="key"/>: it leaves the registry and <see cref="CoroutineFinished"/> (true) is raised at once.</summary>
    public static void StopCoroutine(string key)
    {
        if (key is null || !_coroutines.TryGetValue(key, out var kesCoroutine))
        {
            Log.Error("Coroutine does NOT exist! Key: " + key);
            return;
        }
        kesCoroutine.Stop();
        _coroutines.Remove(key);
        CoroutineFinished?.Invoke(kesCoroutine, true);
        if (Log.Writes(DebugLevels.Debug))
            Log.Debug("Coroutine is STOPPED! Key: " + key);
    }

    public static bool IsCoroutineRunning(IEnumerator? iEnumerator) => IsCoroutineRunning(GenerateKey(iEnumerator));

    /// <summary>True when <paramref name="key"/> is registered and its routine is running.</summary>
    public static bool IsCoroutineRunning(string key) =>
        key is not null && _coroutines.TryGetValue(key, out var kesCoroutine) && kesCoroutine.Running;

    /// <summary>Runs <paramref name="actionToInvoke"/> once after <paramref name="time"/> seconds, real time by default.</summary>
    /// <remarks>Without a key the wait runs untracked; with one it goes through the keyed start with <paramref name="overrideIfExists"/>.</remarks>
    public static void DoAfterGivenTime(float time, Action? actionToInvoke, string? key = null, bool overrideIfExists = false, bool ignoreTimeScale = true)
    {
        if (key is null)
            CoroutineWorker.Instance.StartRoutine(WaitFromNow(time, ignoreTimeScale, actionToInvoke));
        else
            StartCoroutine(WaitFromFirstStep(time, ignoreTimeScale, actionToInvoke), key, overrideIfExists);
    }

    /// <summary>Runs <paramref name="actionToInvoke"/> once after one physics step's length (read now); it does not wait for a step.</summary>
    /// <remarks>With a key the routine is registered without the existence check; a taken key throws <see cref="ArgumentException"/>.</remarks>
    public static void DoAfterFixedUpdate(Action? actionToInvoke, string? key = null, bool ignoreTimeScale = true)
    {
        var time = EngineHost.Current.Time.FixedDeltaTime;
        if (key is null)
            CoroutineWorker.Instance.StartRoutine(WaitFromNow(time, ignoreTimeScale, actionToInvoke));
        else
            StartCoroutine(key, WaitFromFirstStep(time, ignoreTimeScale, actionToInvoke), null);
    }

    /// <summary>Runs <paramref name="actionToInvoke"/> once <paramref name="predicate"/> holds (tested once a frame, from the next frame on).</summary>
    /// <remarks>Without a key the first test comes in the first frame after the call's, wherever in the frame the call
    /// came. With a key the routine is registered without the existence check (a taken key throws
    /// <see cref="ArgumentException"/>) and, like every keyed wait, begins at its first step, one frame later.</remarks>
    public static void DoAfterCondition(Func<bool> predicate, Action? actionToInvoke, string? key = null)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        if (key is null)
        {
            var clock = EngineHost.Current.Time;
            CoroutineWorker.Instance.StartRoutine(WaitUntilFromNow(clock, clock.FrameCount, predicate, actionToInvoke));
        }
        else
        {
            StartCoroutine(key, WaitUntil(predicate, actionToInvoke), null);
        }
    }

    /// <summary>Empties the registry, drops the subscribers and the worker and restores the logger (test isolation).</summary>
    public static void ResetForTests()
    {
        _coroutines.Clear();
        CoroutineStarted = null;
        CoroutineFinished = null;
        Log = NewLog();
        CoroutineWorker.ResetForTests();
    }

    private static KesLog NewLog() => new("CoroutineController", DebugLevels.Warning);

    /// <summary>Registers without the existence check of the keyed start.</summary>
    private static void StartCoroutine(string key, IEnumerator? iEnumerator, Action<bool>? onFinished)
    {
        // Every keyed start comes here: build the line only when it is written.
        if (Log.Writes(DebugLevels.Debug))
            Log.Debug("Coroutine will be started. Key: " + key);
        // Refused before anything starts: a second routine under a taken key would run untracked and, on ending,
        // remove the registration of the first.
        if (_coroutines.ContainsKey(key))
            throw new ArgumentException("Coroutine key is already registered: " + key, nameof(key));
        var kesCoroutine = new KesCoroutine(key, iEnumerator, onFinished);
        kesCoroutine.Finished += OnCoroutineFinished;
        kesCoroutine.Start();
        _coroutines.Add(key, kesCoroutine);
        CoroutineStarted?.Invoke(kesCoroutine);
        // The worker's object is inactive: the engine wrote why, and the key must not stay taken by a routine that never runs.
        kesCoroutine.EndRefused();
    }

    private static void OnCoroutineFinished(KesCoroutine kesCoroutine, bool isStopped)
    {
        kesCoroutine.Finished -= OnCoroutineFinished;
        var key = kesCoroutine.Key;
        var registered = _coroutines.TryGetValue(key, out var current) && ReferenceEquals(current, kesCoroutine);
        if (isStopped)
        {
            // Stopped through its handle rather than by key: the key would otherwise stay taken for good.
            if (registered)
            {
                _coroutines.Remove(key);
                CoroutineFinished?.Invoke(kesCoroutine, true);
            }
            return;
        }
        if (!registered)
        {
            Log.Error("Coroutine does NOT exist! Key: " + key);
            return;
        }
        _coroutines.Remove(key);
        CoroutineFinished?.Invoke(kesCoroutine, false);
    }

    private static string GenerateKey(IEnumerator? iEnumerator)
    {
        if (iEnumerator is null)
            return string.Empty;
        var type = iEnumerator.GetType();
        return type.DeclaringType is { } declaring ? declaring.Name + type.Name : string.Empty;
    }

    /// <summary>A keyed wait: its time is counted from the registered routine's first step.</summary>
    private static IEnumerator WaitFromFirstStep(float time, bool realtime, Action? actionToInvoke) =>
        realtime ? WaitInRealtime(time, actionToInvoke) : Wait(time, actionToInvoke);

    private static IEnumerator Wait(float time, Action? actionToInvoke)
    {
        yield return new WaitForSeconds(time);
        actionToInvoke?.Invoke();
    }

    private static IEnumerator WaitInRealtime(float time, Action? actionToInvoke)
    {
        yield return new WaitForSecondsRealtime(time);
        actionToInvoke?.Invoke();
    }

    /// <summary>An untracked wait whose deadline is taken now, at the call, not at the routine's first step.</summary>
    /// <remarks>The engine takes that first step in this frame's routine pass, or in the next frame's when the call comes
    /// after the pass (from LateUpdate, a tween callback, OnDestroy or between frames); the action runs in the first
    /// pass of a later frame than the call whose clock has reached the deadline. The scheduler tests the deadline
    /// itself, so the routine takes no step while it waits.</remarks>
    private static IEnumerator WaitFromNow(float time, bool realtime, Action? actionToInvoke)
    {
        var clock = EngineHost.Current.Time;
        return WaitForDeadline(new WaitForDeadline(Now(clock, realtime) + time, realtime, clock.FrameCount), actionToInvoke);
    }

    private static IEnumerator WaitForDeadline(WaitForDeadline wait, Action? actionToInvoke)
    {
        yield return wait;
        actionToInvoke?.Invoke();
    }

    private static double Now(FrameTime clock, bool realtime) => realtime ? clock.RealtimeSinceStartup : clock.Time;

    // Polled by hand rather than through the engine's condition wait, whose first test comes a frame after the
    // routine's first step: that step falls in the next frame when the call came after this frame's routine pass.
    private static IEnumerator WaitUntilFromNow(FrameTime clock, long calledIn, Func<bool> predicate, Action? actionToInvoke)
    {
        while (clock.FrameCount == calledIn || !predicate())
            yield return null;
        actionToInvoke?.Invoke();
    }

    private static IEnumerator WaitUntil(Func<bool> predicate, Action? actionToInvoke)
    {
        yield return new WaitUntil(predicate);
        actionToInvoke?.Invoke();
    }
}
