/*
 * Compares shortcuts in the engine with the result they must preserve. The camera test changes the
 * enabled state, activity and tags and asks for Camera.Main after each change, so a stale answer
 * would show. The ragdoll test times how long the bodies take to sleep, and another checks the
 * limits of the sleep settings. The animator test runs two identical humanoids, one always
 * animated and one culled, and compares their bones.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tests.Physics;
using Testing;

namespace Engine.Tests.Robustness;

/// <summary>Work skipped for speed (unseen poses, settled ragdolls, the main camera's lookup) changes nothing seen.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class CullingAndSleepTests
{
    /// <summary>
    /// Seconds per frame in the ragdoll test.
    /// </summary>
    private const double Step = 0.02;

    [Fact]
    public void MainCamera_IsTheFirstInTheHierarchy_AndFollowsEnablingAndTags()
    {
        using var host = new EngineHost();
        Assert.Null(Camera.Main);
        var first = new SceneObject("First") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var untagged = new SceneObject("Untagged").AddComponent<Camera>();
        var second = new SceneObject("Second") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        first.Enabled = false;
        // The search passes over the first camera because it is disabled and over the middle one
        // because it lacks the tag.
        Assert.Same(second, Camera.Main);

        first.Enabled = true;
        Assert.Same(first, Camera.Main);

        // With the first object inactive, the newly tagged middle camera wins over the second, as
        // it comes earlier in the hierarchy.
        first.SceneObject.SetActive(false);
        untagged.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(untagged, Camera.Main);

        SceneObject.Destroy(untagged.SceneObject);
        SceneObject.Destroy(second.SceneObject);
        // Destroy takes effect during the frame, so a tick must pass before the lookup is asked
        // again. The first camera still exists but is inactive, which leaves none.
        host.Tick(1 / 60.0);
        Assert.Null(Camera.Main);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void FallenRagdoll_SleepsAfterItsSleepDelay(float delay)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var bones = HumanoidSkeleton.Build(new Vector3(0f, 0.02f, 0f));
        var rig = RagdollRig.Build(bones, new RagdollRigSettings { SleepDelay = delay });
        scene.Host.RunFrames(2, Step);
        rig.SetPhysical(true);
        // The push makes the ragdoll move before timing begins, so that the delay cannot have
        // started to run out beforehand.
        rig.ForceBody.AddForce(new Vector3(0f, 2f, -6f), ForceMode.VelocityChange);
        scene.Host.RunFrames(2, Step);

        var start = scene.Host.Time.Time;
        // Ends as soon as all the bodies sleep at the same time, and fails if that has not
        // happened within 10 simulated seconds.
        Assert.True(scene.Host.RunUntil(() => rig.Bodies.All(b => b.IsSleeping), 10.0, Step));
        var slept = scene.Host.Time.Time - start;

        Assert.All(rig.Bodies, b => Assert.Equal(delay, b.SleepDelay));
        // It cannot sleep before it has lain still for the delay.
        Assert.True(slept >= delay, $"slept after {slept:F2} s");
    }

    [Fact]
    public void SleepSettings_RefuseNegativeOrEndlessValues()
    {
        using var host = new EngineHost();
        var body = new SceneObject("Body").AddComponent<RigidBody>();
        Assert.Throws<ArgumentOutOfRangeException>(() => body.SleepDelay = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.SleepDelay = float.PositiveInfinity);
        // One bad half is enough to refuse the pair, whichever half it is.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.SleepSpeeds = (-0.1f, 0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => body.SleepSpeeds = (0.1f, float.NaN));
        // The first speed may be larger than the second: the pair has no required order.
        body.SleepSpeeds = (0.5f, 0.2f);
        Assert.Equal((0.5f, 0.2f), body.SleepSpeeds);
    }

    [Fact]
    public void CulledAnimator_WritesTheSamePoseWhenAsked_AsAnAlwaysAnimatedTwin()
    {
        using var host = new EngineHost();
        var team = new Material("Team", new Color(0.2f, 0.4f, 0.9f, 1f));
        var drawn = new HumanoidBuilder().Build(new SceneObject("Drawn"), team);
        var culled = new HumanoidBuilder().Build(new SceneObject("Culled"), team);
        drawn.Animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        // Tells the animation pass that nobody sees the poses. The drawn twin is still written
        // because of its AlwaysAnimate mode, while the culled one keeps its default mode and is
        // skipped.
        host.GetOrAddSystem<AnimationSystem>().PosesSeen = false;
        foreach (var body in new[] { drawn, culled })
        {
            // Both twins get the same parameters and the same cross-fade, so any later difference
            // between them comes from culling.
            body.Animator.SetFloat(HumanoidAnimations.HasBall, 1f);
            body.Animator.SetFloat(HumanoidAnimations.DirX, 0.6f);
            body.Animator.SetFloat(HumanoidAnimations.DirZ, 0.8f);
            body.Animator.CrossFade(HumanoidAnimations.Run, 0.3f);
        }
        // Seven frames are about 0.117 s, so the 0.3 fade is still blending and the pose depends
        // on how far it has advanced.
        host.RunFrames(7, 1 / 60.0);
        var hand = HumanBodyBones.RightHand;
        var restHand = culled.GetBone(hand)!.LocalRotation;

        // Mid cross-fade: the culled pose stays unwritten, until asked for, and then matches exactly.
        Assert.NotEqual(drawn.GetBone(hand)!.LocalRotation, culled.GetBone(hand)!.LocalRotation);
        Assert.Equal(restHand, culled.GetBone(hand)!.LocalRotation);
        // Parameters changed after the pass do not leak into the pose of that pass.
        culled.Animator.SetFloat(HumanoidAnimations.HasBall, 0f);
        // Writes the pose as the last pass left it. Had the new HasBall value been read here, the
        // culled twin would differ from the drawn one, which still has 1.
        culled.Animator.EnsurePoseWritten();
        // A bone that neither skeleton has gives null on both sides, which counts as equal.
        for (var i = 0; i < HumanBones.Count; i++)
            Assert.Equal(drawn.GetBone((HumanBodyBones)i)?.LocalRotation, culled.GetBone((HumanBodyBones)i)?.LocalRotation);
    }
}
