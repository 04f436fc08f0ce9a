using System.Collections;
using Engine.Logging;

namespace Kestrel.Runtime;

/// <summary>The handle of one routine registered with <see cref="CoroutineController"/>: a stoppable wrapper around it.</summary>
/// <remarks>
/// <para>Life: created → running (after <see cref="Start"/>) → ended (the routine finished) or stopped
/// (<see cref="Stop"/>); then the wrapper invokes <see cref="Callback"/> with the stopped flag and raises
/// <see cref="Finished"/>, once.</para>
/// <para>Timing: the wrapped routine's first step runs in the first routine pass of a later frame than the one
/// <see cref="Start"/> was called in, never within the call. A stop takes effect when the wrapper is next resumed:
/// no further step of the routine runs, but the callback and <see cref="Finished"/> come when the wait that was
/// pending at the stop is over. The routine's own waits are handed to the engine unchanged. Main thread only.</para>
/// </remarks>
public sealed class KesCoroutine
{
    private readonly IEnumerator? _iEnumerator;
    private long _startFrame;
    private bool _started;
    private bool _ended;

    public KesCoroutine(string key, IEnumerator? iEnumerator, Action<bool>? callback = null)
    {
        Key = key;
        _iEnumerator = iEnumerator;
        Callback = callback;
    }

    /// <summary>Raised by the wrapper when it ends, with the stopped flag.</summary>
    public event Action<KesCoroutine, bool>? Finished;

    /// <summary>Receives the stopped flag when the wrapper ends; may be null.</summary>
    public Action<bool>? Callback { get; }

    public string Key { get; }

    /// <summary>The wrapped routine; null when none was given (the wrapper then ends at its first step).</summary>
    public IEnumerator? Routine => _iEnumerator;

    /// <summary>True from <see cref="Start"/> until the routine ends or is stopped.</summary>
    public bool Running { get; private set; }

    /// <summary>Set by <see cref="Stop"/>.</summary>
    public bool Stopped { get; private set; }

    /// <summary>Sets the running flag and hands the wrapper to <see cref="CoroutineWorker.Instance"/>; only the first call counts.</summary>
    public void Start()
    {
        if (_started)
            return;
        _started = true;
        Running = true;
        var worker = CoroutineWorker.Instance;
        _startFrame = worker.SceneObject.Scene.Host.Time.FrameCount;
        var routine = worker.StartRoutine(Wrapper(worker));
        if (routine.IsRunning)
            routine.Finished += OnEngineRoutineFinished;
        else
            Refused = true;
    }

    /// <summary>The engine would not run the wrapper (the worker's object is inactive): the routine never takes a step.</summary>
    /// <remarks>Its end comes through <see cref="EndRefused"/>, once the starter has registered it, so that the key is freed.</remarks>
    internal bool Refused { get; private set; }

    /// <summary>Ends a refused handle as one whose routine ended by itself: the callback, then <see cref="Finished"/>.</summary>
    internal void EndRefused()
    {
        if (Refused)
            End();
    }

    /// <summary>Clears the running flag and sets the stopped flag; the routine takes no further step.</summary>
    public void Stop()
    {
        Running = false;
        Stopped = true;
    }

    private IEnumerator Wrapper(CoroutineWorker worker)
    {
        if (worker.SceneObject.Scene.Host.Time.FrameCount <= _startFrame)
            yield return null;
        while (Running)
        {
            if (Step())
                yield return _iEnumerator!.Current;
            else
                Running = false;
        }
        End();
    }

    private void End()
    {
        if (_ended)
            return;
        _ended = true;
        Running = false;
        InvokeCallback();
        Finished?.Invoke(this, Stopped);
    }

    /// <summary>
    /// The engine ended the wrapper without it reaching its end: a nested routine threw, or the worker was destroyed.
    /// The handle ends then too, so that its key leaves the registry.
    /// </summary>
    private void OnEngineRoutineFinished(Engine.Routines.Routine routine) => End();

    private void InvokeCallback()
    {
        try
        {
            Callback?.Invoke(Stopped);
        }
        catch (Exception e)
        {
            // Finished must still be raised, or the key would stay registered.
            PlatformLog.Error($"Coroutine callback threw. Key: {Key}\n{e}");
        }
    }

    /// <summary>Advances the wrapped routine; false when it has ended, is missing or threw.</summary>
    private bool Step()
    {
        if (_iEnumerator is null)
            return false;
        try
        {
            return _iEnumerator.MoveNext();
        }
        catch (Exception e)
        {
            // A routine that throws counts as ended, so that its key leaves the registry instead of blocking it forever.
            PlatformLog.Error($"Coroutine threw and ends. Key: {Key}\n{e}");
            return false;
        }
    }
}
