/*
 * Checks the ready-made humanoid controller by playing its states on a HumanoidRig and measuring
 * where hands, feet, head and hips end up. Some tests let time run through the host, while others
 * use Pose to look at one moment of a state. Clip events are counted by a ClipEventWatcher on the
 * rig's root, and the last test calls Advance directly to measure allocations. Distances are in
 * metres, with +Z ahead, +X to the right and +Y up. The limits describe what a motion must achieve
 * and are not exact poses.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Tests.Animation;

[Collection(StaticStateCollection.Name)]
public sealed class HumanoidAnimationsTests
{
    [Theory]
    [InlineData("Idle")]
    [InlineData("Run")]
    [InlineData("Throw")]
    [InlineData("Catch")]
    [InlineData("JumpCatch")]
    [InlineData("Celebrate")]
    [InlineData("GetUpFromBack")]
    [InlineData("GetUpFromBelly")]
    public void CrossFade_ToEachCharacterState_ByItsBaseLayerPath_Arrives(string state)
    {
        using var rig = new HumanoidRig();
        // The target is given with its layer prefix, while IsName below accepts the bare state
        // name.
        rig.Animator.CrossFade("Base Layer." + state, 0.1f);
        rig.Host.RunFor(0.5);
        Assert.True(rig.Animator.GetCurrentStateInfo().IsName(state));
    }

    [Fact]
    public void Controller_OffersTheCharacterParameters()
    {
        var controller = HumanoidAnimations.CreateController();
        // Parameters are looked up by these strings, so renaming one in the controller would break
        // callers without a compile error.
        foreach (var name in new[] { "HasBall", "DirX", "DirZ", "JumpDir", "GetUpFromBack", "GetUpFromBelly" })
            Assert.True(controller.HasParameter(name), name);
    }

    [Fact]
    public void Throw_ReleaseEvent_ComesAfterTheWindUpAndBeforeTheFollowThrough()
    {
        using var rig = new HumanoidRig();
        var watcher = rig.Root.AddComponent<ClipEventWatcher>();
        rig.Animator.Play("Throw");
        var samples = new List<(float Ahead, float Height, bool Released)>();
        for (var frame = 0; frame < 60; frame++)
        {
            rig.Host.Tick(1.0 / 60);
            var hand = rig.Local(HumanBodyBones.RightHand);
            var chest = rig.Local(HumanBodyBones.Chest);
            var shoulder = rig.Local(HumanBodyBones.RightUpperArm);
            // Stores the hand relative to the chest and shoulder, so that movement of the whole
            // body does not count as arm movement.
            samples.Add((hand.Z - chest.Z, hand.Y - shoulder.Y, watcher.Thrown > 0));
        }
        Assert.Equal(1, watcher.Thrown);
        var release = samples.FindIndex(s => s.Released);
        // Index 28 is the 29th frame, so the release falls about 0.48 to 0.53 s into the throw.
        // The lower bound also rules out the -1 that FindIndex gives when nothing was released,
        // and so keeps the list of earlier samples from being empty.
        Assert.InRange(release, 28, 31);

        var before = samples.Take(release).ToList();
        // The wind-up is taken as the frame where the hand is furthest behind the chest before the
        // release.
        var windUp = before.IndexOf(before.MinBy(s => s.Ahead));
        Assert.True(before[windUp].Ahead < -0.15f, $"ball behind the body in the wind-up ({before[windUp].Ahead:F2} m)");
        Assert.True(before[windUp].Height > -0.05f, "ball raised in the wind-up");
        // Four frames are about 0.07 s.
        Assert.True(release - windUp >= 4, "the wind-up is held before the swing");

        Assert.True(samples[release].Ahead > 0.15f, $"hand ahead at release ({samples[release].Ahead:F2} m)");
        Assert.True(samples[release].Height > 0.1f, "hand above the shoulder at release");

        var after = samples.Skip(release + 1).ToList();
        Assert.All(after, s => Assert.True(s.Ahead > -0.05f, "the arm does not swing back after the release"));
        // If no sample qualifies, FindIndex gives -1 and the sum equals release, so the check
        // below fails as it should.
        var followThrough = release + 1 + after.FindIndex(s => s.Ahead > 0.2f && s.Height < -0.45f);
        Assert.True(followThrough > release, "the arm comes down in front after the release");
    }

    [Fact]
    public void Catch_EndEvent_FiresOnceAtTheEnd()
    {
        using var rig = new HumanoidRig();
        var watcher = rig.Root.AddComponent<ClipEventWatcher>();
        rig.Animator.CrossFade("Base Layer.Catch", 0.1f);
        // During a cross-fade the target is the next state, not the current one, and its info can
        // be read before any tick.
        var length = rig.Animator.GetNextStateInfo().Length;
        // Stops 0.05 s before the end of the clip, when the event must still be outstanding; the
        // extra second then shows that holding the last pose does not repeat it.
        rig.Host.RunFor(length - 0.05);
        Assert.Equal(0, watcher.Caught);
        rig.Host.RunFor(1);
        Assert.Equal(1, watcher.Caught);
    }

    [Theory]
    [InlineData("Idle", 0f)]
    [InlineData("Idle", 0.5f)]
    [InlineData("Throw", 1f)]
    [InlineData("Catch", 1f)]
    [InlineData("GetUpFromBack", 1f)]
    [InlineData("GetUpFromBelly", 1f)]
    [InlineData("GetUpFromBack", 0.52f)]
    [InlineData("GetUpFromBelly", 0.77f)]
    public void StandingPoses_KeepTheShoesOnTheGround(string state, float time)
    {
        using var rig = new HumanoidRig();
        rig.Pose(state, time);
        Assert.InRange(rig.SoleHeight(), -0.04f, 0.04f);
    }

    [Fact]
    public void Celebrate_JumpsOffTheGroundWithArmsUp()
    {
        using var rig = new HumanoidRig();
        rig.Pose("Celebrate", 0.45f);
        Assert.True(rig.SoleHeight() > 0.12f, "feet in the air at the top of the jump");
        Assert.True(rig.Local(HumanBodyBones.LeftHand).Y > rig.Local(HumanBodyBones.Head).Y);
        Assert.True(rig.Local(HumanBodyBones.RightHand).Y > rig.Local(HumanBodyBones.Head).Y);
        // The clip loops, so its first pose is also where the jump comes back to and must stand on
        // the ground.
        rig.Pose("Celebrate", 0f);
        Assert.InRange(rig.SoleHeight(), -0.04f, 0.04f);
        Assert.True(rig.Animator.GetCurrentStateInfo().Loop);
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Run")]
    public void HasBall_LaysTheCarryingArmsOver(string state)
    {
        using var rig = new HumanoidRig();
        rig.Pose(state, 0.3f);
        // Taken before HasBall is set. The same state and time are posed again afterwards, so any
        // difference comes from the carrying overlay.
        var free = rig.Local(HumanBodyBones.RightHand);
        rig.Animator.SetFloat("HasBall", 1f);
        rig.Pose(state, 0.3f);
        var carrying = rig.Local(HumanBodyBones.RightHand);
        var chest = rig.Local(HumanBodyBones.Chest);

        Assert.True(carrying.Z - chest.Z > 0.25f, "hands in front of the body");
        Assert.True(carrying.Y > rig.Local(HumanBodyBones.Hips).Y + 0.1f, "hands up at the belly or chest");
        Assert.True(rig.Local(HumanBodyBones.RightHand).X - rig.Local(HumanBodyBones.LeftHand).X < 0.3f, "hands together");
        Assert.True(Vector3.Distance(free, carrying) > 0.2f);
    }

    [Fact]
    public void Run_LegsStrideInTurn()
    {
        using var rig = new HumanoidRig();
        rig.Pose("Run", 0f);
        var leftAhead = rig.Local(HumanBodyBones.LeftFoot).Z - rig.Local(HumanBodyBones.RightFoot).Z;
        // Half a loop later the legs must have changed places, so the subtraction is turned round
        // and both results should be positive.
        rig.Pose("Run", 0.5f);
        var rightAhead = rig.Local(HumanBodyBones.RightFoot).Z - rig.Local(HumanBodyBones.LeftFoot).Z;
        Assert.True(leftAhead > 0.3f, $"left foot ahead at the left step ({leftAhead:F2} m)");
        Assert.True(rightAhead > 0.3f, $"right foot ahead at the right step ({rightAhead:F2} m)");
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0.6f, -0.8f)]
    public void Run_FacingAway_PlaysTheSameStrideForTheSameRelativeDirection(float localX, float localZ)
    {
        using var home = new HumanoidRig();
        home.Animator.SetFloat("DirX", localX);
        home.Animator.SetFloat("DirZ", localZ);
        home.Pose("Run", 0.3f);
        // ToArray reads the rotations at once, while the first rig still exists; a lazy query
        // would read them after it is gone.
        var expected = Enum.GetValues<HumanBodyBones>().Select(b => home.Bone(b).LocalRotation).ToArray();
        // Ends the first rig before the second is built. The using declaration disposes it again
        // when the method ends, so Dispose must tolerate a second call.
        home.Dispose();

        using var away = new HumanoidRig();
        away.Root.Node.Rotation = Rotations.Euler(0f, 180f, 0f);
        // Turning the body by 180 degrees reverses X and Z, so a negated world direction is the
        // same direction as seen from the character.
        away.Animator.SetFloat("DirX", -localX);
        away.Animator.SetFloat("DirZ", -localZ);
        away.Pose("Run", 0.3f);
        foreach (var bone in Enum.GetValues<HumanBodyBones>())
            Assert.True(Rotations.Angle(expected[(int)bone], away.Bone(bone).LocalRotation) < 0.5f, bone.ToString());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void JumpCatch_ReachesToTheJumpSide(float jumpDir)
    {
        using var rig = new HumanoidRig();
        rig.Animator.SetFloat("JumpDir", jumpDir);
        rig.Pose("JumpCatch", 0.4f);
        var hands = (rig.Local(HumanBodyBones.LeftHand) + rig.Local(HumanBodyBones.RightHand)) / 2f;
        // Multiplying by the jump direction makes the wanted side positive, so one limit serves
        // both left and right.
        Assert.True(hands.X * jumpDir > 0.3f, $"hands out to the side ({hands.X:F2} m)");
        Assert.True(hands.Y > rig.Local(HumanBodyBones.Chest).Y, "hands up");
        Assert.False(rig.Animator.GetCurrentStateInfo().Loop);
    }

    [Theory]
    [InlineData("GetUpFromBack", 1f)]
    [InlineData("GetUpFromBelly", -1f)]
    public void GetUpParameter_SetLikeARagdollDoes_PlaysThatGetUpFromMatchingLyingPoseThenIdles(string parameter, float forwardUp)
    {
        using var rig = new HumanoidRig();
        rig.Host.RunFor(0.2);
        // Follows the order of a ragdoll handover: animator off, some time passes, animator on,
        // then the parameter is written.
        rig.Animator.Enabled = false;
        rig.Host.RunFor(0.5);
        rig.Animator.Enabled = true;
        rig.Animator.SetFloat(parameter, 1f);
        // A single frame has to be enough, so the get-up must cut in without a fade; a blend from
        // the earlier pose would not yet be lying flat.
        rig.Host.Tick(1.0 / 60);

        var info = rig.Animator.GetCurrentStateInfo();
        Assert.True(info.IsName(parameter));
        // The ragdoll reads the hips' forward axis: up when lying on the back, down on the belly.
        var hipsForward = rig.Bone(HumanBodyBones.Hips).Forward;
        // The factor is 1 for lying on the back and -1 for the belly, so both cases ask for a
        // forward axis that is nearly vertical.
        Assert.True(hipsForward.Y * forwardUp > 0.9f, $"hips forward {hipsForward}");
        Assert.True(rig.Local(HumanBodyBones.Head).Y < 0.45f, "lying down");
        var head = rig.Local(HumanBodyBones.Head);
        var feet = (rig.Local(HumanBodyBones.LeftFoot) + rig.Local(HumanBodyBones.RightFoot)) / 2f;
        Assert.True(new Vector2(head.X - feet.X, head.Z - feet.Z).Length() > 1f, "stretched out along the ground");

        // Uses the length read while the get-up was playing, plus half a second for the return to
        // Idle.
        rig.Host.RunFor(info.Length + 0.5);
        Assert.True(rig.Animator.GetCurrentStateInfo().IsName("Idle"));
        Assert.InRange(rig.Local(HumanBodyBones.Hips).Y, 0.95f, 1.05f);
    }

    [Fact]
    public void AnimatorPass_RunningWithBallAndCrossFading_AllocatesNothing()
    {
        using var rig = new HumanoidRig();
        rig.Animator.SetFloat("HasBall", 1f);
        rig.Animator.SetFloat("DirX", 0.6f);
        rig.Animator.SetFloat("DirZ", 0.8f);
        rig.Animator.CrossFade("Run", 0.1f);
        // Warms up the playing and fading paths first, so that one-time costs such as buffers made
        // on first use stay out of the measurement.
        for (var i = 0; i < 10; i++)
            rig.Animator.Advance(1f / 60);
        rig.Animator.CrossFade("Idle", 0.5f);
        rig.Animator.Advance(1f / 60);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            // Starts another cross-fade inside the measured span, because beginning a fade must
            // not allocate either.
            if (i == 10)
                rig.Animator.CrossFade("Run", 0.5f);
            rig.Animator.Advance(1f / 60);
        }
        // The counter is read before Assert.Equal runs, so the assertion's own allocations are not
        // included.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Its handlers are found by method name, so the names must match those stored in the clips; a
    /// mismatch would leave the counters at 0.
    /// </summary>
    private sealed class ClipEventWatcher : Behaviour
    {
        public int Thrown { get; private set; }

        public int Caught { get; private set; }

        public void OnThrowBallAnimComplete() => Thrown++;

        public void OnCatchAnimComplete() => Caught++;
    }
}
