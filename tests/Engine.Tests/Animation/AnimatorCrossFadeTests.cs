/*
 * Checks how the animator blends between states by ticking a rig with fixed time steps and reading
 * the arm's angle and the state information after each step. The clips hold or sweep the arm about
 * one axis, so a blend's progress can be read straight from the angle. A fade's duration is given
 * as a fraction of the target state's length, and the seconds in each test follow from that. With
 * no state requested, the first one added to the controller plays.
 */
using Engine.Animation;
using Engine.Logging;

namespace Engine.Tests.Animation;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which keeps tests that touch shared
/// static state apart.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class AnimatorCrossFadeTests
{
    /// <summary>
    /// Three looping states with constant poses of 0°, 90° and -60°. Their lengths differ, so a
    /// duration scaled by the wrong state's length would show.
    /// </summary>
    private static AnimatorController TwoHolds()
    {
        var controller = new AnimatorController();
        controller.AddState("A", AnimationRig.Hold("A", 2f, loop: true, armDegrees: 0f));
        controller.AddState("B", AnimationRig.Hold("B", 0.8f, loop: true, armDegrees: 90f));
        controller.AddState("C", AnimationRig.Hold("C", 1f, loop: true, armDegrees: -60f));
        return controller;
    }

    [Fact]
    public void CrossFade_QuarterOfTargetLength_WeightsAndPoseFollowElapsedTime()
    {
        using var rig = new AnimationRig(TwoHolds());
        rig.Tick(0.125);
        Assert.Equal(0f, rig.ArmAngle, 3);

        // 0.25 × B's 0.8 s = 0.2 s.
        rig.Animator.CrossFade("Base Layer.B", 0.25f);
        rig.Tick(0.05);
        Assert.True(rig.Animator.IsInTransition());
        // 0.05 s of 0.2 s is a quarter of the way, and a quarter of 90° is 22.5°.
        var transition = rig.Animator.GetAnimatorTransitionInfo();
        Assert.Equal(0.2f, transition.Duration, 4);
        Assert.Equal(0.25f, transition.NormalizedTime, 3);
        Assert.Equal(22.5f, rig.ArmAngle, 1);

        rig.Tick(0.05);
        Assert.Equal(0.5f, rig.Animator.GetAnimatorTransitionInfo().NormalizedTime, 3);
        Assert.Equal(45f, rig.ArmAngle, 1);
        // Until the fade ends, the state being left is still the current one and the target is the
        // next one.
        Assert.True(rig.Animator.GetCurrentStateInfo().IsName("A"));
        var next = rig.Animator.GetNextStateInfo();
        Assert.True(next.IsName("Base Layer.B"));
        // B's clock starts with the fade, so it has run 0.1 s; the 0.125 s that A played before do
        // not count.
        Assert.Equal(0.1f / 0.8f, next.NormalizedTime, 3);

        rig.Tick(0.1);
        Assert.False(rig.Animator.IsInTransition());
        Assert.True(rig.Animator.GetCurrentStateInfo().IsName("B"));
        Assert.Equal(90f, rig.ArmAngle, 1);
    }

    [Theory]
    [InlineData("Base Layer.B")]
    [InlineData("B")]
    public void CrossFade_ByNameOrHash_ReachesTheState(string name)
    {
        using var byName = new AnimationRig(TwoHolds());
        byName.Animator.CrossFade(name, 0.5f);
        // The fade takes 0.5 × 0.8 s = 0.4 s, and two frames of 0.25 s carry it past its end.
        byName.Host.RunFrames(2, 0.25);
        Assert.True(byName.Animator.GetCurrentStateInfo().IsName("B"));
        Assert.Equal(Animator.StringToHash("Base Layer.B"), byName.Animator.GetCurrentStateInfo().FullPathHash);
        // Ends the first host before the second rig creates its own. The using declaration calls
        // Dispose again at the end of the method, so disposing twice has to be harmless.
        byName.Dispose();

        using var byHash = new AnimationRig(TwoHolds());
        // The hash is taken of the name as given, so both the full path's hash and the short
        // name's must find the state.
        byHash.Animator.CrossFade(Animator.StringToHash(name), 0.5f);
        byHash.Host.RunFrames(2, 0.25);
        Assert.True(byHash.Animator.GetCurrentStateInfo().IsName("B"));
    }

    [Fact]
    public void CrossFade_WithTimeOffset_StartsTargetThere()
    {
        var controller = new AnimatorController();
        controller.AddState("Still", AnimationRig.Hold("Still", 1f, loop: true, armDegrees: 0f));
        controller.AddState("Sweep", AnimationRig.Sweep("Sweep", 1f, loop: false, endDegrees: 80f));
        using var rig = new AnimationRig(controller);

        // The offset is a fraction of the target's length. The fade lasts 0.1 s, during which the
        // sweep moves on from 0.5 to 0.6, and 0.6 × 80° = 48°.
        rig.Animator.CrossFade("Sweep", 0.1f, -1, normalizedTimeOffset: 0.5f);
        rig.Tick(0.1);

        var info = rig.Animator.GetCurrentStateInfo();
        Assert.True(info.IsName("Sweep"));
        Assert.Equal(0.6f, info.NormalizedTime, 3);
        Assert.Equal(48f, rig.ArmAngle, 1);
    }

    [Fact]
    public void CrossFade_InterruptingAnother_StartsFromThePoseOnScreen()
    {
        using var rig = new AnimationRig(TwoHolds());
        rig.Animator.CrossFade("B", 0.25f);
        rig.Tick(0.1);
        Assert.Equal(45f, rig.ArmAngle, 1);

        // C lasts 1 s: 0.2 × 1 s = 0.2 s, from the 45° on screen towards −60°.
        rig.Animator.CrossFade("C", 0.2f);
        rig.Tick(0.1);
        // Halfway from 45° to -60° is -7.5°. Starting from A's pose would give -30°, from B's 15°.
        Assert.Equal(-7.5f, rig.ArmAngle, 1);
        Assert.True(rig.Animator.GetNextStateInfo().IsName("C"));

        rig.Tick(0.1);
        Assert.False(rig.Animator.IsInTransition());
        Assert.Equal(-60f, rig.ArmAngle, 1);
    }

    [Fact]
    public void CrossFade_ToTheStateAlreadyHeadedFor_KeepsTheTransitionGoing()
    {
        using var rig = new AnimationRig(TwoHolds());
        rig.Animator.CrossFade("B", 0.25f);
        rig.Tick(0.1);
        rig.Animator.CrossFade("B", 0.25f);
        rig.Tick(0.05);
        // 0.1 s + 0.05 s of 0.2 s is 0.75. Had the second call restarted the fade, this would be
        // 0.25.
        Assert.Equal(0.75f, rig.Animator.GetAnimatorTransitionInfo().NormalizedTime, 3);
    }

    [Fact]
    public void Play_SwitchesAtOnceWithoutBlending()
    {
        using var rig = new AnimationRig(TwoHolds());
        rig.Animator.CrossFade("B", 0.25f);
        rig.Tick(0.05);
        rig.Animator.Play("C");
        rig.Tick(0.05);
        Assert.False(rig.Animator.IsInTransition());
        Assert.Equal(-60f, rig.ArmAngle, 1);
        // C starts from its beginning when played: 0.05 s of its 1 s, with nothing carried over
        // from the abandoned fade.
        Assert.Equal(0.05f, rig.Animator.GetCurrentStateInfo().NormalizedTime, 3);
    }

    /// <summary>
    /// The cases are a missing state in a known layer, a known state under an unknown layer name,
    /// and a known state with a layer index that does not exist.
    /// </summary>
    [Theory]
    [InlineData("Base Layer.Missing", -1)]
    [InlineData("Other Layer.B", -1)]
    [InlineData("B", 1)]
    public void CrossFade_UnknownStateOrLayer_WarnsAndKeepsPlaying(string name, int layer)
    {
        using var rig = new AnimationRig(TwoHolds());
        // Capturing has to begin before the call, because the warning is looked for in what was
        // logged since.
        using var log = new LogCapture();
        rig.Animator.CrossFade(name, 0.1f, layer);
        rig.Tick(0.1);
        Assert.True(log.Contains(LogLevel.Warning, "CrossFade"));
        Assert.False(rig.Animator.IsInTransition());
        Assert.True(rig.Animator.GetCurrentStateInfo().IsName("A"));
    }

    [Fact]
    public void OneShotState_PastItsEnd_HoldsTheLastPoseAndCountsOn()
    {
        var controller = new AnimatorController();
        controller.AddState("Sweep", AnimationRig.Sweep("Sweep", 0.5f, loop: false, endDegrees: 80f));
        using var rig = new AnimationRig(controller);
        rig.Tick(0.25);
        Assert.Equal(40f, rig.ArmAngle, 1);
        rig.Tick(0.3);
        rig.Tick(0.2);
        Assert.Equal(80f, rig.ArmAngle, 1);
        var info = rig.Animator.GetCurrentStateInfo();
        // 0.25 + 0.3 + 0.2 = 0.75 s over a length of 0.5 s gives 1.5: the time runs on past 1
        // while the pose stays at the last key.
        Assert.Equal(1.5f, info.NormalizedTime, 3);
        Assert.False(info.Loop);
        Assert.Equal(0.5f, info.Length, 4);
    }

    [Fact]
    public void ExitState_WhenOneShotEnds_CrossFadesThere()
    {
        var controller = new AnimatorController();
        // The exit fade is also scaled by its target: 0.5 × Rest's 1 s = 0.5 s.
        controller.AddState("Once", AnimationRig.Hold("Once", 0.5f, loop: false, armDegrees: 30f)).SetExit("Rest", 0.5f);
        controller.AddState("Rest", AnimationRig.Hold("Rest", 1f, loop: true, armDegrees: 0f));
        using var rig = new AnimationRig(controller);
        rig.Tick(0.25);
        Assert.False(rig.Animator.IsInTransition());
        rig.Tick(0.25);
        // The tick that reaches the end at 0.5 s already starts the exit. The next 0.25 s is half
        // the fade, so the arm stands at 15°.
        Assert.True(rig.Animator.GetNextStateInfo().IsName("Rest"));
        rig.Tick(0.25);
        Assert.Equal(15f, rig.ArmAngle, 1);
        rig.Tick(0.25);
        Assert.True(rig.Animator.GetCurrentStateInfo().IsName("Rest"));
    }

    [Fact]
    public void ExitState_EndReachedWhileStillBlendingIn_ExitsOnceTheBlendIsDone()
    {
        var controller = new AnimatorController();
        controller.AddState("Start", AnimationRig.Hold("Start", 1f, loop: true, armDegrees: 0f));
        controller.AddState("Once", AnimationRig.Hold("Once", 0.25f, loop: false, armDegrees: 30f)).SetExit("Start", 0f);
        using var rig = new AnimationRig(controller);
        // 2 × 0.25 s: the cross-fade outlasts the state it leads to.
        rig.Animator.CrossFade("Once", 2f);
        // Four frames of 0.125 s finish the 0.5 s fade. Once reached its own end at 0.25 s, midway
        // through, and the exit had to wait; the extra tick then leaves for Start at once, as the
        // exit fade has zero length.
        rig.Host.RunFor(0.5, 0.125);
        rig.Tick(0.125);
        Assert.True(rig.Animator.GetCurrentStateInfo().IsName("Start"));
    }
}
