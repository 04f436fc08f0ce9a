using System.Collections;

namespace Engine.Routines;

/// <summary>A running resumable routine: a stack of enumerators (nested routines) and the wait it is in.</summary>
public sealed class Routine
{
    // The body, and the nested enumerators above it (made on the first nesting: most routines never nest).
    private IEnumerator? _body;
    private IEnumerator[]? _nested;
    private int _depth;

    internal Routine(IEnumerator body, Scenes.Behaviour? owner)
    {
        _body = body;
        _depth = 1;
        Owner = owner;
        Wait = WaitKind.Start;
    }

    /// <summary>The behaviour whose object's destruction or deactivation stops this routine; null for host routines.</summary>
    public Scenes.Behaviour? Owner { get; }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Raised once when the routine ends or is stopped.</summary>
    public event Action<Routine>? Finished;

    /// <summary>The scheduler that runs this routine; told when it finishes.</summary>
    internal RoutineScheduler? Scheduler { get; set; }

    internal WaitKind Wait { get; set; }
    internal double WaitUntilTime { get; set; }
    internal long ReadyFrame { get; set; }
    internal long ReadyFixedStep { get; set; }
    internal object? WaitObject { get; set; }

    internal IEnumerator Top => _depth == 1 ? _body! : _nested![_depth - 2];

    /// <summary>Stops the routine; no further step runs.</summary>
    public void Stop() => Finish();

    internal void Push(IEnumerator nested)
    {
        _nested ??= new IEnumerator[4];
        if (_depth - 1 == _nested.Length)
            Array.Resize(ref _nested, _nested.Length * 2);
        _nested[_depth - 1] = nested;
        _depth++;
    }

    /// <summary>Pops the finished top enumerator; false when the whole routine has ended.</summary>
    internal bool Pop()
    {
        _depth--;
        if (_depth == 0)
            _body = null;
        else
            _nested![_depth - 1] = null!;
        return _depth > 0;
    }

    internal void Finish()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        WaitObject = null;
        _body = null;
        if (_nested is not null)
            Array.Clear(_nested);
        _depth = 0;
        if (Owner is not null)
            Owner.RunningRoutines--;
        Scheduler?.OnFinished();
        Finished?.Invoke(this);
    }
}

internal enum WaitKind
{
    Start,
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    ScaledDeadline,
    RealDeadline,
    Until,
    While,
    FixedStep,
    EndOfFrame,
    Routine,
    Custom,
    Operation,
}
