/*
 * Checks the keyframe curves beneath the clips: sampling between keys, across the loop seam and
 * outside the keyed range, as well as key handling and mirroring in AnimationClip. Key times are
 * fractions of the clip from 0 to 1. Curves are sampled directly, with looping and interpolation
 * passed on each call, so no rig or animator is needed.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;

namespace Engine.Tests.Animation;

public sealed class CurveTests
{
    private static PositionCurve Heights(params (float T, float Y)[] keys)
    {
        var curve = new PositionCurve();
        // Only Y varies, so one number tells the whole sample.
        foreach (var (t, y) in keys)
            curve.SetKey(t, new Vector3(0f, y, 0f));
        return curve;
    }

    [Theory]
    [InlineData(CurveInterpolation.Linear, false)]
    [InlineData(CurveInterpolation.Smooth, false)]
    [InlineData(CurveInterpolation.Linear, true)]
    [InlineData(CurveInterpolation.Smooth, true)]
    public void Sample_AtKeyTimes_GivesTheKeys(CurveInterpolation interpolation, bool loop)
    {
        // The spacing is uneven and the last key lies before 1, so the looping cases also have a
        // real seam segment from 0.8 round to 0.
        var curve = Heights((0f, 1f), (0.3f, 2f), (0.55f, -1f), (0.8f, 0.5f));
        for (var i = 0; i < curve.KeyCount; i++)
            Assert.Equal(curve.GetKeyValue(i).Y, curve.Sample(curve.GetKeyTime(i), loop, interpolation).Y, 4);
    }

    [Fact]
    public void LinearSample_BetweenKeys_IsProportional()
    {
        var curve = Heights((0.2f, 1f), (0.6f, 3f));
        Assert.Equal(2f, curve.Sample(0.4f, false, CurveInterpolation.Linear).Y, 4);
        // Without looping, times before the first key or after the last hold that key's value and
        // are not extrapolated.
        Assert.Equal(1f, curve.Sample(0f, false, CurveInterpolation.Linear).Y, 4);
        Assert.Equal(3f, curve.Sample(1f, false, CurveInterpolation.Linear).Y, 4);
    }

    [Theory]
    [InlineData(CurveInterpolation.Linear)]
    [InlineData(CurveInterpolation.Smooth)]
    public void LoopingSample_AcrossTheSeam_IsContinuousAndRunsLastKeyToFirst(CurveInterpolation interpolation)
    {
        var curve = Heights((0.25f, 1f), (0.75f, 3f));
        var justBefore = curve.Sample(0.9999f, true, interpolation).Y;
        var justAfter = curve.Sample(0f, true, interpolation).Y;
        // Two decimals leave room for the tiny real change over 0.0001 of the loop, about 0.0004
        // in the linear case.
        Assert.Equal(justBefore, justAfter, 2);
        // Halfway from the last key (0.75) round to the first (1.25).
        Assert.Equal(2f, curve.Sample(0f, true, interpolation).Y, 3);
    }

    [Fact]
    public void SmoothLoop_ThroughAlternatingExtremes_HasFlatTurnsAndNoOvershoot()
    {
        var curve = Heights((0f, 0f), (0.5f, 1f));
        // The remainder turns the last index, 100, back into time 0 and so closes the loop.
        var samples = Enumerable.Range(0, 101).Select(i => curve.Sample(i / 100f % 1f, true, CurveInterpolation.Smooth).Y).ToArray();
        Assert.All(samples, y => Assert.InRange(y, -1e-4f, 1f + 1e-4f));
        // Compares one hundredth of the loop right after the key at 0 with one at 0.25, halfway up
        // to the next key.
        Assert.True(samples[1] - samples[0] < samples[26] - samples[25], "slow at the turn, fast in between");
    }

    [Fact]
    public void RotationCurve_LinearMidpoint_IsTheSlerp()
    {
        var a = Rotations.Euler(10f, 0f, 0f);
        var b = Rotations.Euler(10f, 120f, 40f);
        var curve = new RotationCurve();
        curve.SetKey(0f, a);
        curve.SetKey(1f, b);
        var mid = curve.Sample(0.5f, false, CurveInterpolation.Linear);
        // Compares by angle and not by component, because a quaternion and its negative describe
        // the same rotation.
        Assert.True(Rotations.Angle(Quaternion.Slerp(a, b, 0.5f), mid) < 0.01f);
    }

    [Fact]
    public void RotationCurve_KeysInOppositeHemispheres_TakesTheShortWay()
    {
        var curve = new RotationCurve();
        curve.SetKey(0f, Rotations.Euler(0f, 170f, 0f));
        // Yaws of 170 and -170 are 20 degrees apart by way of 180 but 340 by way of 0. The minus
        // negates the quaternion's components and leaves the rotation itself unchanged.
        curve.SetKey(1f, -Rotations.Euler(0f, -170f, 0f));
        foreach (var interpolation in new[] { CurveInterpolation.Linear, CurveInterpolation.Smooth })
        {
            var mid = curve.Sample(0.5f, false, interpolation);
            Assert.True(Rotations.Angle(Rotations.Euler(0f, 180f, 0f), mid) < 0.5f, interpolation.ToString());
        }
    }

    /// <summary>
    /// NaN compares false with both bounds, so a check for being below 0 or above 1 would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1.1f)]
    [InlineData(float.NaN)]
    public void SetKey_OutsideTheClip_IsRefused(float time) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new PositionCurve().SetKey(time, Vector3.Zero));

    [Fact]
    public void LoopingClip_KeyAtOne_IsTheSameMomentAsZero()
    {
        var clip = new AnimationClip("Loop", 1f, loop: true);
        clip.SetRotationKey(HumanBodyBones.Head, 0f, 10f, 0f, 0f);
        // In a looping clip, 1 folds onto 0, so this key replaces the first one: one key remains,
        // and it holds 20 degrees.
        clip.SetRotationKey(HumanBodyBones.Head, 1f, 20f, 0f, 0f);
        Assert.Equal(1, clip.GetRotationCurve(HumanBodyBones.Head)!.KeyCount);
        Assert.True(Rotations.Angle(Rotations.Euler(20f, 0f, 0f), clip.SampleRotation(HumanBodyBones.Head, 0f)!.Value) < 0.01f);
    }

    [Fact]
    public void Mirrored_SwapsSidesAndMirrorsAcrossTheMiddle()
    {
        var clip = new AnimationClip("Wave", 1f, loop: false);
        clip.SetRotationKey(HumanBodyBones.RightUpperArm, 0f, -20f, 15f, 120f).SetHipsPositionKey(0f, new Vector3(0.2f, 1f, 0.1f)).AddEvent(0.5f, "OnWave");
        var mirrored = clip.Mirrored("WaveLeft");
        // The curve moves to the opposite bone and is not copied, so the right arm is left without
        // one.
        Assert.Null(mirrored.GetRotationCurve(HumanBodyBones.RightUpperArm));
        var left = mirrored.SampleRotation(HumanBodyBones.LeftUpperArm, 0f)!.Value;
        var right = clip.SampleRotation(HumanBodyBones.RightUpperArm, 0f)!.Value;
        // Turning the bone's downward axis shows where the arm points. Mirroring must flip X alone
        // and leave height and depth as they were.
        var handRight = Vector3.Transform(-Vector3.UnitY, right);
        var handLeft = Vector3.Transform(-Vector3.UnitY, left);
        Assert.Equal(-handRight.X, handLeft.X, 4);
        Assert.Equal(handRight.Y, handLeft.Y, 4);
        Assert.Equal(handRight.Z, handLeft.Z, 4);
        Assert.Equal(-0.2f, mirrored.HipsPositionCurve!.Sample(0f, false, CurveInterpolation.Smooth).X, 4);
        Assert.Equal("OnWave", Assert.Single(mirrored.Events).FunctionName);
    }
}
