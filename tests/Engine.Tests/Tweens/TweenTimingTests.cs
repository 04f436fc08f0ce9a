/*
 * Drives tweens through fixed sequences of ticks and checks in which frame, and with which value,
 * they start, loop, pause and complete. A test builds a tween through the static Tween factory,
 * steps _host with Tick or RunFrames, then compares locals written by setters and callbacks. No
 * tween is handed the host, yet its ticks advance them, so the two meet through shared static
 * state. xUnit creates and disposes an instance per test case, so each case begins with its own
 * host.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, so no other class of it can disturb the
/// static state mid-test.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class TweenTimingTests : IDisposable
{
    private const double Frame = 1.0 / 60;
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Completion falls in the first frame whose summed time reaches the duration: 0.25 s at 0.1 s
    /// per frame ends in frame 3. The 0.3f row guards rounding: widened to double it is about
    /// 0.300000012, slightly more than three steps of 0.1, and must still not slip to frame 4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, Frame, 30)]
    [InlineData(1f, Frame, 60)]
    [InlineData(0.1f, 0.02, 5)]
    [InlineData(0.25f, 0.1, 3)]
    [InlineData(0.3f, 0.1, 3)]
    [InlineData(0f, Frame, 1)]
    public void Tween_WithoutDelay_CompletesInThePassWhereElapsedReachesItsDuration(float duration, double frame, int expectedFrames)
    {
        var value = 0f;
        var completedAt = -1L;
        var tween = Tween.To(() => value, v => value = v, 10f, duration)
            .OnComplete(() => completedAt = _host.Time.FrameCount);

        for (var i = 1; i < expectedFrames; i++)
        {
            _host.Tick(frame);
            Assert.True(tween.IsActive, $"completed early, in frame {i}");
            Assert.NotEqual(10f, value);
        }
        _host.Tick(frame);

        Assert.Equal(expectedFrames, completedAt);
        Assert.Equal(10f, value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Tween_MadeInUpdate_AdvancesInTheTweenPassOfTheSameFrame()
    {
        var maker = new SceneObject("maker").AddComponent<TweenMaker>();
        // One tick gives this tween the full 0.25 s although it is made in Update, so the tween
        // pass has to follow Update within a frame.
        maker.Make = () => Tween.Value(0f, 1f, 1f, v => maker.Value = v).SetEase(Ease.Linear);

        _host.Tick(0.25);

        Assert.Equal(0.25f, maker.Value, 5);
    }

    [Fact]
    public void Tween_MadeInATweenCallback_FirstAdvancesInTheNextFrame()
    {
        var second = -1f;
        // The first tick completes the outer tween, whose callback makes the inner one; the
        // untouched -1 shows that the inner setter has not run in that pass.
        Tween.Value(0f, 1f, 0.1f, _ => { }).OnComplete(() =>
            Tween.Value(0f, 1f, 1f, v => second = v).SetEase(Ease.Linear));

        _host.Tick(0.1);
        Assert.Equal(-1f, second);

        _host.Tick(0.1);
        Assert.Equal(0.1f, second, 5);
    }

    [Fact]
    public void Tween_LastFrameOvershoots_AppliesTheEndValueExactly()
    {
        var value = 0.1f;
        Tween.To(() => value, v => value = v, 0.7f, 0.5f).SetEase(Ease.Linear);

        _host.Tick(0.3);
        Assert.NotEqual(0.7f, value);
        // The clock passes the end, 0.6 of 0.5 s. The check below has no tolerance, so a result
        // computed as start plus difference could fail by rounding.
        _host.Tick(0.3);

        Assert.Equal(0.7f, value);
    }

    [Fact]
    public void Callbacks_InOneTween_RunInContractOrderAfterTheValueIsApplied()
    {
        var value = 0f;
        var log = new List<string>();
        Tween.To(() => value, v => value = v, 1f, 0.1f)
            .SetLoops(2)
            .OnStart(() => log.Add($"start {value}"))
            .OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add($"step {value}"))
            .OnComplete(() => log.Add($"complete {value}"))
            .OnKill(() => log.Add("kill"));

        _host.Tick(0.1);
        _host.Tick(0.1);

        // Each tick ends one loop. At the first boundary the restart has already wrapped the
        // value, hence step 0; the last loop stays on its end value, hence step 1.
        Assert.Equal(["start 0", "update", "step 0", "update", "step 1", "complete 1", "kill"], log);
    }

    [Fact]
    public void Delay_HoldsTheValueAndRaisesOnStartOnceWhenOver()
    {
        var value = 5f;
        var starts = 0;
        var startedAt = -1L;
        Tween.To(() => value, v => value = v, 10f, 0.5f)
            .SetEase(Ease.Linear)
            .SetDelay(0.5f)
            .SetLoops(3)
            .OnStart(() =>
            {
                starts++;
                startedAt = _host.Time.FrameCount;
            });

        // 29 frames are 0.483 s, just short of the delay. The 200 frames further down outlast the
        // three loops, which need 90, so a start raised per loop would show.
        _host.RunFrames(29, 1.0 / 60);
        Assert.Equal(0, starts);
        Assert.Equal(5f, value);

        _host.Tick(1.0 / 60);
        Assert.Equal(30, startedAt);

        _host.RunFrames(200, 1.0 / 60);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void Delay_ReadsTheStartValueWhenOver_NotWhenMade()
    {
        var value = 0f;
        // The getter is read when the delay ends, in the second tick, and sees 4. Half the
        // duration later the value is 4 + (10 - 4) * 0.5 = 7.
        Tween.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.2f);

        _host.Tick(0.1);
        value = 4f;
        _host.Tick(0.1);
        Assert.Equal(4f, value, 5);

        _host.Tick(0.25);
        _host.Tick(0.25);
        Assert.Equal(7f, value, 4);
    }

    [Fact]
    public void RestartLoops_RunTheirCountAndCarryTimeAcrossBoundaries()
    {
        var value = 0f;
        var steps = 0;
        var tween = Tween.To(() => value, v => value = v, 1f, 0.3f)
            .SetEase(Ease.Linear)
            .SetLoops(3)
            .OnStepComplete(() => steps++);

        // Time left over at a boundary goes into the next loop: 0.5 s is one loop of 0.3 plus 0.2,
        // 0.75 s is two plus 0.15, and 1.0 s is past the total of 0.9.
        _host.Tick(0.25);
        _host.Tick(0.25);
        Assert.Equal(1, steps);
        Assert.Equal(0.2f / 0.3f, value, 4);

        _host.Tick(0.25);
        Assert.Equal(2, steps);
        Assert.Equal(0.15f / 0.3f, value, 4);

        _host.Tick(0.25);
        Assert.Equal(3, steps);
        Assert.Equal(1f, value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void EndlessLoops_DoNotDriftOverManyFrames()
    {
        var value = 0f;
        var steps = 0;
        var tween = Tween.To(() => value, v => value = v, 1f, 0.5f)
            .SetEase(Ease.Linear)
            .SetLoops(-1)
            .OnStepComplete(() => steps++);

        // 100 s make 200 loops and end right on a boundary, so time lost to rounding would show as
        // 199 steps and a value near 1. Elapsed runs on through the loops.
        _host.RunFrames(6000, 1.0 / 60);

        Assert.True(tween.IsActive);
        Assert.Equal(200, steps);
        Assert.InRange(value, 0f, 0.001f);
        Assert.Equal(100f, tween.Elapsed, 3);
    }

    [Fact]
    public void YoyoLoops_GoBackAndForthAndEndWhereTheLastLoopEnds()
    {
        var value = 0f;
        var seen = new List<float>();
        Tween.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)
            .OnUpdate(() => seen.Add(value));

        _host.Tick(0.25);
        _host.Tick(0.25);
        _host.Tick(0.25);
        _host.Tick(0.25);
        _host.Tick(0.25);
        _host.Tick(0.25);
        _host.Tick(0.25);
        _host.Tick(0.3);

        Assert.Equal([2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f], seen);
    }

    [Fact]
    public void YoyoLoops_PlayTheEaseBackwardOnReturn()
    {
        var value = 0f;
        Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Yoyo);

        _host.Tick(0.25);
        var forward = value;
        // The clock reaches 1.75 s, 0.75 into the return, which mirrors to 0.25 and eases to
        // 0.0625 again. Easing the return forward would give 1 - 0.5625 = 0.4375.
        _host.RunFrames(6, 0.25);

        Assert.Equal(0.0625f, forward, 4);
        Assert.Equal(forward, value, 4);
    }

    [Fact]
    public void RealTimeTween_AdvancesWhileTheTimeScaleIsZero()
    {
        _host.Time.TimeScale = 0f;
        var scaled = 0f;
        var real = 0f;
        Tween.Value(0f, 1f, 1f, v => scaled = v).SetEase(Ease.Linear);
        var realTween = Tween.Value(0f, 1f, 1f, v => real = v).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale: true);

        _host.RunFrames(30, 1.0 / 60);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, real, 4);

        _host.RunFrames(30, 1.0 / 60);
        Assert.False(realTween.IsActive);
    }

    [Fact]
    public void ScaledTween_FollowsTheTimeScale()
    {
        _host.Time.TimeScale = 0.5f;
        var value = 0f;
        Tween.Value(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear);

        _host.Tick(0.25);
        Assert.Equal(0.125f, value, 5);
    }

    [Fact]
    public void RealTimeTweens_AdvanceAfterTheScaledOnesOfTheSamePass()
    {
        var order = new List<string>();
        // Made first but expected last: the clock a tween follows outranks creation order.
        Tween.Value(0f, 1f, 1f, _ => order.Add("real")).SetUpdate(true);
        Tween.Value(0f, 1f, 1f, _ => order.Add("scaled"));

        _host.Tick(Frame);

        Assert.Equal(["scaled", "real"], order);
    }

    [Fact]
    public void Pause_StopsTheClockUntilPlay()
    {
        var value = 0f;
        var tween = Tween.Value(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear);
        _host.Tick(0.25);

        // Paused time is dropped, not caught up: of 0.75 s ticked, Elapsed counts 0.5.
        tween.Pause();
        _host.Tick(0.25);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        Assert.Equal(0.25f, value, 5);

        tween.Play();
        _host.Tick(0.25);
        Assert.True(tween.IsPlaying);
        Assert.Equal(0.5f, value, 5);
        Assert.Equal(0.5f, tween.Elapsed, 5);
    }

    [Fact]
    public void Tween_YieldedByARoutine_ResumesItAfterCompletion()
    {
        var tween = Tween.Value(0f, 1f, 0.1f, _ => { });
        var resumedAt = -1L;
        _host.Routines.Start(Wait());

        _host.RunFrames(20, 0.02);

        Assert.False(tween.IsActive);
        // Five steps of 0.02 s complete the tween in frame 5; the waiting routine goes on one
        // frame later.
        Assert.Equal(6, resumedAt);

        IEnumerator<object?> Wait()
        {
            yield return tween;
            resumedAt = _host.Time.FrameCount;
        }
    }

    private sealed class TweenMaker : Behaviour
    {
        private bool _made;

        public Func<Tween>? Make { get; set; }

        public float Value { get; set; }

        protected override void Update()
        {
            // Make is assigned after the component is added, so it can be null. _made limits the
            // component to one tween, as a second would also write Value.
            if (_made || Make is null)
                return;
            _made = true;
            Make();
        }
    }
}
