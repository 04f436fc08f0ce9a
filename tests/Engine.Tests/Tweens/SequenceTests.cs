/*
 * Checks how a sequence places tweens, intervals and callbacks on one timeline and plays them as a
 * unit. Tests build a sequence, step the host by hand, and then look at the tweened values or at
 * _log, where callbacks write in the order they ran. The Linear helper keeps expected values
 * simple fractions of the time passed. A sequence has to be put together before it plays:
 * afterwards it refuses more items, and a tween that has joined one refuses new timing.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

[Collection(StaticStateCollection.Name)]
public sealed class SequenceTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Append_PlaysTweensOneAfterAnotherFromWhereTheLastLeftOff()
    {
        var value = 0f;
        var sequence = Tweening.Sequence()
            .Append(Linear(() => value, v => value = v, 10f, 0.5f))
            .Append(Linear(() => value, v => value = v, 20f, 0.5f));

        _host.Tick(0.25);
        Assert.Equal(5f, value, 4);
        _host.Tick(0.25);
        _host.Tick(0.25);
        // The second tween reads its start when its turn comes, so it runs from 10 to 20 and is at
        // 15 halfway. A start read while building would have been 0, giving 10 here.
        Assert.Equal(15f, value, 4);
        _host.Tick(0.25);

        Assert.Equal(20f, value);
        Assert.Equal(1f, sequence.Duration);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void LongFrame_RunsEndsCallbacksAndStartsInTimelineOrder()
    {
        var value = 0f;
        Tweening.Sequence()
            .Append(Linear(() => value, v => value = v, 10f, 0.2f).OnComplete(() => _log.Add($"first done {value}")))
            .AppendCallback(() => _log.Add($"callback {value}"))
            .Append(Linear(() => value, v => value = v, 20f, 0.2f)
                .OnStart(() => _log.Add($"second start {value}"))
                .OnComplete(() => _log.Add($"second done {value}")))
            .OnComplete(() => _log.Add("sequence done"));

        // One frame crosses the end of the first tween and the callback, both at 0.2 s, and then
        // 0.1 s of the second tween: 10 plus half of 10 is 15. The logged values show that the
        // first tween reached its end before the second read its start.
        _host.Tick(0.3);

        Assert.Equal(15f, value, 4);
        Assert.Equal(["first done 10", "callback 10", "second start 10"], _log);

        _host.Tick(0.1);
        Assert.Equal(["first done 10", "callback 10", "second start 10", "second done 20", "sequence done"], _log);
    }

    [Fact]
    public void Join_RunsWithThePreviousAppendedItem()
    {
        var a = 0f;
        var b = 0f;
        // Join uses the start of the last appended item, 0.5 s, and not its end. At 0.75 s both
        // tweens have run for 0.25 s: a quarter of a, half of b. The duration stays 0.5 + 1, as b
        // ends earlier.
        var sequence = Tweening.Sequence()
            .AppendInterval(0.5f)
            .Append(Linear(() => a, v => a = v, 1f, 1f))
            .Join(Linear(() => b, v => b = v, 1f, 0.5f));

        _host.RunFrames(3, 0.25);

        Assert.Equal(0.25f, a, 4);
        Assert.Equal(0.5f, b, 4);
        Assert.Equal(1.5f, sequence.Duration);
    }

    [Fact]
    public void Insert_PlacesAtAnAbsoluteTimeAndMayLengthenTheSequence()
    {
        var a = 0f;
        var b = 0f;
        var sequence = Tweening.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, 1f))
            .Insert(0.75f, Linear(() => b, v => b = v, 1f, 0.5f));

        _host.RunFrames(3, 0.25);
        // At 0.75 s the inserted tween is just at its start. It ends at 0.75 + 0.5 = 1.25, past
        // the appended tween, and that sets the duration.
        Assert.Equal(0f, b);
        _host.Tick(0.25);
        Assert.Equal(0.5f, b, 4);
        Assert.Equal(1.25f, sequence.Duration);
    }

    [Fact]
    public void Callbacks_RunOnceAtTheirTimesInOrder()
    {
        var sequence = Tweening.Sequence()
            .AppendCallback(() => _log.Add($"first {_host.Time.FrameCount}"))
            .AppendInterval(0.3f)
            .AppendCallback(() => _log.Add($"after interval {_host.Time.FrameCount}"))
            .InsertCallback(0.6f, () => _log.Add($"late {_host.Time.FrameCount}"))
            .InsertCallback(0.2f, () => _log.Add($"inserted early {_host.Time.FrameCount}"));

        // Each callback fires in the first frame that reaches its time: 0 in frame 1, 0.2 in frame
        // 2 (0.25 s), 0.3 in frame 3 (0.375 s) and 0.6 in frame 5 (0.625 s). Time decides the
        // order, not the order of adding. The callback at 0.6 also lengthens the sequence from
        // 0.3.
        _host.RunFrames(6, 0.125);

        Assert.Equal(["first 1", "inserted early 2", "after interval 3", "late 5"], _log);
        Assert.Equal(0.6f, sequence.Duration, 6);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void DelayedCall_FiresAfterItsDelayInScaledOrRealTime()
    {
        _host.Time.TimeScale = 0f;
        Tweening.DelayedCall(0.1f, () => _log.Add("scaled"));
        Tweening.DelayedCall(0.1f, () => _log.Add("real"), ignoreTimeScale: true);

        // Scaled time stands still here, so the scaled call gains nothing from these frames and
        // needs its full 0.1 s once the scale is 1 again.
        _host.RunFrames(5, 0.02);
        Assert.Equal(["real"], _log);
        _host.Time.TimeScale = 1f;
        _host.RunFrames(5, 0.02);
        Assert.Equal(["real", "scaled"], _log);
    }

    [Fact]
    public void NestedTweenDelay_ShiftsItWithinItsSlot()
    {
        var value = 0f;
        // The delay becomes part of the slot, so the sequence lasts 0.5 + 0.5 = 1 s and the value
        // first moves after 0.5 s.
        var sequence = Tweening.Sequence().Append(Linear(() => value, v => value = v, 1f, 0.5f).SetDelay(0.5f));

        _host.Tick(0.25);
        _host.Tick(0.25);
        Assert.Equal(0f, value);
        _host.Tick(0.25);
        Assert.Equal(0.5f, value, 4);
        Assert.Equal(1f, sequence.Duration);
    }

    [Fact]
    public void RestartLoops_RewindToTheStartValuesAndRunCallbacksEveryLoop()
    {
        var value = 0f;
        var sequence = Tweening.Sequence()
            .Append(Linear(() => value, v => value = v, 10f, 0.5f).OnComplete(() => _log.Add("leg")))
            .AppendCallback(() => _log.Add("end"))
            .InsertCallback(0.05f, () => _log.Add("early"))
            .SetLoops(3)
            .OnStepComplete(() => _log.Add("loop"));

        _host.Tick(0.3);
        // This tick goes from 0.3 to 0.6 s, past the loop end at 0.5 and the early callback of the
        // next loop at 0.55. OnStepComplete comes after what the same frame reaches in the next
        // loop, so "early" is logged before "loop". The value is rewound to 0 and then runs 0.1 of
        // 0.5 s, giving 2.
        _host.Tick(0.3);
        Assert.Equal(2f, value, 4);
        _host.RunFrames(3, 0.3);

        Assert.Equal(10f, value);
        Assert.False(sequence.IsActive);
        Assert.Equal(["early", "leg", "end", "early", "loop", "leg", "end", "early", "loop", "leg", "end", "loop"], _log);
    }

    [Fact]
    public void RestartLoops_LeaveLaterTweensOfTheSameValueAloneUntilTheTimelineReachesThem()
    {
        var hand = 1f;
        var marker = 1f;
        var seen = new List<(float Hand, float Marker)>();
        Tweening.Sequence()
            .Append(Linear(() => hand, v => hand = v, 0.9f, 0.5f))
            .Append(Linear(() => marker, v => marker = v, 1.5f, 0.5f))
            .AppendInterval(0.5f)
            .Append(Linear(() => hand, v => hand = v, 1f, 0.5f))
            .Join(Linear(() => marker, v => marker = v, 1f, 0.5f))
            .SetLoops(2)
            .OnUpdate(() => seen.Add((hand, marker)));

        // One round lasts 2 s, or eight frames, so 16 frames play both rounds.
        _host.RunFrames(16, 0.25);

        // The second round repeats the first: the returning tweens, started last round, wait for their slot.
        Assert.Equal(16, seen.Count);
        Assert.Equal(seen[..8], seen[8..]);
        // A quarter second into round two, hand is halfway from 1 to 0.9 and marker is untouched.
        // A marker of 1.5 would mean that the returning tween had written its start value before
        // its slot.
        Assert.Equal((0.95f, 1f), (MathF.Round(seen[8].Hand, 4), MathF.Round(seen[8].Marker, 4)));
    }

    [Fact]
    public void YoyoLoops_PlayTheTimelineBackwardOnOddLoops()
    {
        var node = new SceneObject("row").Node;
        var seen = new List<float>();
        Tweening.Sequence()
            .Append(node.TweenLocalPositionX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(node.TweenLocalPositionY(1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo)
            .OnUpdate(() => seen.Add(node.LocalPosition.X + node.LocalPosition.Y));

        _host.RunFrames(8, 0.25);

        // X and then Y grow to 1 in the first loop, so the sum climbs to 2, and the second loop
        // takes it back to 0. Halves are exact in binary, so no tolerance is needed.
        Assert.Equal([0.5f, 1f, 1.5f, 2f, 1.5f, 1f, 0.5f, 0f], seen);
        Assert.Equal(Vector3.Zero, node.LocalPosition);
    }

    [Fact]
    public void SequenceInRealTime_DrivesItsTweensWhileTheGameIsPaused()
    {
        _host.Time.TimeScale = 0f;
        var value = 0f;
        // Only the sequence is set to real time; the nested tween follows it although the time
        // scale is 0.
        Tweening.Sequence().Append(Linear(() => value, v => value = v, 1f, 0.5f)).SetUpdate(true);

        _host.Tick(0.25);

        Assert.Equal(0.5f, value, 4);
    }

    [Fact]
    public void NestedTween_IsOwnedBySequence()
    {
        var value = 0f;
        var inner = Linear(() => value, v => value = v, 1f, 1f).OnKill(() => _log.Add("inner killed"));
        var sequence = Tweening.Sequence().Append(inner);
        _host.Tick(0.25);

        // Calls on a tween owned by a sequence have no effect: the sequence alone moves it, so the
        // next tick takes the value from 0.25 to 0.5 as usual.
        inner.Pause();
        inner.Complete();
        _host.Tick(0.25);
        Assert.Equal(0.5f, value, 4);
        Assert.Same(sequence, inner.Owner);
        // The nested tween is not counted beside its sequence.
        Assert.Equal(1, Tweening.ActiveCount);

        sequence.Kill();
        Assert.False(inner.IsActive);
        Assert.Equal(["inner killed"], _log);
    }

    [Fact]
    public void KillByTarget_RemovesANestedTweenAndTheSequencePlaysOn()
    {
        var node = new SceneObject("coin").Node;
        var other = 0f;
        var sequence = Tweening.Sequence()
            .Append(node.TweenLocalPosition(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear))
            .Join(Linear(() => other, v => other = v, 1f, 1f));
        _host.Tick(0.25);

        Assert.True(Tweening.IsTweening(node));
        // The nested tween is found by the node it was made for. The node stays at a quarter of 4
        // units, while the joined tween goes on to 0.5.
        Assert.Equal(1, Tweening.Kill(node));
        _host.Tick(0.25);

        Assert.Equal(1f, node.LocalPosition.X, 4);
        Assert.Equal(0.5f, other, 4);
        Assert.True(sequence.IsActive);
    }

    [Fact]
    public void CompleteOfASequence_FinishesEveryItemInOrder()
    {
        var value = 0f;
        // Completed before any tick. The logged values show that each tween is at its end before
        // the next item runs: 1 at the callback, 2 at OnComplete.
        Tweening.Sequence()
            .Append(Linear(() => value, v => value = v, 1f, 1f))
            .AppendCallback(() => _log.Add($"callback {value}"))
            .Append(Linear(() => value, v => value = v, 2f, 1f))
            .OnComplete(() => _log.Add($"complete {value}"))
            .Complete();

        Assert.Equal(["callback 1", "complete 2"], _log);
    }

    [Fact]
    public void NestedSequence_PlaysInsideItsParent()
    {
        var value = 0f;
        var inner = Tweening.Sequence()
            .Append(Linear(() => value, v => value = v, 1f, 0.5f))
            .AppendCallback(() => _log.Add("inner end"));
        Tweening.Sequence().AppendInterval(0.25f).Append(inner).AppendCallback(() => _log.Add("outer end"));

        _host.Tick(0.25);
        _host.Tick(0.25);
        Assert.Equal(0.5f, value, 4);
        // This tick reaches 0.75 s, where both end callbacks are due; the inner one goes first.
        _host.Tick(0.25);

        Assert.Equal(["inner end", "outer end"], _log);
    }

    [Fact]
    public void Append_OfAnUnfitTween_IsRefused()
    {
        var playing = Tweening.Sequence().AppendInterval(5f);
        var started = Tween.Value(0f, 1f, 1f, _ => { });
        var dead = Tween.Value(0f, 1f, 1f, _ => { });
        dead.Kill();
        var taken = Tween.Value(0f, 1f, 1f, _ => { });
        Tweening.Sequence().Append(taken);
        // Starts both the tween in started and the sequence in playing, which is what makes them
        // unfit below.
        _host.Tick(0.1);

        Assert.Throws<ArgumentException>(() => Tweening.Sequence().Append(started));
        Assert.Throws<ArgumentException>(() => Tweening.Sequence().Append(dead));
        Assert.Throws<ArgumentException>(() => Tweening.Sequence().Append(taken));
        // An endless tween has no end for a next item to follow, and a speed-based one has no
        // known length until it starts.
        Assert.Throws<ArgumentException>(() => Tweening.Sequence().Append(Tween.Value(0f, 1f, 1f, _ => { }).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => Tweening.Sequence().Append(Tween.Value(0f, 1f, 2f, _ => { }).SetSpeedBased()));
        var self = Tweening.Sequence();
        Assert.Throws<ArgumentException>(() => self.Append(self));
        // An unfit item gives an ArgumentException, but adding to a sequence that already plays is
        // an InvalidOperationException, as the fault lies in its state.
        Assert.Throws<InvalidOperationException>(() => playing.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => playing.Append(Tween.Value(0f, 1f, 1f, _ => { })));
    }

    [Fact]
    public void NestedTween_TimingCannotChangeAfterJoining()
    {
        var inner = Tween.Value(0f, 1f, 1f, _ => { });
        Tweening.Sequence().Append(inner);

        // Refused even before the first tick, because the sequence has already laid out its
        // timeline with this tween's length.
        Assert.Throws<InvalidOperationException>(() => inner.SetLoops(2));
        Assert.Throws<InvalidOperationException>(() => inner.SetDelay(1f));
    }

    /// <summary>
    /// Takes no start value: the getter supplies it when the tween starts, which lets appended
    /// tweens carry on from one another.
    /// </summary>
    private static Tweener<float> Linear(Func<float> getter, Action<float> setter, float end, float duration) =>
        Tween.To(getter, setter, end, duration).SetEase(Ease.Linear);
}
