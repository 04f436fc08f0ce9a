/*
 * Checks in which frame, and at which point of it, a routine resumes for each kind of wait, and
 * what ends a routine. Routines write entries such as "step1@31" to a shared journal, where the
 * number is the host's frame count, and the tests compare the whole list, so order and frame are
 * checked together. The first tick is frame 1, and a routine started before it takes its first
 * step there. Each test gets a new host, journal and owner, because the test framework creates the
 * class anew.
 */
using System.Collections;
using Engine.Hosting;
using Engine.Routines;
using Engine.Scenes;

namespace Engine.Tests.Routines;

/// <summary>
/// Tests in one collection do not run in parallel, which matters because scene objects are created
/// without naming their host.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class RoutineTests : IDisposable
{
    private const double Frame = 1.0 / 60;
    private readonly EngineHost _host = new();
    private readonly List<string> _journal = new();
    private readonly Host _owner;

    /// <summary>
    /// The host must exist before the owner is created; field initialisers run before the
    /// constructor body, which ensures it.
    /// </summary>
    public RoutineTests() => _owner = new SceneObject("owner").AddComponent<Host>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// An empty behaviour, there to own routines.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// Yields the given waits in turn, so n waits leave n + 1 entries. As an iterator it runs
    /// nothing when called: step0 is written when the scheduler first advances it.
    /// </summary>
    private IEnumerator Steps(params object?[] waits)
    {
        _journal.Add($"step0@{_host.Time.FrameCount}");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            _journal.Add($"step{i + 1}@{_host.Time.FrameCount}");
        }
    }

    [Fact]
    public void StartedBeforeTheRoutinePass_FirstRunsInThatFramesPass()
    {
        _host.Tick(Frame);
        // Started between frames 1 and 2, so the journal stays empty until the pass of frame 2.
        // Each null then waits for one more frame.
        _owner.StartRoutine(Steps(null, null));
        Assert.Empty(_journal);
        _host.RunFrames(3);
        Assert.Equal(new[] { "step0@2", "step1@3", "step2@4" }, _journal);
    }

    [Theory]
    [InlineData(1.0f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(0.01f, 1)]
    public void WaitForSeconds_ResumesInTheFirstFrameAtOrPastTheTime(float seconds, int frames)
    {
        _owner.StartRoutine(Steps(new WaitForSeconds(seconds)));
        _host.RunFrames(frames + 2);
        // The wait counts from frame 1, where it is yielded: 0.5 s is 30 frames, so it ends in
        // frame 31. 0.01 s is shorter than a frame and still costs one.
        Assert.Equal(new[] { "step0@1", $"step1@{1 + frames}" }, _journal);
    }

    [Fact]
    public void ScaledWait_StallsAtTimeScaleZero_RealTimeWaitDoesNot()
    {
        _host.Time.TimeScale = 0f;
        _owner.StartRoutine(Steps(new WaitForSeconds(0.5f)));
        _owner.StartRoutine(Steps(new WaitForSecondsRealtime(0.5f)));
        _host.RunFrames(60);
        // Both routines take their first step, but one resumes: the real-time wait, after 30
        // frames. Sixty frames would have been enough for the scaled one too.
        Assert.Equal(new[] { "step0@1", "step0@1", "step1@31" }, _journal);
    }

    [Theory]
    // A deadline already passed: never in the frame it names, at once in any later one.
    [InlineData(0.0, 0, false, false, "step1@1")]
    [InlineData(0.0, 1, false, false, "step1@2")]
    [InlineData(0.0, 1, true, false, "step1@2")]
    // 0.5 s: the first frame whose clock reaches it, whatever the frame it was asked for in.
    [InlineData(0.5, 0, false, false, "step1@30")]
    [InlineData(0.5, 0, true, false, "step1@30")]
    // Scaled time stalls at time scale 0, real time goes on.
    [InlineData(0.5, 0, false, true, null)]
    [InlineData(0.5, 0, true, true, "step1@30")]
    public void WaitForDeadline_ResumesInTheFirstPassAfterItsFrameAtTheDeadline(double deadline, long afterFrame, bool realtime,
        bool timeStopped, string? expected)
    {
        if (timeStopped)
            _host.Time.TimeScale = 0f;
        // A deadline is a point on the clock, not a duration. Frame 30 stands at 0.5 s, so the
        // routine resumes there, one frame earlier than WaitForSeconds(0.5) yielded in frame 1.
        _owner.StartRoutine(Steps(new WaitForDeadline(deadline, realtime, afterFrame)));
        _host.RunFrames(40);
        // A null expectation means that the routine is still waiting after 40 frames.
        Assert.Equal(expected is null ? new[] { "step0@1" } : new[] { "step0@1", expected }, _journal);
    }

    [Fact]
    public void WaitUntil_IsTestedOnceAFrame_FromTheNextFrameOn()
    {
        var tests = 0;
        // True from the start, so the zero count after the first tick shows that the condition is
        // not tested in the frame that yields it.
        var open = true;
        _owner.StartRoutine(Steps(new WaitUntil(() =>
        {
            tests++;
            return open;
        })));
        _host.Tick(Frame);
        Assert.Equal(0, tests);
        _host.Tick(Frame);
        Assert.Equal(1, tests);
        Assert.Equal(new[] { "step0@1", "step1@2" }, _journal);
    }

    [Fact]
    public void WaitWhile_ResumesWhenTheConditionStopsHolding()
    {
        var busy = true;
        _owner.StartRoutine(Steps(new WaitWhile(() => busy)));
        // The condition holds through frame 5 and is cleared before frame 6, which is where the
        // routine resumes.
        _host.RunFrames(5);
        busy = false;
        _host.Tick(Frame);
        Assert.Equal(new[] { "step0@1", "step1@6" }, _journal);
    }

    [Fact]
    public void WaitForFixedUpdate_ResumesAfterThePhysicsStep_BeforeTheNextUpdate()
    {
        var step = _owner.SceneObject.AddComponent<StepProbe>();
        step.Journal = _journal;
        _host.Tick(0.02);
        // Drops the entries of the warm-up tick, so the list below covers exactly two frames.
        _journal.Clear();
        _owner.StartRoutine(Fixed());
        _host.Tick(0.02); // the routine's first step runs in this frame's pass
        _host.Tick(0.02);

        // The first three entries are one frame: physics step, Update, then the routine pass that
        // writes "before". In the next frame "after" falls between the physics step and Update.
        Assert.Equal(new[] { "fixed", "update", "before", "fixed", "after", "update" }, _journal);

        IEnumerator Fixed()
        {
            _journal.Add("before");
            yield return WaitForFixedUpdate.Instance;
            _journal.Add("after");
        }
    }

    private sealed class StepProbe : Behaviour
    {
        /// <summary>
        /// The probe writes to a list of its own until the test hands it the shared journal, which
        /// must happen before the first tick.
        /// </summary>
        public List<string> Journal { get; set; } = new();
        protected override void FixedUpdate() => Journal.Add("fixed");
        protected override void Update() => Journal.Add("update");
    }

    [Fact]
    public void WaitForEndOfFrame_ResumesAfterLateUpdateInTheSameFrame()
    {
        _owner.StartRoutine(Steps(WaitForEndOfFrame.Instance, WaitForEndOfFrame.Instance));
        _host.RunFrames(3);
        // The first wait ends within frame 1. The second is yielded at the end of that frame, so
        // it lasts until the end of frame 2.
        Assert.Equal(new[] { "step0@1", "step1@1", "step2@2" }, _journal);
    }

    [Fact]
    public void NestedRoutine_RunsToItsEndBeforeTheOuterGoesOn()
    {
        _owner.StartRoutine(Outer());
        _host.RunFrames(4);
        // The inner routine starts in the frame that yields it, and the outer one goes on in the
        // frame where the inner one ends, so nesting itself costs no frame.
        Assert.Equal(new[] { "outer@1", "inner@1", "inner@2", "outer-after@2" }, _journal);

        IEnumerator Outer()
        {
            _journal.Add($"outer@{_host.Time.FrameCount}");
            yield return Inner();
            _journal.Add($"outer-after@{_host.Time.FrameCount}");
        }

        IEnumerator Inner()
        {
            _journal.Add($"inner@{_host.Time.FrameCount}");
            yield return null;
            _journal.Add($"inner@{_host.Time.FrameCount}");
        }
    }

    [Fact]
    public void YieldingARoutineHandle_WaitsForThatRoutinesEnd()
    {
        // 0.125 s is 7.5 frames, rounded up to 8, so this routine ends in frame 9 and its waiter
        // resumes in the same frame.
        var other = _owner.StartRoutine(Steps(new WaitForSeconds(0.125f)));
        _owner.StartRoutine(Waiter());
        _host.RunFrames(10);
        Assert.Equal(new[] { "step0@1", "waiting@1", "step1@9", "done@9" }, _journal);

        IEnumerator Waiter()
        {
            _journal.Add($"waiting@{_host.Time.FrameCount}");
            yield return other;
            _journal.Add($"done@{_host.Time.FrameCount}");
        }
    }

    private sealed class Countdown(int frames) : CustomWait
    {
        private int _left = frames;
        /// <summary>
        /// Each read counts down, so polling twice in a frame would shorten the wait. From 3 the
        /// reads give 2, 1 and 0; they fall in frames 2, 3 and 4, and the third ends the wait.
        /// </summary>
        public override bool KeepWaiting => --_left > 0;
    }

    [Fact]
    public void CustomWait_IsPolledOnceAFrame()
    {
        _owner.StartRoutine(Steps(new Countdown(3)));
        _host.RunFrames(6);
        Assert.Equal(new[] { "step0@1", "step1@4" }, _journal);
    }

    [Fact]
    public void Stop_EndsTheRoutine_AndRaisesFinishedOnce()
    {
        var finished = 0;
        var routine = _owner.StartRoutine(Steps(null, null, null));
        routine.Finished += _ => finished++;
        _host.Tick(Frame);
        routine.Stop();
        // The second call finds the routine already ended and must not raise Finished again.
        routine.Stop();
        _host.RunFrames(3);
        Assert.Equal(new[] { "step0@1" }, _journal);
        Assert.False(routine.IsRunning);
        Assert.Equal(1, finished);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OwnedRoutines_StopWhenTheOwnerIsDestroyedOrDeactivated(bool destroy)
    {
        var routine = _owner.StartRoutine(Steps(null, null, null, null));
        _host.Tick(Frame);
        if (destroy)
            SceneObject.Destroy(_owner.SceneObject);
        else
            _owner.SceneObject.SetActive(false);
        _host.RunFrames(4);
        Assert.False(routine.IsRunning);
        // Destroy is deferred, so the routine still takes its step in frame 2 before it ends.
        // Deactivating stops it at once, before that step.
        Assert.Equal(destroy ? new[] { "step0@1", "step1@2" } : new[] { "step0@1" }, _journal);
    }

    [Fact]
    public void DisablingTheOwner_DoesNotStopItsRoutines()
    {
        _owner.StartRoutine(Steps(null, null));
        // Disabling the behaviour differs from deactivating its object: the routine runs on, even
        // its first step.
        _owner.Enabled = false;
        _host.RunFrames(3);
        Assert.Equal(new[] { "step0@1", "step1@2", "step2@3" }, _journal);
    }

    [Fact]
    public void ThrowingRoutine_IsLoggedAndStops()
    {
        // The capture must be open before the frames run, as the exception appears in the log and
        // is not thrown out of RunFrames.
        using var log = new Engine.Logging.LogCapture();
        // Started on the host's scheduler directly, without an owner.
        var routine = _host.Routines.Start(Throwing());
        _host.RunFrames(2);
        Assert.False(routine.IsRunning);
        Assert.Contains(log.Lines, l => l.Message.Contains("kaput"));

        static IEnumerator Throwing()
        {
            // Puts the throw in the second frame, so it happens on a resume and not on the first
            // step.
            yield return null;
            throw new InvalidOperationException("kaput");
        }
    }
}
