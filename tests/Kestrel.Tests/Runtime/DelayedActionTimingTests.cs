/*
 * Pins down the exact frame in which a delayed action runs, depending on where in a frame it was
 * asked for, whether it has a key and whether its wait is scaled. CallAt makes the request at the
 * chosen point and returns the frame number of the call; Ask chooses the controller method, and
 * the action adds its own frame number to _ranIn. The tests then run enough frames and compare the
 * two numbers. Two further tests check the order of action, callback and CoroutineFinished within
 * one frame.
 */
using Engine.Hosting;
using Engine.Scenes;
using Kestrel.Runtime;

namespace Kestrel.Tests.Runtime;

/// <summary>The frame a delayed action runs in, wherever in the frame it was asked for.</summary>
/// <remarks>Frames last 1/64 s and the waits are multiples of it, so every deadline falls exactly on a frame.</remarks>
[Collection(StaticStateCollection.Name)]
public sealed class DelayedActionTimingTests : IDisposable
{
    /// <summary>
    /// A power of two is held exactly in binary, so adding up frames gives no rounding error. With
    /// 1/60 s a sum could land just beside the deadline and move the result by a frame.
    /// </summary>
    private const double Frame = 1.0 / 64;

    private readonly RuntimeScope _scope = new();
    /// <summary>
    /// Holds one frame number per run of the action, so comparing it with a single-element list
    /// also proves that the action ran only once.
    /// </summary>
    private readonly List<long> _ranIn = new();

    public DelayedActionTimingTests()
    {
        // A long warm-up so that the time base of the waits is not zero, and the frame count not small.
        _scope.Host.RunFrames(10, Frame);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The moments at which CallAt can make the request; BetweenFrames means outside any tick.
    /// </summary>
    public enum CallPoint
    {
        Update,
        LateUpdate,
        OnDestroy,
        BetweenFrames,
    }

    /// <summary>
    /// The Default values leave ignoreTimeScale at its default, which waits in real time; the
    /// Scaled ones pass false.
    /// </summary>
    public enum Delay
    {
        GivenTimeDefault,
        GivenTimeScaled,
        FixedUpdateDefault,
        FixedUpdateScaled,
    }

    /// <summary>Without a key the wait begins at the call: 16 frames of 1/64 s in real time, or 32 at time scale 0.5.</summary>
    [Theory]
    [InlineData(CallPoint.Update, Delay.GivenTimeDefault, 16)]
    [InlineData(CallPoint.LateUpdate, Delay.GivenTimeDefault, 16)]
    [InlineData(CallPoint.OnDestroy, Delay.GivenTimeDefault, 16)]
    [InlineData(CallPoint.BetweenFrames, Delay.GivenTimeDefault, 16)]
    [InlineData(CallPoint.Update, Delay.GivenTimeScaled, 32)]
    [InlineData(CallPoint.LateUpdate, Delay.GivenTimeScaled, 32)]
    [InlineData(CallPoint.OnDestroy, Delay.GivenTimeScaled, 32)]
    [InlineData(CallPoint.BetweenFrames, Delay.GivenTimeScaled, 32)]
    [InlineData(CallPoint.Update, Delay.FixedUpdateDefault, 16)]
    [InlineData(CallPoint.LateUpdate, Delay.FixedUpdateDefault, 16)]
    [InlineData(CallPoint.OnDestroy, Delay.FixedUpdateDefault, 16)]
    [InlineData(CallPoint.BetweenFrames, Delay.FixedUpdateDefault, 16)]
    [InlineData(CallPoint.LateUpdate, Delay.FixedUpdateScaled, 32)]
    [InlineData(CallPoint.BetweenFrames, Delay.FixedUpdateScaled, 32)]
    public void WithoutKey_RunsInTheFrameTheWaitFromTheCallIsOver(CallPoint point, Delay delay, int frames)
    {
        _scope.Host.Time.TimeScale = 0.5f;
        // Equal to the 0.25 s that Ask passes for a given time, so both kinds of wait share the
        // same frame counts. At time scale 0.5 a frame adds only 1/128 s of scaled time, hence
        // 0.25 * 128 = 32 frames.
        _scope.Host.Time.FixedDeltaTime = 0.25f;

        var calledIn = CallAt(point, () => Ask(delay, key: null));
        // 40 frames outlast the longest expected wait of 33, leaving room for a late or repeated
        // run to be noticed.
        _scope.Host.RunFrames(40, Frame);

        Assert.Equal([calledIn + frames], _ranIn);
    }

    /// <summary>A registered routine takes its first step one frame after it was registered, so keyed waits begin then.</summary>
    [Theory]
    [InlineData(CallPoint.Update, Delay.GivenTimeDefault, 17)]
    [InlineData(CallPoint.LateUpdate, Delay.GivenTimeDefault, 17)]
    [InlineData(CallPoint.BetweenFrames, Delay.GivenTimeScaled, 33)]
    [InlineData(CallPoint.Update, Delay.FixedUpdateDefault, 17)]
    [InlineData(CallPoint.LateUpdate, Delay.FixedUpdateScaled, 33)]
    [InlineData(CallPoint.OnDestroy, Delay.GivenTimeDefault, 17)]
    public void WithKey_RunsInTheFrameTheWaitFromTheFirstStepIsOver(CallPoint point, Delay delay, int frames)
    {
        _scope.Host.Time.TimeScale = 0.5f;
        _scope.Host.Time.FixedDeltaTime = 0.25f;

        // In the OnDestroy case the calling object is gone after this frame, yet the wait must
        // still finish, so it may not depend on the caller.
        var calledIn = CallAt(point, () => Ask(delay, key: "k"));
        _scope.Host.RunFrames(40, Frame);

        Assert.Equal([calledIn + frames], _ranIn);
        Assert.Empty(CoroutineController.Coroutines);
    }

    /// <summary>Without a key a condition that already holds is first tested in the frame after the call, wherever it came.</summary>
    [Theory]
    [InlineData(CallPoint.Update)]
    [InlineData(CallPoint.LateUpdate)]
    [InlineData(CallPoint.OnDestroy)]
    [InlineData(CallPoint.BetweenFrames)]
    public void ConditionWithoutKey_IsFirstTestedInTheFrameAfterTheCall(CallPoint point)
    {
        var tests = new List<long>();

        var calledIn = CallAt(point, () => CoroutineController.DoAfterCondition(() =>
        {
            tests.Add(_scope.Host.Time.FrameCount);
            return true;
        }, () => _ranIn.Add(_scope.Host.Time.FrameCount)));
        _scope.Host.RunFrames(5, Frame);

        // A single entry shows that the predicate is not tested again once it has held.
        Assert.Equal([calledIn + 1], tests);
        Assert.Equal([calledIn + 1], _ranIn);
    }

    [Fact]
    public void WithKey_TheActionRunsBeforeCoroutineFinished_InTheSameFrame()
    {
        var trace = new List<string>();
        CoroutineController.CoroutineFinished += (handle, stopped) =>
            trace.Add($"finished {handle.Key} {stopped} in {_scope.Host.Time.FrameCount}");
        var calledIn = _scope.Host.Time.FrameCount;

        CoroutineController.DoAfterGivenTime(0.25f, () => trace.Add($"action in {_scope.Host.Time.FrameCount}"), "k");
        _scope.Host.RunFrames(40, Frame);

        // 0.25 s is 16 frames, and the keyed routine adds one before its first step, giving 17.
        // The list order proves that the action comes first.
        Assert.Equal([$"action in {calledIn + 17}", $"finished k False in {calledIn + 17}"], trace);
    }

    [Fact]
    public void KeyedStart_CallbackComesBeforeCoroutineFinished_InTheFrameTheRoutineEnds()
    {
        var trace = new List<string>();
        CoroutineController.CoroutineFinished += (handle, stopped) => trace.Add($"finished {stopped} in {_scope.Host.Time.FrameCount}");
        var steps = new StepLog();

        CoroutineController.StartCoroutine(TestRoutines.Count(steps, 2), "k", onFinished: stopped => trace.Add($"callback {stopped} in {_scope.Host.Time.FrameCount}"));
        _scope.Host.RunFrames(5, Frame);

        // The routine takes two steps, so Frames[1] is the frame of its last one. It ends only
        // when resumed a frame later, and both notices come then.
        var end = steps.Frames[1] + 1;
        Assert.Equal([$"callback False in {end}", $"finished False in {end}"], trace);
    }

    private void Ask(Delay delay, string? key)
    {
        // Reads the frame count when the action runs, not when it is requested.
        void Record() => _ranIn.Add(_scope.Host.Time.FrameCount);
        switch (delay)
        {
            case Delay.GivenTimeDefault:
                CoroutineController.DoAfterGivenTime(0.25f, Record, key);
                break;
            case Delay.GivenTimeScaled:
                CoroutineController.DoAfterGivenTime(0.25f, Record, key, ignoreTimeScale: false);
                break;
            case Delay.FixedUpdateDefault:
                CoroutineController.DoAfterFixedUpdate(Record, key);
                break;
            case Delay.FixedUpdateScaled:
                CoroutineController.DoAfterFixedUpdate(Record, key, ignoreTimeScale: false);
                break;
        }
    }

    /// <summary>Makes the call at <paramref name="point"/> of the next frame (or now, between frames) and returns that frame's number.</summary>
    private long CallAt(CallPoint point, Action call)
    {
        if (point == CallPoint.BetweenFrames)
        {
            // No tick is running, so FrameCount still names the frame that ran last, and the
            // expected waits are counted from that one.
            call();
            return _scope.Host.Time.FrameCount;
        }
        // Added before the tick, so the caller gets its Update, LateUpdate or OnDestroy within
        // this very frame.
        var caller = new SceneObject("caller").AddComponent<Caller>();
        caller.Point = point;
        caller.Call = call;
        _scope.Host.Tick(Frame);
        // CalledIn stays 0 if the chosen point was never reached. The warm-up frames ensure that a
        // real call gives a number above 0.
        Assert.True(caller.CalledIn > 0, "the call was not made");
        return caller.CalledIn;
    }

    /// <summary>
    /// Makes the call from inside the engine's own callbacks, once, at the point it was given.
    /// </summary>
    private sealed class Caller : Behaviour
    {
        public CallPoint Point { get; set; }

        public Action? Call { get; set; }

        public long CalledIn { get; private set; }

        protected override void Update()
        {
            if (Point == CallPoint.Update)
                Make();
            else if (Point == CallPoint.OnDestroy)
                SceneObject.Destroy(SceneObject);
        }

        protected override void LateUpdate()
        {
            if (Point == CallPoint.LateUpdate)
                Make();
        }

        protected override void OnDestroy()
        {
            if (Point == CallPoint.OnDestroy)
                Make();
        }

        private void Make()
        {
            if (Call is null)
                return;
            Call();
            // The caller lives on through the later frames in the Update and LateUpdate cases;
            // without clearing Call it would ask again in each of them.
            Call = null;
            CalledIn = EngineHost.Current.Time.FrameCount;
        }
    }
}
