/*
 * Checks how FieldFraming picks a field of view and a tilt that keep a set of points in the
 * picture. The expected values are worked out here independently: corners are carried into the
 * camera's frame and projected by hand, then held against the edges of the picture. Fit and Aim
 * are called as plain functions on the shared Eye, Turn and Corners, while the last test runs the
 * component on a following camera inside a host.
 */
using System.Numerics;
using Engine.Mathematics;
using Game.Content.Levels;

namespace Game.Tests.Looks;

public sealed class FieldFramingTests
{
    // A 10 x 18 field seen from behind its near end and above, as the level-start views stand.
    private static readonly Vector3 Eye = new(0f, 19.5f, -20.3f);
    /// <summary>
    /// Looks from Eye to a point on the ground at x = 0, so the heading has no sideways part; the
    /// Aim test relies on this when it expects forward.X to stay at zero.
    /// </summary>
    private static readonly Quaternion Turn = Rotations.LookRotation(new Vector3(0f, 0f, -0.7f) - Eye);
    private static readonly Vector3[] Corners =
    [
        new(-5.35f, 0f, -9.35f), new(5.35f, 0f, -9.35f), new(-5.35f, 0.9f, 9.35f), new(5.35f, 0.9f, 9.35f),
    ];

    [Theory]
    [InlineData(540f / 960f)]
    [InlineData(1280f / 720f)]
    [InlineData(1f)]
    public void Fit_ShowsEveryCorner_AndHugsTheOutermostOne(float aspect)
    {
        var fov = FieldFraming.Fit(Eye, Turn, Corners, aspect, marginDegrees: 0f);

        // The field of view is the full vertical angle in degrees, so dividing by 360 and not 180
        // gives half of it in radians: 60 degrees becomes 30, with a tangent of about 0.577.
        var halfV = MathF.Tan(fov * MathF.PI / 360f);
        var halfH = halfV * aspect;
        var tightest = 0f;
        foreach (var corner in Corners)
        {
            // The inverse turn brings the corner into the camera's frame, where Z is the depth.
            // Dividing by depth and by the half extent puts the picture's edge at 1.
            var local = Vector3.Transform(corner - Eye, Quaternion.Inverse(Turn));
            var x = MathF.Abs(local.X) / local.Z / halfH;
            var y = MathF.Abs(local.Y) / local.Z / halfV;
            Assert.True(x <= 1.0001f && y <= 1.0001f, $"corner {corner} at ({x}, {y}) of the picture");
            tightest = MathF.Max(tightest, MathF.Max(x, y));
        }
        // The largest share must reach 1: a smaller value would mean that the view is wider than
        // the corners need.
        Assert.InRange(tightest, 0.999f, 1.0001f);
    }

    [Fact]
    public void Fit_NarrowsTheViewForAWideWindow_AndWidensItForATallOne()
    {
        var tall = FieldFraming.Fit(Eye, Turn, Corners, 540f / 960f, 1.5f);
        var wide = FieldFraming.Fit(Eye, Turn, Corners, 1280f / 720f, 1.5f);
        // In a tall window the width is the tighter limit, so the vertical angle has to grow to
        // fit the same corners.
        Assert.True(tall > wide + 10f, $"tall {tall}, wide {wide}");
    }

    [Fact]
    public void Aim_TipsTheViewUntilThePointsSitEvenlyAboutItsLineOfSight_KeepingItsHeading()
    {
        var turned = FieldFraming.Aim(Eye, Turn, Corners, topMarginDegrees: 0f, bottomMarginDegrees: 0f);

        var elevations = Corners.Select(c =>
        {
            var local = Vector3.Transform(c - Eye, Quaternion.Inverse(turned));
            return MathF.Atan2(local.Y, local.Z) * 180f / MathF.PI;
        }).ToList();
        // Highest and lowest elevation cancel out when the points sit evenly: +12 and -12 degrees
        // add up to 0, while +15 and -9 would give 6.
        Assert.InRange(elevations.Max() + elevations.Min(), -0.05f, 0.05f);
        var forward = Vector3.Transform(Vector3.UnitZ, turned);
        Assert.InRange(forward.X, -1e-4f, 1e-4f);
        Assert.True(forward.Z > 0f && forward.Y < 0f, $"forward {forward}");
    }

    [Fact]
    public void FollowingViewKeptToTheMiddle_FollowsItsTargetUpAndDownTheField_NotSideways()
    {
        using var host = new Engine.Hosting.EngineHost();
        var eye = new Engine.Scenes.SceneObject("Main Camera");
        eye.AddComponent<Engine.Rendering.Camera>();
        eye.AddComponent<Engine.Rendering.CameraRig>();
        var cameras = new Engine.Scenes.SceneObject("Cameras");
        var viewObject = new Engine.Scenes.SceneObject("Center view");
        viewObject.Node.SetParent(cameras.Node, worldPositionStays: false);
        var view = viewObject.AddComponent<Engine.Rendering.VirtualCamera>();
        view.FollowOffset = new Vector3(0f, 14f, -12f);
        var framing = viewObject.AddComponent<FieldFraming>();
        framing.View = view;
        framing.Points = Corners;
        framing.ReferencePosition = Eye;
        framing.KeepToTheMiddle = true;
        viewObject.Node.Rotation = Turn;
        var player = new Engine.Scenes.SceneObject("Player");
        view.Follow = player.Node;

        player.Node.Position = new Vector3(3.5f, 0f, -4f);
        host.RunFor(0.2);

        // The target plus the offset would be (3.5, 14, -16). Keeping to the middle drops the 3.5
        // sideways but still follows the target's z of -4.
        Assert.Equal(new Vector3(0f, 14f, -16f), view.Node.Position);
        // Strictly between the limits, so the angle was fitted to the points and not just cut off
        // at one end.
        Assert.True(framing.View.FieldOfView is > FieldFraming.MinFieldOfView and < FieldFraming.MaxFieldOfView);
    }
}
