/*
 * Steps a host's enumerator-based routines. Start appends a routine to a shared list, and the
 * frame, fixed-step and end-of-frame passes walk that list for routines whose wait is due. A due
 * routine goes to Advance, which keeps moving its top enumerator until SetWait records a new wait
 * or the stack runs out. Finishing only marks a routine and raises a flag through OnFinished; the
 * entry leaves the list in Compact, after the frame pass has completed its loop.
 */
using System.Collections;
using Engine.Hosting;
using Engine.Logging;
using Engine.Scenes;

namespace Engine.Routines;

/// <summary>Runs the resumable routines of one host at the points of the frame their waits name.</summary>
/// <remarks>
/// A routine first runs in the routine pass of the frame it was started in (the next frame's pass when started
/// after it). Yielding null waits for the next frame; a nested enumerator runs to its end first (its first step
/// at once); conditions, custom waits and other routines are tested once a frame from the next frame on.
/// </remarks>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Slack in seconds for clock comparisons, so rounding in a summed resume time doesn't cost an
    /// extra frame.
    /// </summary>
    private const double TimeEpsilon = 1e-9;
    private readonly EngineHost _host;
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Set by OnFinished and cleared by Compact, so frames in which nothing finished skip the list
    /// scan.
    /// </summary>
    private bool _hasFinished;

    internal RoutineScheduler(EngineHost host) => _host = host;

    /// <summary>Routines that are still running.</summary>
    public int RunningCount
    {
        get
        {
            // Finished routines stay listed until Compact, so the list's own count could be too
            // high.
            var count = 0;
            foreach (var routine in _routines)
            {
                if (routine.IsRunning)
                    count++;
            }
            return count;
        }
    }

    /// <summary>Starts a routine, owned by <paramref name="owner"/> or by the host when null.</summary>
    public Routine Start(IEnumerator body, Behaviour? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(body, owner);
        if (owner is not null)
        {
            if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
            {
                PlatformLog.Error($"Routine couldn't be started because '{owner.SceneObject.Name}' is inactive or destroyed.");
                routine.Finish();
                return routine;
            }
            owner.RunningRoutines++;
        }
        // Told directly rather than through Finished: an engine handler there would make every other subscriber's
        // subscription combine into a new multicast delegate.
        routine.Scheduler = this;
        _routines.Add(routine);
        return routine;
    }

    public void StopAllOwnedBy(Behaviour owner)
    {
        foreach (var routine in _routines)
        {
            if (routine.IsRunning && ReferenceEquals(routine.Owner, owner))
                routine.Finish();
        }
    }

    /// <summary>
    /// Count is read again on each turn, so a routine started during the pass gets its first step
    /// in it: if the only routine, at index 0, starts another, Count becomes 2 and index 1 is
    /// visited. Compact waits for the loop to end because removal would shift the indexes.
    /// </summary>
    internal void RunFramePass()
    {
        var time = _host.Time;
        for (var i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (routine.IsRunning && IsReadyInFramePass(routine, time))
                Advance(routine);
        }
        Compact();
    }

    /// <summary>
    /// A routine that yields at step count 7 is ready from 8. If it yields the same wait again
    /// while resumed at 8, it needs 9, so one step count can't resume it twice.
    /// </summary>
    internal void RunFixedPass()
    {
        var step = _host.Time.FixedStepCount;
        for (var i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (routine is { IsRunning: true, Wait: WaitKind.FixedStep } && step >= routine.ReadyFixedStep)
                Advance(routine);
        }
    }

    internal void RunEndOfFramePass()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (routine is { IsRunning: true, Wait: WaitKind.EndOfFrame })
                Advance(routine);
        }
    }

    /// <summary>
    /// The frame test comes first, so user conditions aren't called before the ready frame. The
    /// seconds waits have no frame test: a zero-second wait ends in the next frame pass. Fixed-step
    /// and end-of-frame waits fall to the default, as their own passes resume them.
    /// </summary>
    private bool IsReadyInFramePass(Routine routine, Timing.FrameTime time) => routine.Wait switch
    {
        WaitKind.Start => true,
        WaitKind.NextFrame => time.FrameCount >= routine.ReadyFrame,
        WaitKind.ScaledSeconds => time.Time >= routine.WaitUntilTime - TimeEpsilon,
        WaitKind.RealSeconds => time.RealtimeSinceStartup >= routine.WaitUntilTime - TimeEpsilon,
        WaitKind.ScaledDeadline => time.FrameCount >= routine.ReadyFrame && time.Time >= routine.WaitUntilTime - TimeEpsilon,
        WaitKind.RealDeadline => time.FrameCount >= routine.ReadyFrame && time.RealtimeSinceStartup >= routine.WaitUntilTime - TimeEpsilon,
        WaitKind.Until => time.FrameCount >= routine.ReadyFrame && Test(routine, ((WaitUntil)routine.WaitObject!).Condition, true),
        WaitKind.While => time.FrameCount >= routine.ReadyFrame && Test(routine, ((WaitWhile)routine.WaitObject!).Condition, false),
        WaitKind.Routine => time.FrameCount >= routine.ReadyFrame && !((Routine)routine.WaitObject!).IsRunning,
        WaitKind.Custom => time.FrameCount >= routine.ReadyFrame && !KeepWaiting(routine),
        WaitKind.Operation => time.FrameCount >= routine.ReadyFrame && ((IPendingOperation)routine.WaitObject!).IsDone,
        _ => false,
    };

    private static bool Test(Routine routine, Func<bool> condition, bool expected)
    {
        try
        {
            return condition() == expected;
        }
        catch (Exception e)
        {
            PlatformLog.Error($"A routine's wait condition threw; the routine stops: {e}");
            // Finishing empties the enumerator stack, so the result must be false to keep the
            // frame pass from advancing this routine.
            routine.Finish();
            return false;
        }
    }

    private static bool KeepWaiting(Routine routine)
    {
        try
        {
            return ((CustomWait)routine.WaitObject!).KeepWaiting;
        }
        catch (Exception e)
        {
            PlatformLog.Error($"A routine's custom wait threw; the routine stops: {e}");
            routine.Finish();
            // The caller negates this result, so true means "not ready" and the finished routine
            // isn't advanced.
            return true;
        }
    }

    private void Advance(Routine routine)
    {
        while (true)
        {
            var top = routine.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                PlatformLog.Error($"A routine threw and stops: {e}");
                routine.Finish();
                return;
            }
            // The step may have stopped its own routine, which clears the stack; popping or
            // pushing after that would corrupt the depth.
            if (!routine.IsRunning)
                return;
            if (!moved)
            {
                // When a nested enumerator ends, its parent goes on at once, without waiting a
                // frame.
                if (routine.Pop())
                    continue;
                routine.Finish();
                return;
            }
            if (top.Current is IEnumerator nested)
            {
                routine.Push(nested);
                continue;
            }
            if (SetWait(routine, top.Current))
                return;
        }
    }

    /// <summary>Puts the routine into the wait its yielded value names; false when it should go on at once.</summary>
    private bool SetWait(Routine routine, object? yielded)
    {
        var time = _host.Time;
        // Kept because the readiness test casts it back to read the condition, routine or
        // operation being waited on.
        routine.WaitObject = yielded;
        routine.ReadyFrame = time.FrameCount + 1;
        switch (yielded)
        {
            case null:
                routine.Wait = WaitKind.NextFrame;
                // Before the routine phase, this frame's pass is still to come, so a null yielded
                // at frame 20 is ready at 20; from that phase on it is ready at 21.
                routine.ReadyFrame = _host.Phase < FramePhase.Routines ? time.FrameCount : time.FrameCount + 1;
                break;
            case WaitForSeconds wait:
                routine.Wait = WaitKind.ScaledSeconds;
                routine.WaitUntilTime = time.Time + wait.Seconds;
                break;
            case WaitForSecondsRealtime wait:
                routine.Wait = WaitKind.RealSeconds;
                routine.WaitUntilTime = time.RealtimeSinceStartup + wait.Seconds;
                break;
            case WaitForDeadline wait:
                routine.Wait = wait.Realtime ? WaitKind.RealDeadline : WaitKind.ScaledDeadline;
                routine.WaitUntilTime = wait.Deadline;
                routine.ReadyFrame = wait.AfterFrame + 1;
                // With a deadline of 5.0 and AfterFrame 12, a yield in frame 13 at clock 5.2 is
                // already due, so Advance continues without parking. The same yield in frame 12
                // has to wait.
                if (IsReadyInFramePass(routine, time))
                    return false;
                break;
            case WaitUntil:
                routine.Wait = WaitKind.Until;
                break;
            case WaitWhile:
                routine.Wait = WaitKind.While;
                break;
            case WaitForFixedUpdate:
                routine.Wait = WaitKind.FixedStep;
                routine.ReadyFixedStep = time.FixedStepCount + 1;
                break;
            case WaitForEndOfFrame:
                routine.Wait = WaitKind.EndOfFrame;
                break;
            case Routine other:
                if (!other.IsRunning)
                    return false;
                routine.Wait = WaitKind.Routine;
                break;
            case CustomWait:
                routine.Wait = WaitKind.Custom;
                break;
            case IPendingOperation:
                routine.Wait = WaitKind.Operation;
                break;
            default:
                // Unrecognised values wait too, but keep the ready frame set above, so unlike null
                // they never resume in the current frame.
                routine.Wait = WaitKind.NextFrame;
                break;
        }
        return true;
    }

    /// <summary>
    /// Routine.Finish calls this, possibly in the middle of a pass, so it leaves the list
    /// untouched.
    /// </summary>
    internal void OnFinished() => _hasFinished = true;

    private void Compact()
    {
        if (!_hasFinished)
            return;
        // RemoveAll preserves the order of the remaining routines, so they are still stepped in
        // the order they were started.
        _routines.RemoveAll(static r => !r.IsRunning);
        _hasFinished = false;
    }
}
