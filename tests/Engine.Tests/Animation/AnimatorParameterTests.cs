/*
 * Checks how an Animator stores and reads float parameters, and how these steer overlays and state
 * changes, along with the rules for sharing a controller and for stopping playback. Each test
 * builds an AnimatorController, hands it to an AnimationRig and then reads the state info, the arm
 * angle or the log. The controller must be complete before the rig is built, because assigning it
 * to an animator locks it. Parameter writes take effect on the pose at the next tick.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Logging;

namespace Engine.Tests.Animation;

[Collection(StaticStateCollection.Name)]
public sealed class AnimatorParameterTests
{
    private static AnimatorController WithSpeedParameter()
    {
        var controller = new AnimatorController();
        // Speed has a default other than zero and HasBall has none, so a test can tell a kept
        // default from a value that was never set.
        controller.AddFloat("Speed", 0.25f);
        controller.AddFloat("HasBall");
        controller.AddState("Idle", AnimationRig.Hold("Idle", 1f, true, 0f));
        return controller;
    }

    [Theory]
    [InlineData("", 0x811C9DC5u)]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    public void StringToHash_KnownInputs_GivesTheirFnv1aValues(string name, uint expected) =>
        Assert.Equal(unchecked((int)expected), Animator.StringToHash(name));

    [Fact]
    public void StringToHash_NonAsciiName_HashesItsUtf8Bytes()
    {
        // "é" is C3 A9 in UTF-8.
        var expected = 2166136261u;
        // FNV-1a takes the exclusive or first and multiplies second; the product wraps at 32 bits.
        // Hashing UTF-16 units instead of these two bytes would give another id.
        foreach (var b in new byte[] { 0xC3, 0xA9 })
            expected = (expected ^ b) * 16777619u;
        Assert.Equal(unchecked((int)expected), Animator.StringToHash("é"));
    }

    [Fact]
    public void SetFloat_ByNameOrId_ReadsBackTheSameEitherWay()
    {
        using var rig = new AnimationRig(WithSpeedParameter());
        var id = Animator.StringToHash("HasBall");
        Assert.Equal(0.25f, rig.Animator.GetFloat("Speed"));

        // Writes by name and reads by id, then the reverse, which shows that both lead to one
        // stored value. Speed is read last to show that its neighbour was left alone.
        rig.Animator.SetFloat("HasBall", 1f);
        Assert.Equal(1f, rig.Animator.GetFloat(id));
        rig.Animator.SetFloat(id, 0.5f);
        Assert.Equal(0.5f, rig.Animator.GetFloat("HasBall"));
        Assert.Equal(0.25f, rig.Animator.GetFloat("Speed"));
    }

    [Fact]
    public void SetFloat_UnknownParameter_WarnsAndChangesNothing()
    {
        using var rig = new AnimationRig(WithSpeedParameter());
        using var log = new LogCapture();
        rig.Animator.SetFloat("Missing", 3f);
        // Reading an unknown parameter gives 0 and does not throw; the refused write of 3 has not
        // created it.
        Assert.Equal(0f, rig.Animator.GetFloat("Missing"));
        Assert.True(log.Contains(LogLevel.Warning, "parameter 'Missing' does not exist"));
        Assert.Equal(0.25f, rig.Animator.GetFloat("Speed"));
    }

    [Fact]
    public void TwoAnimatorsSharingAController_KeepTheirOwnValues()
    {
        var controller = WithSpeedParameter();
        using var rig = new AnimationRig(controller);
        // The controller supplies the definitions and defaults, while the values live in each
        // animator. A write through one must not show up in the other.
        var second = new Engine.Scenes.SceneObject("Second").AddComponent<Animator>();
        second.Controller = controller;
        rig.Animator.SetFloat("HasBall", 1f);
        Assert.Equal(0f, second.GetFloat("HasBall"));
    }

    [Fact]
    public void Controller_InUse_CannotChange()
    {
        var controller = WithSpeedParameter();
        using var rig = new AnimationRig(controller);
        Assert.Throws<InvalidOperationException>(() => controller.AddFloat("Late"));
        Assert.Throws<InvalidOperationException>(() => controller.AddState("Late", AnimationRig.Hold("Late", 1f, true, 0f)));
        // The lock reaches down from the controller to its states and to the clips they hold,
        // since animators sharing them would otherwise see a motion change while it plays.
        var state = controller.States[0];
        Assert.Throws<InvalidOperationException>(() => ((AnimationClip)state.Motion).SetRotationKey(HumanBodyBones.Head, 0.5f, 10f, 0f, 0f));
        Assert.Throws<InvalidOperationException>(() => state.SetExit("Idle", 0.1f));
    }

    [Fact]
    public void Controller_WithAMotionReadingAMissingParameter_IsRefusedOnAssignment()
    {
        var controller = new AnimatorController();
        // Adding the state succeeds although no parameter called Missing is declared; the check
        // comes when an animator takes the controller, once declarations are complete.
        controller.AddState("Run", new BlendTree1D("Run", "Missing", loop: true).Add(0f, AnimationRig.Hold("A", 1f, true, 0f)));
        // The rig starts with a valid controller so that the exception can only come from the
        // assignment inside the lambda.
        using var rig = new AnimationRig(WithSpeedParameter());
        var error = Assert.Throws<InvalidOperationException>(() => rig.Animator.Controller = controller);
        Assert.Contains("Missing", error.Message);
    }

    [Fact]
    public void OverlayWeight_FollowsItsParameter()
    {
        var controller = new AnimatorController();
        controller.AddFloat("HasBall");
        controller.AddState("Idle", AnimationRig.Hold("Idle", 1f, true, 0f))
            .SetOverlay(AnimationRig.Hold("Carry", 1f, true, -80f), [HumanBodyBones.LeftUpperArm], "HasBall");
        using var rig = new AnimationRig(controller);
        rig.Tick(0.1);
        Assert.Equal(0f, rig.ArmAngle, 1);
        rig.Animator.SetFloat("HasBall", 0.5f);
        rig.Tick(0.1);
        Assert.Equal(-40f, rig.ArmAngle, 1);
        rig.Animator.SetFloat("HasBall", 4f);
        rig.Tick(0.1);
        Assert.Equal(-80f, rig.ArmAngle, 1);
    }

    [Fact]
    public void ParameterTransition_WrittenAboveThreshold_CutsToTargetOnceAndNotWhileItStaysHigh()
    {
        var controller = new AnimatorController();
        controller.AddFloat("GetUp");
        controller.AddState("Idle", AnimationRig.Hold("Idle", 1f, true, 0f));
        // The clip does not loop, and its exit leads back to Idle without a fade, so the state
        // ends by itself after half a second.
        controller.AddState("GetUp", AnimationRig.Hold("GetUp", 0.5f, false, 70f)).SetExit("Idle", 0f);
        controller.AddParameterTransition("GetUp", 0.5f, "GetUp", 0f);
        using var rig = new AnimationRig(controller);

        rig.Animator.SetFloat("GetUp", 0.4f);
        rig.Tick(0.1);
        Assert.True(rig.Animator.GetCurrentStateInfo().IsName("Idle"));

        // It is the write that sets off the transition, not the value being high. The parameter
        // keeps its 1 afterwards and Idle is not left again until the next write.
        rig.Animator.SetFloat("GetUp", 1f);
        rig.Tick(0.1);
        Assert.True(rig.Animator.GetCurrentStateInfo().IsName("GetUp"));
        Assert.Equal(70f, rig.ArmAngle, 1);
        Assert.Equal(1f, rig.Animator.GetFloat("GetUp"));

        // With the earlier tick this makes 0.6 s, past the 0.5 s clip, so the exit has been taken.
        rig.Host.RunFor(0.5);
        Assert.True(rig.Animator.GetCurrentStateInfo().IsName("Idle"));
        rig.Host.RunFor(0.5);
        Assert.True(rig.Animator.GetCurrentStateInfo().IsName("Idle"));

        // Writes the value it already holds, which is enough to start the get-up again.
        rig.Animator.SetFloat("GetUp", 1f);
        rig.Tick(0.1);
        Assert.True(rig.Animator.GetCurrentStateInfo().IsName("GetUp"));
    }

    [Fact]
    public void Disabled_PoseTimeAndEventsStandStill_UntilEnabledAgain()
    {
        var controller = new AnimatorController();
        controller.AddState("Sweep", AnimationRig.Sweep("Sweep", 1f, loop: false, endDegrees: 80f).AddEvent(0.5f, "OnMark"));
        using var rig = new AnimationRig(controller);
        var recorder = rig.Root.AddComponent<EventRecorder>();
        rig.Host.RunFor(0.25, 0.125);
        var time = rig.Animator.GetCurrentStateInfo().NormalizedTime;

        rig.Animator.Enabled = false;
        // While the animator is off, other code may own the bones; a single write to them here
        // would overwrite this hand-set pose.
        var posed = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        rig.Arm.LocalRotation = posed;
        rig.Hips.LocalPosition = new Vector3(0f, 0.3f, 0f);
        rig.Host.RunFor(1, 0.125);
        Assert.Equal(time, rig.Animator.GetCurrentStateInfo().NormalizedTime);
        Assert.Equal(posed, rig.Arm.LocalRotation);
        Assert.Equal(new Vector3(0f, 0.3f, 0f), rig.Hips.LocalPosition);
        Assert.Equal(0, recorder.Count);

        rig.Animator.Enabled = true;
        rig.Tick(0.125);
        // Time goes on from 0.25 to 0.375 as if the pause had not happened, and 0.375 of the 80
        // degree sweep is 30.
        Assert.Equal(time + 0.125f, rig.Animator.GetCurrentStateInfo().NormalizedTime, 4);
        Assert.Equal(30f, rig.ArmAngle, 1);
        // Playback reaches 0.625 and passes the mark at 0.5, which the disabled second must not
        // have used up.
        rig.Host.RunFor(0.25, 0.125);
        Assert.Equal(1, recorder.Count);
    }

    [Fact]
    public void InactiveObject_AnimatorDoesNotRun()
    {
        var controller = new AnimatorController();
        controller.AddState("Sweep", AnimationRig.Sweep("Sweep", 1f, loop: false, endDegrees: 80f));
        using var rig = new AnimationRig(controller);
        // Switched off before the first tick, so the time must be exactly 0 rather than close to
        // it.
        rig.Root.SetActive(false);
        rig.Host.RunFor(0.5);
        Assert.Equal(0f, rig.Animator.GetCurrentStateInfo().NormalizedTime);
    }

    [Fact]
    public void TimeScale_ScalesThePlayback()
    {
        var controller = new AnimatorController();
        controller.AddState("Sweep", AnimationRig.Sweep("Sweep", 1f, loop: false, endDegrees: 80f));
        using var rig = new AnimationRig(controller);
        rig.Host.Time.TimeScale = 0.5f;
        // Half a second at half speed moves the one-second clip by 0.25.
        rig.Host.RunFor(0.5, 0.125);
        Assert.Equal(0.25f, rig.Animator.GetCurrentStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void DestroyedAnimator_LeavesTheSystem()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", AnimationRig.Hold("Idle", 1f, true, 0f));
        using var rig = new AnimationRig(controller);
        var system = rig.Host.GetSystem<AnimationSystem>()!;
        Assert.Equal(1, system.AnimatorCount);
        Engine.Scenes.SceneObject.Destroy(rig.Root);
        // The count is read only after a tick, which gives the host a frame to carry out the
        // destruction.
        rig.Tick(0.1);
        Assert.Equal(0, system.AnimatorCount);
    }
}
