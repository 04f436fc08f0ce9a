/*
 * Tests how blend trees turn parameter values into clip weights, and how an animator turns those
 * weights into a pose and a length. Directions builds a four-way tree whose clips hold different
 * arm angles, so an angle tells which clip is playing. Weights calls ComputeWeights directly,
 * without an animator, while the last two tests set parameters on a rig and tick it. Weights come
 * back by clip index.
 */
using System.Numerics;
using CsCheck;
using Engine.Animation;
using Engine.Mathematics;

namespace Engine.Tests.Animation;

[Collection(StaticStateCollection.Name)]
public sealed class BlendTreeTests
{
    // Clip order: forward, right, back, left.
    private static BlendTree2D Directions(bool withCentre = false, bool worldSpace = false)
    {
        var tree = new BlendTree2D("Run", "DirX", "DirZ", loop: true) { ParametersInWorldSpace = worldSpace }
            .Add(new Vector2(0f, 1f), AnimationRig.Hold("Forward", 0.6f, true, 10f))
            .Add(new Vector2(1f, 0f), AnimationRig.Hold("Right", 0.6f, true, 20f))
            .Add(new Vector2(0f, -1f), AnimationRig.Hold("Back", 0.6f, true, 30f))
            .Add(new Vector2(-1f, 0f), AnimationRig.Hold("Left", 0.6f, true, 40f));
        // Added last so that the four directions keep indexes 0 to 3 and the centre is 4.
        if (withCentre)
            tree.Add(Vector2.Zero, AnimationRig.Hold("Centre", 0.6f, true, 0f));
        return tree;
    }

    private static float[] Weights(BlendTree2D tree, float x, float z)
    {
        // ComputeWeights fills a buffer owned by the caller, with one slot for each clip.
        var weights = new float[tree.ClipCount];
        tree.ComputeWeights(new Vector2(x, z), weights);
        return weights;
    }

    /// <summary>
    /// The input is split along its two neighbouring clips and the shares are scaled to a sum of 1.
    /// For (1, 0.2) that gives 0.2 / 1.2 = 1/6 forward and 1 / 1.2 = 5/6 right. At (0, 0) there is
    /// no direction, and the first clip takes the full weight.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, new[] { 1f, 0f, 0f, 0f })]
    [InlineData(1f, 0f, new[] { 0f, 1f, 0f, 0f })]
    [InlineData(0f, -1f, new[] { 0f, 0f, 1f, 0f })]
    [InlineData(-1f, 0f, new[] { 0f, 0f, 0f, 1f })]
    [InlineData(0.7071f, 0.7071f, new[] { 0.5f, 0.5f, 0f, 0f })]
    [InlineData(-0.7071f, -0.7071f, new[] { 0f, 0f, 0.5f, 0.5f })]
    [InlineData(1f, 0.2f, new[] { 1f / 6f, 5f / 6f, 0f, 0f })]
    [InlineData(3f, 3f, new[] { 0.5f, 0.5f, 0f, 0f })]
    [InlineData(0f, 0f, new[] { 1f, 0f, 0f, 0f })]
    public void Directional_CornersAndBetween_WeightNeighboursByBarycentricShare(float x, float z, float[] expected)
    {
        var weights = Weights(Directions(), x, z);
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], weights[i], 3);
    }

    /// <summary>
    /// With a centre clip the shares are left unscaled while they add up to less than 1, and the
    /// centre gets the remainder: (0.25, 0.25) leaves it 0.5. Beyond the diamond, as at (2, 0), it
    /// gets nothing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.25f, 0.25f, 0.25f, 0.5f)]
    [InlineData(2f, 0f, 0f, 1f, 0f)]
    public void Directional_WithCentreClip_InsideTheDiamondGivesTheRestToTheCentre(float x, float z, float forward, float right, float centre)
    {
        var weights = Weights(Directions(withCentre: true), x, z);
        Assert.Equal(forward, weights[0], 3);
        Assert.Equal(right, weights[1], 3);
        Assert.Equal(centre, weights[4], 3);
    }

    [Fact]
    public void Directional_AnyInput_WeightsAreNonNegativeAndSumToOne()
    {
        var plain = Directions();
        var centred = Directions(withCentre: true);
        Gen.Select(Gen.Float[-5f, 5f], Gen.Float[-5f, 5f]).Sample((x, z) =>
        {
            foreach (var tree in new[] { plain, centred })
            {
                var weights = Weights(tree, x, z);
                // The small tolerances allow for float rounding; returning false makes CsCheck
                // report the pair as a counterexample.
                if (weights.Any(w => w < -1e-6f) || MathF.Abs(weights.Sum() - 1f) > 1e-4f)
                    return false;
            }
            return true;
        });
    }

    [Fact]
    public void Directional_OnlyTwoOppositeClips_SharesByAngle()
    {
        var tree = new BlendTree2D("Strafe", "X", "Y", loop: true)
            .Add(new Vector2(1f, 0f), AnimationRig.Hold("Right", 1f, true, 0f))
            .Add(new Vector2(-1f, 0f), AnimationRig.Hold("Left", 1f, true, 0f));
        // The clips lie on one line, so no mix of them can reach (0, 1) and a barycentric split
        // has no solution. The input is 90 degrees from both, hence half each.
        var weights = Weights(tree, 0f, 1f);
        Assert.Equal(0.5f, weights[0], 3);
        Assert.Equal(0.5f, weights[1], 3);
    }

    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(-3f, 1f, 0f)]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0.25f, 0.75f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(7f, 0f, 1f)]
    public void OneDimensional_ValuesAlongTheLine_BlendTheTwoAround(float value, float left, float right)
    {
        // The clips are added in descending order on purpose: the weights must come back sorted by
        // threshold, with -1 at index 0. A value of 0.5 lies three quarters of the way along,
        // giving 0.25 and 0.75, and values past the ends hold the end clip.
        var tree = new BlendTree1D("Jump", "JumpDir", loop: false)
            .Add(1f, AnimationRig.Hold("Right", 1f, false, 0f))
            .Add(-1f, AnimationRig.Hold("Left", 1f, false, 0f));
        var weights = new float[2];
        tree.ComputeWeights(value, weights);
        Assert.Equal(left, weights[0], 3);
        Assert.Equal(right, weights[1], 3);
    }

    /// <summary>
    /// Parameters are world directions here. At yaw 180 the animator faces -Z, so (0, -1) means
    /// forward and (-1, 0) means its right.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 10f)]
    [InlineData(180f, 0f, -1f, 10f)]
    [InlineData(180f, -1f, 0f, 20f)]
    [InlineData(90f, 1f, 0f, 10f)]
    public void WorldSpaceBlend_OnTurnedAnimator_ReadsTheDirectionFromItsFacing(float yaw, float dirX, float dirZ, float armDegrees)
    {
        var controller = new AnimatorController();
        controller.AddFloat("DirX");
        controller.AddFloat("DirZ");
        controller.AddState("Run", Directions(worldSpace: true));
        using var rig = new AnimationRig(controller);
        rig.Root.Node.Rotation = Rotations.Euler(0f, yaw, 0f);
        rig.Animator.SetFloat("DirX", dirX);
        rig.Animator.SetFloat("DirZ", dirZ);
        rig.Tick(0.1);
        Assert.Equal(armDegrees, rig.ArmAngle, 1);
    }

    [Fact]
    public void BlendInAnimator_HalfwayBetweenTwoClips_PoseAndLengthAreTheMix()
    {
        var controller = new AnimatorController();
        controller.AddFloat("DirX");
        controller.AddFloat("DirZ");
        var tree = new BlendTree2D("Run", "DirX", "DirZ", loop: true)
            .Add(new Vector2(0f, 1f), AnimationRig.Hold("Forward", 1f, true, 0f))
            .Add(new Vector2(1f, 0f), AnimationRig.Hold("Right", 3f, true, 60f));
        controller.AddState("Run", tree);
        using var rig = new AnimationRig(controller);
        rig.Animator.SetFloat("DirX", 1f);
        rig.Animator.SetFloat("DirZ", 1f);
        rig.Tick(0.2);
        Assert.Equal(30f, rig.ArmAngle, 1);
        var info = rig.Animator.GetCurrentStateInfo();
        // Equal weights average the lengths 1 s and 3 s to 2 s, so a tick of 0.2 s advances the
        // state by 0.1 of a loop.
        Assert.Equal(2f, info.Length, 3);
        Assert.Equal(0.1f, info.NormalizedTime, 3);
    }
}
