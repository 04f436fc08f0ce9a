using System.Collections;

namespace Engine.Routines;

/// <summary>A running resumable routine: a stack of enumerators (nested routines) and the wait it is in.</summary>
public sealed class Routine
{
    private IEnumerator[] _stack = new IEnumerator[4];
    private int _depth;

    internal Routine(IEnumerator body, Scenes.Behaviour? owner)
    {
        _stack[0] = body;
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

    internal WaitKind Wait { get; set; }
    internal double WaitUntilTime { get; set; }
    internal long ReadyFrame { get; set; }
    internal long ReadyFixedStep { get; set; }
    internal object? WaitObject { get; set; }

    internal IEnumerator Top => _stack[_depth - 1];

    /// <summary>Stops the routine; no further step runs.</summary>
    public void Stop() => Finish();

    internal void Push(IEnumerator nested)
    {
        if (_depth == _stack.Length)
            Array.Resize(ref _stack, _depth * 2);
        _stack[_depth++] = nested;
    }

    /// <summary>Pops the finished top enumerator; false when the whole routine has ended.</summary>
    internal bool Pop()
    {
        _stack[--_depth] = null!;
        return _depth > 0;
    }

    internal void Finish()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        WaitObject = null;
        for (var i = 0; i < _depth; i++)
            _stack[i] = null!;
        _depth = 0;
        if (Owner is not null)
            Owner.RunningRoutines--;
        Finished?.Invoke(this);
    }
}

internal enum WaitKind
{
    Start,
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    Until,
    While,
    FixedStep,
    EndOfFrame,
    Routine,
    Custom,
    Operation,
}
