/*
 * Runs tweens that move, turn, scale, shake and recolour things on a live EngineHost and checks
 * the values they write. Each test sets a start state, creates the tween and then steps time by
 * hand, so results depend on the frame lengths given and not on a clock. xUnit builds a new
 * instance for each case, which brings its own host and node, and Dispose ends that host. Tweens
 * are reached through static state, so the class belongs to a collection, whose tests do not run
 * in parallel.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Randomness;
using Engine.Scenes;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

[Collection(StaticStateCollection.Name)]
public sealed class MotionTweenTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in text order, so the host exists before the scene object below is
    /// made.
    /// </summary>
    private readonly EngineHost _host = new();
    private readonly SceneNode _node = new SceneObject("mover").Node;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Path_CoversEqualDistancesInEqualTimesAcrossUnequalSegments()
    {
        _node.Position = Vector3.Zero;
        // Segments of 1, 3 and 6 units: 10 in all, one unit per 0.1 s.
        var path = _node.TweenPath([new Vector3(1, 0, 0), new Vector3(1, 3, 0), new Vector3(1, 3, 6)], 1f).SetEase(Ease.Linear);
        var travelled = 0f;
        var last = Vector3.Zero;

        for (var frame = 0; frame < 10; frame++)
        {
            _host.Tick(0.1);
            // The straight distance equals the distance along the path only because the corners, 1
            // and 4 units in, fall on frame ends. A corner inside a frame would make the step
            // shorter than 1.
            var step = Vector3.Distance(last, _node.Position);
            Assert.Equal(1f, step, 4);
            travelled += step;
            last = _node.Position;
        }

        Assert.Equal(10f, path.PathLength, 5);
        Assert.Equal(10f, travelled, 4);
        Assert.Equal(new Vector3(1, 3, 6), _node.Position);
    }

    [Fact]
    public void Paths_OneAfterAnother_KeepTheirOwnPoints_AndADeadHandleStaysReadable()
    {
        // The second path is shorter than the first and reuses the first one's pooled copy: a leftover point of the
        // first would show as a detour; the killed first handle keeps what it reports.
        _node.Position = Vector3.Zero;
        // The segments are 2, 2, 2 and 3 units long, which gives the length of 9 checked below.
        var first = _node.TweenPath([new Vector3(2, 0, 0), new Vector3(2, 2, 0), new Vector3(2, 2, 2), new Vector3(5, 2, 2)], 1f).SetEase(Ease.Linear);
        _host.RunFor(0.5, 0.25);
        // Killed halfway, after 4.5 of 9 units: two along X, two along Y and half a unit along Z,
        // so the node must still be at (2, 2, 0.5) at the end.
        first.Kill();
        var other = new SceneObject("other").Node;
        other.Position = new Vector3(0, 0, 10);
        var second = other.TweenPath([new Vector3(0, 0, 14)], 1f).SetEase(Ease.Linear);

        _host.RunFor(1.0, 0.25);

        Assert.Equal(new Vector3(0, 0, 14), other.Position);
        Assert.Equal(4f, second.PathLength, 5);
        Assert.Equal(new Vector3(0, 0, 10), second.StartPoint);
        Assert.False(first.IsActive);
        Assert.Equal(9f, first.PathLength, 5);
        Assert.Equal(Vector3.Zero, first.StartPoint);
        Assert.Equal(new Vector3(2, 2, 0.5f), _node.Position);
    }

    [Fact]
    public void Path_StartsFromWhereTheNodeIsWhenItStarts()
    {
        _node.Position = new Vector3(0, 0, -2);
        _node.TweenPath([Vector3.Zero], 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        // The node moves while the delay still runs. The first tick uses up the delay and the
        // second covers a quarter of the way from -4 to 0, giving -3; a start read at creation
        // would give -1.5.
        _node.Position = new Vector3(0, 0, -4);

        _host.Tick(0.25);
        _host.Tick(0.25);

        Assert.Equal(new Vector3(0, 0, -3), _node.Position);
    }

    [Fact]
    public void Path_SpeedBased_TakesLengthOverSpeed()
    {
        _node.Position = Vector3.Zero;
        // With SetSpeedBased the 7 is a speed in units per second, so 3 + 4 = 7 units of path take
        // 1 s.
        var path = _node.TweenPath([new Vector3(3, 0, 0), new Vector3(3, 4, 0)], 7f).SetSpeedBased().SetEase(Ease.Linear);

        _host.Tick(0.25);
        // Read after a tick, because the path length depends on where the node is when the tween
        // starts.
        Assert.Equal(1f, path.Duration, 5);
        Assert.Equal(new Vector3(1.75f, 0, 0), _node.Position);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1.5f)]
    [InlineData(3, 0.5f)]
    public void Jump_RisesToItsPowerMidHopAndLandsOnTheEnd(int jumps, float power)
    {
        _node.Position = new Vector3(0, 2, 0);
        var end = new Vector3(4, 2, 0);
        _node.TweenJump(end, power, jumps, 1f).SetEase(Ease.Linear);
        var highest = float.MinValue;
        var landings = 0;
        var wasUp = false;

        // 120 frames put one exactly on the top of each hop for one, two and three jumps (first
        // tops at frames 60, 30 and 20), so the peak is sampled and not stepped over.
        for (var i = 0; i < 120; i++)
        {
            _host.Tick(1.0 / 120);
            highest = Math.Max(highest, _node.Position.Y);
            // The margin over the ground height of 2 keeps rounding from counting as being in the
            // air. A landing is a grounded frame right after a raised one.
            var up = _node.Position.Y > 2f + 1e-4f;
            if (wasUp && !up)
                landings++;
            wasUp = up;
        }

        Assert.Equal(2f + power, highest, 3);
        Assert.Equal(jumps, landings);
        Assert.Equal(end, _node.Position);
    }

    [Fact]
    public void Jump_TrackMovesStraightTowardsTheEnd()
    {
        _node.Position = Vector3.Zero;
        _node.TweenJump(new Vector3(4, 0, 2), 1f, 1, 1f).SetEase(Ease.Linear);

        _host.Tick(0.25);
        _host.Tick(0.25);

        // Halfway, the straight track is at (2, 0, 1) and the single hop is at its top, which adds
        // its power of 1 to Y.
        Assert.Equal(new Vector3(2, 1, 1), _node.Position);
    }

    [Fact]
    public void PunchScale_SwingsAndComesBackToTheStartExactly()
    {
        _node.LocalScale = new Vector3(1.5f);
        _node.PunchScale(new Vector3(0.5f), 0.5f, vibrato: 5);
        // Both start values lie outside the ranges checked below, so a scale that never swings
        // cannot pass.
        var largest = 0f;
        var smallest = 2f;

        for (var i = 0; i < 30; i++)
        {
            _host.Tick(1.0 / 60);
            largest = Math.Max(largest, _node.LocalScale.X);
            smallest = Math.Min(smallest, _node.LocalScale.X);
        }

        // The punch of 0.5 on a scale of 1.5 bounds the swing to between 1 and 2. The 30 frames
        // fill the 0.5 s, so the last check sees the finished tween.
        Assert.InRange(largest, 1.85f, 2f);
        Assert.InRange(smallest, 1f, 1.2f);
        Assert.Equal(new Vector3(1.5f), _node.LocalScale);
    }

    [Fact]
    public void PunchPosition_WithoutElasticity_NeverGoesBehindTheStart()
    {
        _node.LocalPosition = new Vector3(5, 0, 0);
        _node.PunchPosition(new Vector3(1, 0, 0), 1f, vibrato: 4, elasticity: 0f);

        for (var i = 0; i < 60; i++)
        {
            _host.Tick(1.0 / 60);
            // Checked on every frame, since a swing behind the start would be gone again by the
            // end.
            Assert.True(_node.LocalPosition.X >= 5f, $"went behind the start at frame {i}");
        }
        Assert.Equal(new Vector3(5, 0, 0), _node.LocalPosition);
    }

    [Fact]
    public void PunchRotation_TurnsAboutTheStartAndReturnsToIt()
    {
        _node.LocalRotation = Rotations.Euler(0, 30, 0);
        var start = _node.LocalRotation;
        _node.PunchRotation(new Vector3(0, 0, 20), 0.5f);
        var widest = 0f;

        for (var i = 0; i < 30; i++)
        {
            _host.Tick(1.0 / 60);
            // Measured from the start rotation and not from identity, because the node already
            // stands turned by 30 degrees.
            widest = Math.Max(widest, Rotations.Angle(start, _node.LocalRotation));
        }

        Assert.InRange(widest, 10f, 20f);
        // The node renormalises what it is given, so "exactly" means to the last bit of a unit quaternion.
        Assert.Equal(0f, Rotations.Angle(start, _node.LocalRotation));
    }

    [Fact]
    public void Shake_WithTheSameSeed_RepeatsAndStaysWithinStrength()
    {
        var first = RunShake(7);
        var second = RunShake(7);
        var other = RunShake(8);

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
        Assert.All(first, p => Assert.True(MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Y) <= 0.5f && p.Z == 0f));
        // Without this, a shake that never moved the node would satisfy the limits above.
        Assert.Contains(first, p => p.Length() > 0.1f);
        Assert.Equal(Vector3.Zero, first[^1]);
    }

    [Fact]
    public void Snapping_AppliesOnlyWholeNumbers()
    {
        _node.LocalPosition = Vector3.Zero;
        var seen = new List<Vector3>();
        _node.TweenLocalPosition(new Vector3(7, -3, 0), 0.5f, snapping: true).SetEase(Ease.Linear)
            .OnUpdate(() => seen.Add(_node.LocalPosition));

        _host.RunFrames(30, 1.0 / 60);

        Assert.Equal(30, seen.Count);
        Assert.All(seen, p => Assert.Equal(p, new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z))));
        // Rules out a tween that jumps straight from 0 to 7, which would also show only whole
        // numbers.
        Assert.Contains(seen, p => p.X is > 0f and < 7f);
        Assert.Equal(new Vector3(7, -3, 0), seen[^1]);
    }

    [Fact]
    public void IntegerTween_CountsThroughWholeNumbersToTheEnd()
    {
        var shown = new List<int>();
        Tween.Value(1_000_000, 2_000_003, 1f, shown.Add).SetEase(Ease.OutCubic).SetUpdate(true);

        _host.RunFrames(60, 1.0 / 60);

        Assert.Equal(2_000_003, shown[^1]);
        // Sorting leaves the list unchanged only if no value is lower than the one before it.
        Assert.True(shown.SequenceEqual(shown.Order()), "an ease that only rises counts only up");
        // One call for each frame: none at creation and no extra one at the end.
        Assert.Equal(60, shown.Count);
    }

    [Fact]
    public void RelativeLocalX_MovesByTheAmountFromWhereTheNodeIs()
    {
        _node.LocalPosition = new Vector3(10, 4, 2);
        // SetRelative makes -300 an offset, so X ends at 10 - 300 = -290 while Y and Z keep their
        // values. OutBack overshoots on the way, and the 45 frames make up the full 0.75 s.
        _node.TweenLocalPositionX(-300f, 0.75f, snapping: true).SetRelative().SetEase(Ease.OutBack);

        _host.RunFrames(45, 1.0 / 60);

        Assert.Equal(new Vector3(-290, 4, 2), _node.LocalPosition);
    }

    [Fact]
    public void RelativeEulerSpin_TurnsAFullCircleEveryLoop()
    {
        var seen = new List<float>();
        _node.TweenLocalEulerAngles(new Vector3(0, 0, -360), 1f).SetRelative().SetEase(Ease.Linear).SetLoops(-1)
            .OnUpdate(() => seen.Add(Rotations.ToEuler(_node.LocalRotation).Z));

        // Eight quarter-second frames are two loops of four quarter turns. Taken as an absolute
        // angle, -360 would be the pose the node already has, and nothing would turn.
        _host.RunFrames(8, 0.25);

        // A turn of -90 reads back as 270, and the remainder maps a rounded 360 to 0, as both are
        // the same pose.
        Assert.Equal([270f, 180f, 90f, 0f, 270f, 180f, 90f, 0f], seen.Select(z => MathF.Round(z) % 360f));
    }

    [Fact]
    public void AbsoluteEulerTween_TakesTheShortWayRoundFromAWrappedAngle()
    {
        // Halfway along the short way from -5 to 5 is no turn at all. If -5 were taken as 355, the
        // halfway point would be 180.
        _node.LocalEulerAngles = new Vector3(0, 0, -5);
        _node.TweenLocalEulerAngles(new Vector3(0, 0, 5), 1f).SetEase(Ease.Linear);

        _host.Tick(0.25);
        _host.Tick(0.25);

        Assert.True(Rotations.Angle(Quaternion.Identity, _node.LocalRotation) < 0.01f);
    }

    [Fact]
    public void LookAt_AboutTheVerticalOnly_KeepsTheTiltAndFacesThePoint()
    {
        _node.Position = Vector3.Zero;
        _node.Rotation = Rotations.Euler(10, 0, 0);
        // The point lies 5 along X and 3 up. A yaw of 90 faces it, its height is left out, and the
        // 10 degree tilt stays.
        _node.TweenLookAt(new Vector3(5, 3, 0), 0.3f, aboutVerticalOnly: true);

        _host.RunFrames(18, 1.0 / 60);

        var euler = Rotations.ToEuler(_node.Rotation);
        Assert.Equal(10f, euler.X, 2);
        Assert.Equal(90f, euler.Y, 2);
    }

    [Fact]
    public void SpeedBasedMove_TakesDistanceOverSpeed()
    {
        _node.Position = Vector3.Zero;
        // Six units at 4 units per second take 1.5 s, so one tick of 0.25 s moves the node by 1
        // unit.
        var move = _node.TweenPosition(new Vector3(0, 0, 6), 4f).SetSpeedBased().SetEase(Ease.Linear);

        _host.Tick(0.25);
        Assert.Equal(1.5f, move.Duration, 5);
        Assert.Equal(new Vector3(0, 0, 1), _node.Position);
    }

    [Fact]
    public void AlphaFade_KeepsTheColourChannelsAsTheyAreAtEachStep()
    {
        var color = new Color(0.2f, 0.4f, 0.6f, 1f);
        Tween.ToAlpha(() => color, c => color = c, 0.5f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        _host.Tick(0.25);
        // Red changes from outside in mid-tween. It survives because each step takes the current
        // colour and replaces only alpha, which is halfway from 1 to 0.5 after the second tick.
        color = color with { R = 0.9f };
        _host.Tick(0.25);

        Assert.Equal(new Color(0.9f, 0.4f, 0.6f, 0.75f), color);
    }

    [Fact]
    public void ColorTween_EndsOnTheEndColour()
    {
        var color = Color.White;
        Tween.To(() => color, c => color = c, Color.Red.WithAlpha(0f), 0.5f);

        _host.Tick(0.25);
        // Green runs from 1 to 0, so a value strictly between shows a blend and not a jump.
        Assert.InRange(color.G, 0.01f, 0.99f);
        _host.Tick(0.25);

        Assert.Equal(Color.Red.WithAlpha(0f), color);
    }

    [Fact]
    public void Gradient_RunsThroughItsKeys()
    {
        // The red key sits at the middle, so the second quarter-second tick lands on it and the
        // fourth on the white end.
        var gradient = new ColorGradient(Color.Black, Color.White).AddColorKey(0.5f, Color.Red);
        var color = Color.Clear;
        Tween.ToGradient(gradient, c => color = c, 1f).SetEase(Ease.Linear);

        _host.Tick(0.25);
        _host.Tick(0.25);
        Assert.Equal(Color.Red, color);
        _host.Tick(0.25);
        _host.Tick(0.25);
        Assert.Equal(Color.White, color);
    }

    [Fact]
    public void RotationTween_EndsExactlyOnTheEndRotation()
    {
        var end = Rotations.Euler(0, 135, 0);
        _node.TweenRotation(end, 0.3f);

        _host.RunFrames(18, 1.0 / 60);

        // Compared without a tolerance, against the normalised end because the node stores unit
        // quaternions.
        Assert.Equal(Quaternion.Normalize(end), _node.Rotation);
    }

    /// <summary>
    /// Returns the position after each of 30 frames, which together fill the 0.5 s shake. Seeding
    /// before the tween is made and resetting the position give runs the same conditions apart from
    /// the seed. The shake is over when the loop ends, so it does not write into the next run.
    /// </summary>
    private List<Vector3> RunShake(int seed)
    {
        GameRandom.Seed(seed);
        _node.LocalPosition = Vector3.Zero;
        _node.ShakePosition(0.5f, new Vector3(0.5f, 0.5f, 0f), vibrato: 20);
        var seen = new List<Vector3>();
        for (var i = 0; i < 30; i++)
        {
            _host.Tick(1.0 / 60);
            seen.Add(_node.LocalPosition);
        }
        return seen;
    }
}
