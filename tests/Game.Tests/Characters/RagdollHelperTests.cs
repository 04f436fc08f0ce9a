/*
 * Tests how a humanoid character passes from animation to a physics ragdoll and back: the switch,
 * the fall, the choice of get-up, the timed blend and the turning of the model. A test takes a
 * character from RagdollScene, sets RagdollEnabled, steps the scene's host and reads back state,
 * bones and animator parameters. Fall pushes the body and simulates until it sleeps, while Lay
 * poses it directly when only the direction matters. The scene's probe holds the bones as the
 * animator left them, before LateUpdate, so tests can compare the pure animation with the final
 * pose. Handlers on the static events are never removed here; RagdollScene calls ResetForTests
 * when it is made and disposed.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Physics;
using Game.Characters;
using static Game.Characters.RagdollHelper;

namespace Game.Tests.Characters;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters because
/// Ragdolled and RagdollDisabled are static and would also report other tests' characters.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class RagdollHelperTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test and theory row, so each one gets
    /// its own host, world and clock.
    /// </summary>
    private readonly RagdollScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Start_CollectsEveryBodyInOrder_AndKeepsTheRagdollAnimated_WithTheRootColliderOn()
    {
        // Character runs three frames before it returns, so the values below are those after the
        // helper has started.
        var character = _scene.Character();
        var ragdoll = character.Ragdoll;

        // Both sides are sorted by name, so this compares only which bodies were found. The next
        // check is unsorted: index i of bodyParts must belong to index i of Rigidbodies.
        Assert.Equal(character.Rig.Bodies.Select(b => b.Node.Name).OrderBy(n => n),
            ragdoll.Rigidbodies.Select(b => b.Node.Name).OrderBy(n => n));
        Assert.Equal(ragdoll.Rigidbodies.Select(b => b.Node), ragdoll.bodyParts.Select(p => p.transform));
        Assert.Equal("Hips", ragdoll.bodyParts[0].transform.Name);
        Assert.Equal(character.Rig.TotalMass, ragdoll.Mass, 1e-3f);
        Assert.Same(character.Rig.ForceBody, ragdoll.ForceRigidbody);
        Assert.Equal(RagdollState.animated, ragdoll.state);
        Assert.False(ragdoll.RagdollEnabled);
        // Host time does not go below zero, so with -100 the time since the last ragdoll is at
        // least 100 s, far beyond the 0.5 s blend plus 0.05 s transition.
        Assert.Equal(-100f, ragdoll.ragdollingEndTime);
        Assert.Equal(0.5f, ragdoll.ragdollToAnimixBlendTime);
        Assert.Equal(0.05f, ragdoll.animixToGetUpTransitionTime);

        Assert.All(ragdoll.Rigidbodies, b => Assert.True(b.IsKinematic, b.Name));
        Assert.All(character.Rig.Colliders, c => Assert.False(c.Enabled, c.Name));
        Assert.True(character.Collider.Enabled);
        Assert.True(character.Animator.Enabled);
        // From above, a ray meets the character's own capsule and nothing of the ragdoll inside it.
        var mask = PhysicsLayers.Mask(PhysicsLayers.Character, PhysicsLayers.Ragdoll).Value;
        // The ray runs from y = 5 down to y = -5 and so crosses the whole standing character. The
        // second ray looks at the Ragdoll layer alone and must pass through, as the bone colliders
        // are off.
        Assert.True(_scene.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, mask, out var hit));
        Assert.Same(character.Collider, hit.Collider);
        Assert.False(_scene.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, 1 << PhysicsLayers.Ragdoll, out _));
    }

    [Fact]
    public void SwitchOnTwice_RaisesRagdolledOnce_AndHandsTheBodyToPhysics()
    {
        var character = _scene.Character();
        var raised = new List<RagdollHelper>();
        // Collecting the helpers themselves lets one comparison check both that the event came
        // once and that it carried this character's helper.
        Ragdolled += raised.Add;

        character.Ragdoll.RagdollEnabled = true;
        character.Ragdoll.RagdollEnabled = true;

        Assert.Equal([character.Ragdoll], raised);
        Assert.Equal(RagdollState.ragdolled, character.Ragdoll.state);
        Assert.True(character.Ragdoll.RagdollEnabled);
        Assert.False(character.Animator.Enabled);
        Assert.All(character.Rig.Bodies, b => Assert.False(b.IsKinematic, b.Name));
        Assert.All(character.Rig.Colliders, c => Assert.True(c.Enabled, c.Name));
        Assert.True(character.Collider.Enabled);
        // The push that follows a switch-on acts at once and moves the bones.
        var chest = character.Ragdoll.ForceRigidbody!;
        var before = chest.Node.Position;
        // VelocityChange ignores mass, so the chest has -4 m/s at once, before any step. Five
        // steps of 0.02 s would carry a free body about 0.4 m; the check asks for 0.1 m, which
        // leaves room for the joints holding it back.
        chest.AddForce(new Vector3(0f, 0f, -4f), ForceMode.VelocityChange);
        Assert.Equal(-4f, chest.Velocity.Z, 1e-3f);
        _scene.Host.RunFrames(5, RagdollScene.Step);
        Assert.True(chest.Node.Position.Z < before.Z - 0.1f, $"the chest stays at {chest.Node.Position}");
        Assert.Equal(character.Rig.TotalMass, character.Ragdoll.Mass, 1e-3f);
    }

    [Fact]
    public void SwitchOn_InTheFrameTheCharacterIsMade_StaysOnWhenTheHelperStarts()
    {
        // Built directly rather than through _scene.Character, which would run frames first. The
        // switch-on thus comes before the helper's first frame, and its start-up must neither
        // return the bodies to kinematic nor raise the event again.
        var character = new HumanoidCharacterBuilder()
            .Build("Fresh", new Engine.Rendering.Material("Team", new Color(1f, 0f, 0f, 1f)), Vector3.Zero, Quaternion.Identity);
        var raised = 0;
        Ragdolled += _ => raised++;

        character.Ragdoll.RagdollEnabled = true;
        _scene.Host.RunFrames(3, RagdollScene.Step);

        Assert.Equal(1, raised);
        Assert.Equal(RagdollState.ragdolled, character.Ragdoll.state);
        Assert.Equal(character.Rig.Bodies.Count, character.Ragdoll.bodyParts.Count);
        Assert.All(character.Rig.Bodies, b => Assert.True(b.IsSimulated, b.Name));
        Assert.All(character.Rig.Colliders, c => Assert.True(c.Enabled, c.Name));
    }

    [Fact]
    public void SwitchOff_WhileAnimated_DoesNothing()
    {
        var character = _scene.Character();
        var disabled = 0;
        RagdollDisabled += _ => disabled++;

        character.Ragdoll.RagdollEnabled = false;
        // 40 frames of 1/60 s are about 0.67 s, longer than the 0.55 s a blend back takes, so a
        // blend begun by mistake would also have raised RagdollDisabled by now.
        _scene.Host.RunFrames(40, RagdollScene.Frame);

        Assert.Equal(RagdollState.animated, character.Ragdoll.state);
        Assert.Equal(-100f, character.Ragdoll.ragdollingEndTime);
        Assert.Equal(0, disabled);
        Assert.Equal(0f, character.Animator.GetFloat(HumanoidAnimations.GetUpFromBackParameter));
        Assert.Equal(0f, character.Animator.GetFloat(HumanoidAnimations.GetUpFromBellyParameter));
        Assert.Equal("Idle", character.Animator.GetCurrentStateInfo().Name);
        Assert.All(character.Rig.Bodies, b => Assert.True(b.IsKinematic, b.Name));
    }

    [Fact]
    public void TriggerUnderTheModel_IsNoPartOfTheRagdoll()
    {
        var builder = new HumanoidCharacterBuilder();
        var character = builder.Build("Catcher", new Engine.Rendering.Material("Team", new Color(1f, 0f, 0f, 1f)), Vector3.Zero, Quaternion.Identity);
        var hand = character.Body.GetBone(HumanBodyBones.RightHand)!;
        // Added after Build but before the first frame, so the trigger is already under the model
        // when the helper starts and collects its parts. It must stay enabled through the start,
        // the switch-on and the switch-off, while the rig's own colliders follow the ragdoll.
        var reach = hand.SceneObject.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        _scene.Host.RunFrames(2, RagdollScene.Step);

        Assert.True(reach.Enabled);
        character.Ragdoll.RagdollEnabled = true;
        _scene.Host.RunFrames(2, RagdollScene.Step);
        character.Ragdoll.RagdollEnabled = false;

        Assert.True(reach.Enabled);
        Assert.All(character.Rig.Colliders, c => Assert.False(c.Enabled, c.Name));
    }

    /// <summary>
    /// Each row holds a label for failure messages, the character's yaw in degrees and the velocity
    /// change Fall gives to the force body. The last push is the weakest, about 0.58 m/s and
    /// without lift, so there the body has to topple mostly by its own weight.
    /// </summary>
    public static TheoryData<string, float, Vector3> Pushes() => new()
    {
        { "pushed back", 0f, new Vector3(0f, 1f, -5f) },
        { "blown away", 0f, new Vector3(0f, 4f, -12f) },
        { "turned, pushed sideways", 90f, new Vector3(6f, 3f, 1f) },
        { "pushed forward", 0f, new Vector3(0f, 1f, 4f) },
        { "turned, tipped over", 30f, new Vector3(0.3f, 0f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void SwitchedOnAndPushed_ComesToRestOnTheGroundInOnePiece(string name, float yaw, Vector3 push)
    {
        var character = _scene.Character(yaw: yaw);

        var (settled, worstStretch) = _scene.Fall(character, push);

        Assert.True(settled, $"{name}: still moving after 5 s: " +
            string.Join(", ", character.Rig.Bodies.Select(b => $"{b.Name} {b.Velocity.Length():F2}")));
        // The stretch is a share of the joint's rest length, so 0.1 lets a joint of 0.4 m drift by
        // 0.04 m. Fall takes the worst value over the whole fall, not just the final pose.
        Assert.True(worstStretch <= 0.1f, $"{name}: a joint stretched by {worstStretch:P0}");
        foreach (var bone in Enum.GetValues<HumanBodyBones>())
        {
            var position = character.Body.GetBone(bone)!.Position;
            // One sum covers all three components: a NaN or an infinity in any of them makes the
            // sum non-finite.
            Assert.True(float.IsFinite(position.X + position.Y + position.Z), $"{name}: {bone} at {position}");
            Assert.True(position.Y > 0f, $"{name}: {bone} below the ground at {position}");
        }
        // Guards against an empty success: a body that went to sleep upright would pass the checks
        // above.
        Assert.True(character.Body.GetBone(HumanBodyBones.Head)!.Position.Y < 0.5f, $"{name}: the body did not fall");
        Assert.Equal(RagdollState.ragdolled, character.Ragdoll.state);
    }

    /// <summary>
    /// Each row holds a push, the get-up parameter it must set and the one that must stay at 0.
    /// Pushed towards -Z the character lands on its back, towards +Z on its belly.
    /// </summary>
    public static TheoryData<Vector3, string, string> FallSides() => new()
    {
        { new Vector3(0f, 1f, -5f), HumanoidAnimations.GetUpFromBackParameter, HumanoidAnimations.GetUpFromBellyParameter },
        { new Vector3(0f, 1f, 4f), HumanoidAnimations.GetUpFromBellyParameter, HumanoidAnimations.GetUpFromBackParameter },
    };

    [Theory]
    [MemberData(nameof(FallSides))]
    public void SwitchOff_AfterAFall_StartsTheGetUpOfTheSideItLiesOn(Vector3 push, string chosen, string other)
    {
        var character = _scene.Character();
        Assert.True(_scene.Fall(character, push).Settled);
        var hips = character.Body.GetBone(HumanBodyBones.Hips)!;
        // Confirms that the fall ended on the side the row expects before the choice is tested:
        // the hips' forward axis points up when the body lies on its back.
        Assert.Equal(chosen == HumanoidAnimations.GetUpFromBackParameter, hips.Forward.Y > 0f);
        // Head, toes and hips are read before the switch-off, because afterwards the animator
        // drives the bones again. The helper must store these same positions inside the setter, as
        // no frame runs before they are compared.
        var head = character.Body.GetBone(HumanBodyBones.Head)!.Position;
        var toes = 0.5f * (character.Body.GetBone(HumanBodyBones.LeftToes)!.Position +
                           character.Body.GetBone(HumanBodyBones.RightToes)!.Position);
        var hipsPosition = hips.Position;

        character.Ragdoll.RagdollEnabled = false;

        Assert.Equal(RagdollState.blendToAnim, character.Ragdoll.state);
        // RagdollEnabled stays true during the blend back; it turns false only once the state is
        // animated again.
        Assert.True(character.Ragdoll.RagdollEnabled);
        Assert.Equal((float)_scene.Now, character.Ragdoll.ragdollingEndTime);
        Assert.True(character.Animator.Enabled);
        Assert.All(character.Rig.Bodies, b => Assert.True(b.IsKinematic, b.Name));
        Assert.All(character.Rig.Colliders, c => Assert.False(c.Enabled, c.Name));
        Assert.Equal(head, character.Ragdoll.ragdolledHeadPosition);
        Assert.Equal(toes, character.Ragdoll.ragdolledFeetPosition);
        Assert.Equal(hipsPosition, character.Ragdoll.ragdolledHipPosition);
        Assert.Equal(1f, character.Animator.GetFloat(chosen));
        Assert.Equal(0f, character.Animator.GetFloat(other));
        // The setter only sets the parameter, and the animator needs a frame to enter the state.
        // The parameter's name is also the state's name, so chosen serves for both checks.
        _scene.Host.RunFrames(1, RagdollScene.Frame);
        Assert.Equal(chosen, character.Animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void ThreeTenthsOfASecondAfterSwitchOff_EveryBoneIsHalfwayBetweenAnimationAndFallenPose()
    {
        var character = _scene.Character();
        Assert.True(_scene.Fall(character, new Vector3(0f, 2f, -6f)).Settled);
        // The fallen pose is copied by value before the switch-off, since the same nodes are moved
        // by the animation and the blend from then on.
        var fallen = character.Ragdoll.bodyParts.ToDictionary(p => p.transform, p => (p.transform.Position, p.transform.Rotation));

        character.Ragdoll.RagdollEnabled = false;
        // 18 frames of 1/60 s make 0.3 s. The first 0.05 s are the transition, and the remaining
        // 0.25 s are half of the 0.5 s blend, hence the weight of 0.5 expected below.
        _scene.Host.RunFrames(18, RagdollScene.Frame);

        Assert.Equal(0.3, _scene.Now - character.Ragdoll.ragdollingEndTime, 1e-4);
        Assert.Equal(RagdollState.blendToAnim, character.Ragdoll.state);
        var hips = character.Body.GetBone(HumanBodyBones.Hips)!;
        foreach (var part in character.Ragdoll.bodyParts)
        {
            var node = part.transform;
            Assert.Equal(fallen[node].Rotation, part.storedRotation);
            // The probe gives the rotation the animator wrote this frame, while node.Rotation
            // already holds the blended result. Reading the node for both would compare the blend
            // with itself.
            var animated = _scene.Probe.Rotation(node);
            var halfway = Quaternion.Slerp(animated, part.storedRotation, 0.5f);
            Assert.True(Rotations.Angle(halfway, node.Rotation) < 0.2f,
                $"{node.Name}: {Rotations.Angle(halfway, node.Rotation):F2}° from halfway");
        }
        // Makes the halfway check meaningful: if the animation already matched the fallen pose,
        // any blend weight would pass. At least one bone must be more than 20° apart.
        var largest = character.Ragdoll.bodyParts.Max(p => Rotations.Angle(_scene.Probe.Rotation(p.transform), p.storedRotation));
        Assert.True(largest > 20f, $"the animation already lies like the ragdoll (at most {largest:F1}° apart)");
        // The hips' position is checked as well as their rotation, because it carries the whole
        // body from where it fell to where the animation puts it.
        var hipsHalfway = Vector3.Lerp(_scene.Probe.Position(hips), fallen[hips].Position, 0.5f);
        Assert.True(Vector3.Distance(hipsHalfway, hips.Position) < 1e-3f, $"hips at {hips.Position}, halfway is {hipsHalfway}");
    }

    [Fact]
    public void BlendBack_EndsAt055Seconds_RaisingRagdollDisabledOnce_AndIgnoresASwitchOnMeanwhile()
    {
        var character = _scene.Character();
        Assert.True(_scene.Fall(character, new Vector3(0f, 1f, -5f)).Settled);
        var disabledAt = new List<double>();
        var ragdolled = 0;
        RagdollDisabled += helper =>
        {
            Assert.Same(character.Ragdoll, helper);
            disabledAt.Add(_scene.Now - character.Ragdoll.ragdollingEndTime);
        };
        Ragdolled += _ => ragdolled++;

        character.Ragdoll.RagdollEnabled = false;
        // 12 frames are 0.2 s, well inside the 0.55 s blend. A switch-on at this point must change
        // neither the state nor the bodies and must raise nothing.
        _scene.Host.RunFrames(12, RagdollScene.Frame);
        character.Ragdoll.RagdollEnabled = true;
        Assert.Equal(0, ragdolled);
        Assert.Equal(RagdollState.blendToAnim, character.Ragdoll.state);
        Assert.All(character.Rig.Bodies, b => Assert.True(b.IsKinematic, b.Name));

        // 33 frames of 1/60 s land right on 0.55 s, and ragdollingEndTime is a float, so rounding
        // decides whether the blend ends on that frame or the next. The loop stops 1e-4 s early,
        // and the extra tick below allows for the later case.
        while (_scene.Now - character.Ragdoll.ragdollingEndTime < 0.55 - 1e-4)
        {
            Assert.Empty(disabledAt);
            Assert.Equal(RagdollState.blendToAnim, character.Ragdoll.state);
            _scene.Host.Tick(RagdollScene.Frame);
        }
        if (disabledAt.Count == 0)
            _scene.Host.Tick(RagdollScene.Frame);

        Assert.Single(disabledAt);
        Assert.InRange(disabledAt[0], 0.55 - 1e-4, 0.55 + RagdollScene.Frame + 1e-4);
        Assert.Equal(RagdollState.animated, character.Ragdoll.state);
        Assert.False(character.Ragdoll.RagdollEnabled);
        // With the blend over, the final bones must match the animator's pose, with no remainder
        // of the ragdoll left in them.
        foreach (var part in character.Ragdoll.bodyParts)
            Assert.True(Rotations.Angle(_scene.Probe.Rotation(part.transform), part.transform.Rotation) < 0.05f, part.transform.Name);
        _scene.Host.RunFrames(30, RagdollScene.Frame);
        Assert.Single(disabledAt);
        Assert.Equal(0, ragdolled);
    }

    /// <summary>
    /// Each row holds a label, the yaw the character stands at, the world direction its head is to
    /// lie towards, and whether it lies on its back or its belly.
    /// </summary>
    public static TheoryData<string, float, Vector3, bool> Facings() => new()
    {
        { "on the back, head to the right", 0f, Vector3.UnitX, true },
        { "on the back, head forward", 0f, Vector3.UnitZ, true },
        { "turned right, on the back, head away from the get-up's", 90f, Vector3.UnitX, true },
        { "turned, face down, head back left", 30f, new Vector3(-1f, 0f, -1f), false },
        { "face down, head to the left", 0f, -Vector3.UnitX, false },
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void FacingCorrection_TurnsTheModelAboutTheVertical_ToLieLikeTheRagdoll_WithinTheTransitionTime(
        string name, float yaw, Vector3 headDirection, bool onBack)
    {
        var character = _scene.Character(yaw: yaw);
        character.Ragdoll.RagdollEnabled = true;
        // Lay needs the ragdoll on, and no frame runs before the switch-off, so physics cannot
        // disturb the pose.
        RagdollScene.Lay(character, headDirection, onBack);
        character.Ragdoll.RagdollEnabled = false;
        // The height is dropped because only the direction on the ground matters. Lay turns just
        // the hips, so the line from toes to head only has to come within 15° of headDirection,
        // and the later checks use the measured direction.
        var fallenDirection = Vector3.Normalize((character.Ragdoll.ragdolledHeadPosition - character.Ragdoll.ragdolledFeetPosition).WithY(0f));
        Assert.True(Vectors.Angle(fallenDirection, headDirection) < 15f, $"{name}: the pose lies towards {fallenDirection}");

        // The first frame ends at about 0.017 s, inside the 0.05 s transition, and the next three
        // end at about 0.067 s, just past it. The rotation kept here is compared again later, so
        // the turn must be practically complete after one frame.
        _scene.Host.RunFrames(1, RagdollScene.Frame);
        var turned = character.Model.Rotation;
        _scene.Host.RunFrames(3, RagdollScene.Frame);

        var animatedDirection = AnimatedDirection(character);
        Assert.True(Vectors.Angle(animatedDirection, fallenDirection) < 2f,
            $"{name}: the animation lies towards {Vector3.Normalize(animatedDirection)}, the ragdoll towards {fallenDirection}");
        // A dot product above 0.9999 allows a tilt of less than about 0.8°.
        Assert.True(Vector3.Dot(character.Model.Up, Vector3.UnitY) > 0.9999f, $"{name}: the model tipped over ({character.Model.Up})");
        // Sitting up moves the head over the feet; the facing must stay as it was set in the transition time.
        _scene.Host.RunFrames(32, RagdollScene.Frame);
        Assert.True(Rotations.Angle(turned, character.Model.Rotation) < 0.5f,
            $"{name}: the model turned by {Rotations.Angle(turned, character.Model.Rotation):F1}° after the transition time");
    }

    /// <summary>
    /// Between exactly opposite directions the shortest rotation has no unique axis, so a general
    /// from-to rotation could turn the model over a horizontal one. This test builds that case on
    /// purpose and requires a half turn about the vertical.
    /// </summary>
    [Fact]
    public void FacingCorrection_ForAnOppositeDirection_TurnsAboutTheVerticalRatherThanOverTheHead()
    {
        // The first character shows where the get-up from the back lies in its first frame, before any correction.
        var probe = _scene.Character(yaw: 90f);
        probe.Ragdoll.RagdollEnabled = true;
        RagdollScene.Lay(probe, Vector3.UnitX, onBack: true);
        probe.Ragdoll.RagdollEnabled = false;
        _scene.Host.RunFrames(1, RagdollScene.Frame);
        var uncorrected = AnimatedDirection(probe);

        // The same yaw as the first character makes its get-up start in the same direction, so
        // uncorrected holds for this one too. The 4 m offset keeps the two bodies apart.
        var character = _scene.Character(new Vector3(4f, 0f, 0f), yaw: 90f);
        character.Ragdoll.RagdollEnabled = true;
        RagdollScene.Lay(character, Vector3.UnitX, onBack: true);
        // The second lies on its back exactly the other way round.
        var hips = character.Body.GetBone(HumanBodyBones.Hips)!;
        var lying = LyingDirection(character);
        var turn = Rotations.AngleAxis(Vectors.SignedAngle(lying, -uncorrected, Vector3.UnitY), Vector3.UnitY);
        // Multiplying from the left applies the turn in world space after the existing rotation,
        // so the body swings round on the ground and stays on its back.
        hips.Rotation = turn * hips.Rotation;
        Assert.True(Vectors.Angle(LyingDirection(character), -uncorrected) < 0.01f);
        character.Ragdoll.RagdollEnabled = false;
        _scene.Host.RunFrames(4, RagdollScene.Frame);

        Assert.True(Vector3.Dot(character.Model.Up, Vector3.UnitY) > 0.9999f, $"the model tipped over ({character.Model.Up})");
        Assert.True(Vectors.Angle(AnimatedDirection(character), -uncorrected) < 2f);
    }

    /// <summary>
    /// Horizontal direction from the feet to the head in the animator's own pose, taken from the
    /// probe. It is only usable while the figure lies: with the head right above the feet the
    /// flattened vector has no length, and normalizing it gives no valid direction.
    /// </summary>
    private Vector3 AnimatedDirection(HumanoidCharacter character)
    {
        var probe = _scene.Probe;
        var feet = 0.5f * (probe.Position(character.Body.GetBone(HumanBodyBones.LeftFoot)!) +
                           probe.Position(character.Body.GetBone(HumanBodyBones.RightFoot)!));
        return Vector3.Normalize((probe.Position(character.Body.GetBone(HumanBodyBones.Head)!) - feet).WithY(0f));
    }

    /// <summary>
    /// Same idea for the live bones, but measured from the midpoint of the toes, the point the
    /// helper stores as ragdolledFeetPosition. That makes it comparable with the direction the
    /// helper works from.
    /// </summary>
    private static Vector3 LyingDirection(HumanoidCharacter character)
    {
        var toes = 0.5f * (character.Body.GetBone(HumanBodyBones.LeftToes)!.Position +
                           character.Body.GetBone(HumanBodyBones.RightToes)!.Position);
        return Vector3.Normalize((character.Body.GetBone(HumanBodyBones.Head)!.Position - toes).WithY(0f));
    }

    [Fact]
    public void MissingToesBone_ChoosesNoGetUp_AndIsFoundOnceTheAnimatorHasIt()
    {
        var character = _scene.Character();
        var animator = character.Animator;
        var toes = character.Body.GetBone(HumanBodyBones.LeftToes)!;
        // Without one of the toes the helper sets neither get-up parameter, yet the blend back
        // must still begin and finish.
        animator.SetBone(HumanBodyBones.LeftToes, null);
        Assert.True(_scene.Fall(character, new Vector3(0f, 1f, -5f)).Settled);

        character.Ragdoll.RagdollEnabled = false;

        Assert.Equal(RagdollState.blendToAnim, character.Ragdoll.state);
        Assert.Equal(0f, animator.GetFloat(HumanoidAnimations.GetUpFromBackParameter));
        Assert.Equal(0f, animator.GetFloat(HumanoidAnimations.GetUpFromBellyParameter));
        // 0.6 s is past the 0.55 s the blend takes. The state has to be animated again, because a
        // switch-on during the blend would be ignored.
        _scene.Host.RunFor(0.6, RagdollScene.Frame);
        Assert.Equal(RagdollState.animated, character.Ragdoll.state);

        // The bone returns to the same helper, so a failed lookup must not be remembered as final.
        animator.SetBone(HumanBodyBones.LeftToes, toes);
        character.Ragdoll.RagdollEnabled = true;
        _scene.Host.RunFrames(5, RagdollScene.Step);
        character.Ragdoll.RagdollEnabled = false;

        var chosen = animator.GetFloat(HumanoidAnimations.GetUpFromBackParameter) +
                     animator.GetFloat(HumanoidAnimations.GetUpFromBellyParameter);
        // The side is left open, as this short second fall is not steered: 1 + 0 and 0 + 1 both
        // pass, while no choice would give 0 and both together 2.
        Assert.Equal(1f, chosen);
    }
}
