/*
 * Checks what happens when tweens are stopped, completed, set up wrongly or lose their target.
 * Tests make a tween, in many cases run a tick so that it has started, act on it through its
 * handle or by target through Tweening, and then compare the callbacks raised and their order. A
 * handle stays usable after its tween has ended. Active tweens are static state that ends with the
 * host, so the class joins the shared collection and disposes its host after each case.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Scenes;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

[Collection(StaticStateCollection.Name)]
public sealed class TweenControlTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Kill_WithoutComplete_StopsWhereItIsAndRaisesOnlyOnKill()
    {
        var value = 0f;
        var log = new List<string>();
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        _host.Tick(0.25);

        tween.Kill();
        // A further tick shows that nothing writes the value after the kill; it stays at 0.25.
        _host.Tick(0.25);

        Assert.Equal(0.25f, value, 5);
        Assert.Equal(["kill"], log);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void Kill_WithComplete_AppliesTheEndThenRaisesOnCompleteBeforeOnKill()
    {
        var value = 0f;
        var log = new List<string>();
        var tween = Tween.To(() => value, v => value = v, 1f, 1f)
            .OnComplete(() => log.Add($"complete {value}"))
            .OnKill(() => log.Add("kill"));
        _host.Tick(0.25);

        // The end value is written first, as "complete 1" shows, then OnComplete runs, then
        // OnKill.
        tween.Kill(complete: true);

        Assert.Equal(["complete 1", "kill"], log);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Complete_BeforeTheFirstPass_ReadsTheStartAndLandsOnTheEnd()
    {
        var value = 3f;
        var log = new List<string>();
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetDelay(5f).SetLoops(2, LoopType.Yoyo).SetRelative()
            .OnStart(() => log.Add("start"))
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"));

        // Skips the 5 s delay and plays everything at once. The relative end is 3 + 1 = 4, but the
        // second yoyo loop goes back, so the value lands on 3 again. Elapsed is two loops of 1 s,
        // without the delay.
        tween.Complete();

        Assert.Equal(["start", "step", "step", "complete"], log);
        Assert.Equal(3f, value);
        Assert.False(tween.IsActive);
        Assert.Equal(2f, tween.Elapsed);
    }

    [Fact]
    public void Complete_OfAnEndlessTween_HasNoEffect()
    {
        var tween = Tween.Value(0f, 1f, 1f, _ => { }).SetLoops(-1);

        // An endless tween has no end to jump to, so it simply plays on.
        tween.Complete();
        _host.Tick(0.1);

        Assert.True(tween.IsActive);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void Kill_OfADeadTween_IsHarmless()
    {
        var kills = 0;
        var completes = 0;
        var tween = Tween.Value(0f, 1f, 0.1f, _ => { }).OnKill(() => kills++).OnComplete(() => completes++);
        // This tick finishes the tween and raises both callbacks once. The calls below on the dead
        // handle must not raise them again.
        _host.Tick(0.1);

        tween.Kill();
        tween.Kill(complete: true);
        tween.Complete();
        tween.Play();

        Assert.Equal(1, kills);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillByTarget_KillsEveryTweenOfThatTargetAndCountsThem()
    {
        var node = new SceneObject("ball").Node;
        var other = new SceneObject("other").Node;
        var key = new object();
        var move = node.TweenPosition(new Vector3(1, 0, 0), 1f);
        var scale = node.TweenScale(2f, 1f);
        var value = Tween.Value(0f, 1f, 1f, _ => { }, key);
        var set = Tween.Value(0f, 1f, 1f, _ => { }).SetTarget(key);
        var untouched = other.TweenPosition(Vector3.One, 1f);
        _host.Tick(0.1);

        // A target counts the same whether it comes from the node, the factory argument or
        // SetTarget. The return value is the number killed, so a second call for the node gives 0.
        Assert.Equal(2, Tweening.Kill(node));
        Assert.Equal(2, Tweening.Kill(key));
        Assert.Equal(0, Tweening.Kill(node));

        Assert.False(move.IsActive || scale.IsActive || value.IsActive || set.IsActive);
        Assert.True(untouched.IsActive);
        Assert.False(Tweening.IsTweening(node));
        Assert.True(Tweening.IsTweening(other));
    }

    [Fact]
    public void KillByTarget_WithComplete_CompletesFiniteTweensButNotTweensMadeByTheirCallbacks()
    {
        var node = new SceneObject("coin").Node;
        Tween? follower = null;
        var move = node.TweenLocalPosition(new Vector3(0, 5, 0), 1f)
            .OnComplete(() => follower = node.TweenLocalPosition(Vector3.Zero, 1f));
        var spin = node.TweenLocalEulerAngles(new Vector3(0, 360, 0), 1f).SetRelative().SetLoops(-1);

        // Both tweens count, though the endless spin is only killed, not completed. The follower
        // has the same target but is made during this call, and the call covers only tweens that
        // existed before it.
        Assert.Equal(2, Tweening.Kill(node, complete: true));

        Assert.Equal(new Vector3(0, 5, 0), node.LocalPosition);
        Assert.False(move.IsActive);
        Assert.False(spin.IsActive);
        Assert.NotNull(follower);
        Assert.True(follower.IsActive);
    }

    [Fact]
    public void OnComplete_ThatKillsItsOwnTarget_EndsTheTweenWithOneOnKill()
    {
        var coin = new SceneObject("coin");
        var log = new List<string>();
        var other = coin.Node.TweenScale(2f, 5f).OnKill(() => log.Add("other kill"));
        // A tween still counts as alive inside its own OnComplete, so Kill returns 2. The text is
        // added only after Kill returns, which puts both kill entries before it in the log.
        coin.Node.TweenLocalPosition(Vector3.One, 0.1f)
            .OnComplete(() => log.Add($"complete, killed {Tweening.Kill(coin.Node)}"))
            .OnKill(() => log.Add("kill"));

        _host.Tick(0.1);

        Assert.Equal(["other kill", "kill", "complete, killed 2"], log);
        Assert.False(other.IsActive);
        Assert.Equal(0, Tweening.ActiveCount);
    }

    [Fact]
    public void KillInsideOnStepComplete_StopsTheRemainingLoops()
    {
        var steps = 0;
        var completes = 0;
        Tween? tween = null;
        tween = Tween.Value(0f, 1f, 0.1f, _ => { }).SetLoops(5)
            .OnStepComplete(() =>
            {
                // A frame of 0.25 s spans two loops of 0.1 s, so the kill comes in the middle of
                // the first frame. The three frames would be long enough for all five loops, so a
                // count of 2 shows that the rest were dropped.
                if (++steps == 2)
                    tween!.Kill();
            })
            .OnComplete(() => completes++);

        _host.RunFrames(3, 0.25);

        Assert.Equal(2, steps);
        Assert.Equal(0, completes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void CompleteByTarget_CompletesOnlyThatTargetsTweens()
    {
        var node = new SceneObject("bar").Node;
        var key = new object();
        var fill = 0f;
        node.TweenScale(3f, 1f);
        Tween.To(() => fill, v => fill = v, 0.7f, 0.2f, key);

        // Only the tween with this key is counted and completed; the node's scale tween keeps
        // running.
        Assert.Equal(1, Tweening.Complete(key));

        Assert.Equal(0.7f, fill);
        Assert.True(Tweening.IsTweening(node));
    }

    [Fact]
    public void DestroyedTarget_StopsItsTweenWithoutThrowingOrCompleting()
    {
        var obj = new SceneObject("word");
        var log = new List<string>();
        var tween = obj.Node.TweenScale(2f, 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        _host.Tick(0.1);

        SceneObject.Destroy(obj);
        _host.Tick(0.1);
        // Read after the tick that follows the destroy, so that one more tick would reveal any
        // later write. The log holds "kill" without "complete".
        var scaleAfterDestroy = obj.Node.LocalScale;
        _host.Tick(0.1);

        Assert.False(tween.IsActive);
        Assert.Equal(["kill"], log);
        Assert.Equal(scaleAfterDestroy, obj.Node.LocalScale);
    }

    [Fact]
    public void DestroyedComponentTarget_StopsAGetterSetterTween()
    {
        var obj = new SceneObject("text");
        var label = obj.AddComponent<Label>();
        // The getter and setter are plain delegates, so passing the label as target is what ties
        // the tween to its life.
        var tween = Tween.To(() => label.Alpha, a => label.Alpha = a, 0f, 1f, label);
        _host.Tick(0.1);

        SceneObject.Destroy(label);
        _host.Tick(0.1);
        _host.Tick(0.1);

        Assert.False(tween.IsActive);
        Assert.True(obj.IsAlive);
    }

    [Fact]
    public void ThrowingCallback_IsLoggedAndStopsOnlyItsTween()
    {
        using var log = new LogCapture();
        var healthy = 0f;
        // Throws on the first tick, which ends this tween. That is why two ticks leave a single
        // error in the log, while the other tween reaches 0.5.
        var broken = Tween.Value(0f, 1f, 1f, _ => { }).OnUpdate(() => throw new InvalidOperationException("boom"));
        Tween.Value(0f, 1f, 1f, v => healthy = v).SetEase(Ease.Linear);

        _host.Tick(0.25);
        _host.Tick(0.25);

        Assert.False(broken.IsActive);
        Assert.Equal(0.5f, healthy, 5);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Settings_AfterStart_AreRefusedWithAClearError()
    {
        var tween = Tween.Value(0f, 1f, 1f, _ => { });
        _host.Tick(0.1);

        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => tween.SetLoops(2));
        Assert.Throws<InvalidOperationException>(() => tween.SetRelative());
        // The ease may still change on a running tween, so this call must not throw.
        tween.SetEase(Ease.InCubic);
    }

    /// <summary>
    /// NaN needs its own case, because it compares false with every number and would slip past a
    /// plain check for negative values.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Factory_WithABadDuration_ThrowsAndAddsNothing(float duration)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Value(0f, 1f, duration, _ => { }));

        _host.Tick(0.1);
        // The bad duration is refused before the tween is registered, so nothing is left to run.
        Assert.Equal(0, Tweening.ActiveCount);
    }

    /// <summary>
    /// -1 is the marker for endless loops, so -2 is the nearest negative count that must be
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void SetLoops_WithANonsenseCount_Throws(int loops) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Value(0f, 1f, 1f, _ => { }).SetLoops(loops));

    [Fact]
    public void HostDispose_DropsTweensWithoutCallbacks()
    {
        var kills = 0;
        var tween = Tween.Value(0f, 1f, 1f, _ => { }).OnKill(() => kills++);

        // The test class disposes the same host again afterwards, so a second Dispose has to be
        // harmless.
        _host.Dispose();

        Assert.False(tween.IsActive);
        Assert.Equal(0, kills);
        // Killing by target still works with no host left, and finds nothing.
        Assert.Equal(0, Tweening.Kill(new object()));
    }

    [Fact]
    public void NewHost_StartsWithoutTheTweensOfTheLastOne()
    {
        Tween.Value(0f, 1f, 1f, _ => { });
        // The old host goes before the new one is made; the tween left running must not show up in
        // the new count.
        _host.Dispose();

        using var next = new EngineHost();
        Assert.Equal(0, Tweening.ActiveCount);
    }

    /// <summary>
    /// A small component with one value to tween, so that a component can be destroyed while its
    /// scene object lives on.
    /// </summary>
    private sealed class Label : Behaviour
    {
        public float Alpha { get; set; } = 1f;
    }
}
