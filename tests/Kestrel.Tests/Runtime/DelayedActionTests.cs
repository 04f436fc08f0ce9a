/*
 * Tests the delayed actions of CoroutineController: waits for a given time, for one fixed step and
 * for a condition, with and without a key. Each test asks for an action, advances the host by
 * seconds or frames, and then reads how often the action ran from _runs. A key makes the wait
 * visible in Coroutines and open to being stopped or overridden, while keyless waits are never
 * listed there. How a taken key is handled depends on the method, so both outcomes are covered.
 */
using Engine.Logging;
using Kestrel.Runtime;

namespace Kestrel.Tests.Runtime;

[Collection(StaticStateCollection.Name)]
public sealed class DelayedActionTests : IDisposable
{
    private readonly RuntimeScope _scope = new();
    private int _runs;

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData(null, true, 1)]
    [InlineData(null, false, 0)]
    [InlineData("k", true, 1)]
    [InlineData("k", false, 0)]
    public void DoAfterGivenTime_TimeScaleZero_StopsOnlyScaledWaits(string? key, bool ignoreTimeScale, int expectedRuns)
    {
        // Scaled time stands still at zero, so 1.5 s of frames ends only a wait that ignores the
        // time scale.
        _scope.Host.Time.TimeScale = 0f;

        CoroutineController.DoAfterGivenTime(1f, Run, key, ignoreTimeScale: ignoreTimeScale);
        _scope.Host.RunFor(1.5);

        Assert.Equal(expectedRuns, _runs);
    }

    [Fact]
    public void DoAfterGivenTime_TwiceWithoutKey_RunsTwice()
    {
        CoroutineController.DoAfterGivenTime(1f, Run);
        CoroutineController.DoAfterGivenTime(1f, Run);

        _scope.Host.RunFor(1.2);

        Assert.Equal(2, _runs);
        Assert.Empty(CoroutineController.Coroutines);
    }

    [Fact]
    public void DoAfterGivenTime_SameKeyWithoutOverride_SecondOnlyLogs()
    {
        CoroutineController.DoAfterGivenTime(1f, Run, "k");
        // Adding 100 rather than 1 tells which action ran: the total would be 100 or 101 if this
        // one had been scheduled. Its wait is also shorter, so it would have had time to run.
        CoroutineController.DoAfterGivenTime(0.5f, () => _runs += 100, "k");

        _scope.Host.RunFor(1.2);

        Assert.Equal(1, _runs);
        Assert.Equal(LogLevel.Error, Assert.Single(_scope.ControllerLines).Level);
        Assert.Contains("Coroutine ALREADY exists! Key: k", _scope.ControllerLines[0].Message);
    }

    [Fact]
    public void DoAfterGivenTime_SameKeyWithOverride_RunsOnlyTheSecond()
    {
        CoroutineController.DoAfterGivenTime(0.5f, () => _runs += 100, "k");
        // The override stops the first wait; had it survived, its 0.5 s would be over within the 2
        // s and _runs would be 101.
        CoroutineController.DoAfterGivenTime(1f, Run, "k", overrideIfExists: true);

        _scope.Host.RunFor(2);

        Assert.Equal(1, _runs);
    }

    [Fact]
    public void ActionShorthand_WaitsInRealTime()
    {
        _scope.Host.Time.TimeScale = 0f;
        Action action = Run;

        action.DoAfterGivenTime(1f, "k");
        Assert.True(CoroutineController.IsCoroutineRunning("k"));
        _scope.Host.RunFor(1.2);

        Assert.Equal(1, _runs);
    }

    /// <summary>The wait is the step length read at the call (32 frames of 1/64 s), not a physics step nor a later length.</summary>
    [Theory]
    [InlineData(null, 32)]
    [InlineData("k", 33)]
    public void DoAfterFixedUpdate_WaitsTheStepLengthReadAtTheCall(string? key, int frames)
    {
        const double frame = 1.0 / 64;
        _scope.Host.Time.FixedDeltaTime = 0.5f;
        var ranIn = new List<long>();
        var calledIn = _scope.Host.Time.FrameCount;

        CoroutineController.DoAfterFixedUpdate(() => ranIn.Add(_scope.Host.Time.FrameCount), key);
        // The step is shortened after the call. Had the wait read 0.02 s instead of 0.5 s, it
        // would be over within a few frames and the list would not be empty below.
        _scope.Host.Time.FixedDeltaTime = 0.02f;
        // Stops one frame short of the deadline. The keyed case needs 33 frames, not 32, because
        // its routine takes its first step a frame after the call.
        _scope.Host.RunFrames(frames - 1, frame);
        Assert.Empty(ranIn);
        if (key is not null)
            Assert.True(CoroutineController.IsCoroutineRunning(key));
        // Runs well past the deadline so that a second run would show up as an extra entry.
        _scope.Host.RunFrames(20, frame);

        Assert.Equal([calledIn + frames], ranIn);
        Assert.Empty(CoroutineController.Coroutines);
    }

    [Fact]
    public void DoAfterFixedUpdate_ScaledWithTimeScaleZero_DoesNotRun()
    {
        _scope.Host.Time.TimeScale = 0f;

        CoroutineController.DoAfterFixedUpdate(Run, ignoreTimeScale: false);
        _scope.Host.RunFor(1);

        Assert.Equal(0, _runs);
    }

    [Fact]
    public void DoAfterFixedUpdate_TakenKey_ThrowsAndLeavesTheFirstAlone()
    {
        CoroutineController.DoAfterFixedUpdate(Run, "k");
        // The handle is taken now because the entry is gone from Coroutines once the routine ends.
        var first = CoroutineController.Coroutines["k"];

        // Unlike DoAfterGivenTime, which logs an error when the key is taken, these two methods
        // throw.
        Assert.Throws<ArgumentException>(() => CoroutineController.DoAfterFixedUpdate(() => _runs += 100, "k"));
        Assert.Throws<ArgumentException>(() => CoroutineController.DoAfterCondition(() => true, () => _runs += 100, "k"));
        _scope.Host.RunFor(0.5);

        Assert.Equal(1, _runs);
        Assert.False(first.Running);
        Assert.Empty(CoroutineController.Coroutines);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("k")]
    public void DoAfterCondition_RunsOnceInTheFrameThePredicateHolds(string? key)
    {
        var ready = false;
        var finished = new List<bool>();
        CoroutineController.CoroutineFinished += (_, stopped) => finished.Add(stopped);

        CoroutineController.DoAfterCondition(() => ready, Run, key);
        _scope.Host.RunFrames(5);
        Assert.Equal(0, _runs);

        ready = true;
        _scope.Host.Tick(1 / 60.0);
        Assert.Equal(1, _runs);
        _scope.Host.RunFrames(5);

        Assert.Equal(1, _runs);
        // CoroutineFinished is raised for keyed routines only, with false because this one ended
        // by itself and was not stopped.
        Assert.Equal(key is null ? [] : [false], finished);
        Assert.Empty(CoroutineController.Coroutines);
    }

    [Fact]
    public void DoAfterCondition_StoppedByKey_NeverRuns()
    {
        CoroutineController.DoAfterCondition(() => true, Run, "k");

        // The condition already holds, but a keyed routine is first stepped in the next frame, so
        // stopping it before any frame runs is early enough.
        CoroutineController.StopCoroutine("k");
        _scope.Host.RunFrames(3);

        Assert.Equal(0, _runs);
    }

    private void Run() => _runs++;
}
