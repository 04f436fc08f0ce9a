/*
 * Checks how a camera rig picks and blends virtual camera views, and how the camera converts
 * between world and screen points. The constructor builds a host with a fixed screen size and one
 * object carrying both the camera and the rig. Tests then add views, advance time with the host's
 * Tick and read the resulting camera pose. View changes reach the camera during a tick, while the
 * projection tests call the camera directly.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

[Collection(StaticStateCollection.Name)]
public sealed class CameraRigTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists before any scene
    /// object is made.
    /// </summary>
    private readonly EngineHost _host = new();
    private readonly Camera _camera;
    private readonly CameraRig _rig;

    public CameraRigTests()
    {
        // A 1000 by 2000 screen has an aspect ratio of 0.5 and its centre at (500, 1000); the
        // projection tests depend on these numbers.
        _host.Screen.SetSize(1000, 2000);
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        _camera = cameraObject.AddComponent<Camera>();
        _rig = cameraObject.AddComponent<CameraRig>();
    }

    public void Dispose() => _host.Dispose();

    private static VirtualCamera View(string name, Vector3 position, float fov = 60f, bool on = true)
    {
        var view = new SceneObject(name);
        view.Node.Position = position;
        var camera = view.AddComponent<VirtualCamera>();
        camera.FieldOfView = fov;
        // The active state is applied last, so a view made with on: false is switched off before
        // the next tick can select it.
        view.SetActive(on);
        return camera;
    }

    [Fact]
    public void FirstLiveView_IsACut()
    {
        View("start", new Vector3(0, 5, -10), 40f);
        _host.Tick(1 / 60.0);
        Assert.Equal(new Vector3(0, 5, -10), _camera.Node.Position);
        Assert.Equal(40f, _camera.FieldOfView);
    }

    [Fact]
    public void SwitchingViews_BlendsWithEaseInOut_OverTheBlendDuration()
    {
        _rig.DefaultBlend = CameraBlend.EaseInOut(1f);
        var start = View("start", Vector3.Zero);
        var centre = View("centre", new Vector3(10, 0, 0), on: false);
        // The first tick makes "start" live as a cut, so the switch below has a settled pose to
        // blend from.
        _host.Tick(0.1);

        start.SceneObject.SetActive(false);
        centre.SceneObject.SetActive(true);
        _host.Tick(0.25); // switch frame: still at the old pose
        Assert.Equal(0f, _camera.Node.Position.X, 4);
        Assert.True(_rig.IsBlending);
        _host.Tick(0.25); // a quarter through: smoothstep(0.25) = 0.15625
        // 3 × 0.25² - 2 × 0.25³ = 0.1875 - 0.03125 = 0.15625, and the views are 10 apart, hence
        // 1.5625.
        Assert.Equal(1.5625f, _camera.Node.Position.X, 3);
        _host.Tick(0.25); // halfway
        Assert.Equal(5f, _camera.Node.Position.X, 3);
        // Half a second of the blend has passed, and three more ticks of 0.25 bring it to 1.25,
        // beyond the one-second duration, so it must have ended exactly on the target.
        _host.RunFrames(3, 0.25);
        Assert.Equal(10f, _camera.Node.Position.X, 4);
        Assert.False(_rig.IsBlending);
    }

    [Fact]
    public void HigherPriorityView_WinsOverTheOneSwitchedOnLast()
    {
        _rig.DefaultBlend = CameraBlend.Cut;
        var high = View("high", new Vector3(1, 0, 0));
        high.Priority = 20;
        // "low" keeps its default priority and is switched on last, so it would win if recency
        // counted before priority.
        View("low", new Vector3(2, 0, 0));
        _host.Tick(1 / 60.0);
        Assert.Same(high, _rig.LiveCamera);
    }

    [Fact]
    public void FollowingView_KeepsItsOffsetFromTheTarget()
    {
        _rig.DefaultBlend = CameraBlend.Cut;
        var target = new SceneObject("player").Node;
        var view = View("follow", Vector3.Zero);
        view.Follow = target;
        view.FollowOffset = new Vector3(0, 6, -8);
        // The target moves after Follow is set, so the view must use its position at the tick: (3,
        // 0, 4) + (0, 6, -8) = (3, 6, -4).
        target.Position = new Vector3(3, 0, 4);
        _host.Tick(1 / 60.0);
        Assert.Equal(new Vector3(3, 6, -4), _camera.Node.Position);
    }

    /// <summary>
    /// 0.57735027 is tan 30°, half the 60° vertical field of view. At depth 10 the half height is
    /// 5.7735 and, with aspect 0.5, the half width is 2.8868. So x = 1 lands at 500 + 500 / 2.8868
    /// ≈ 673.2, and y = 1 at 1000 + 1000 / 5.7735 ≈ 1173.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 500f, 1000f)]
    [InlineData(1f, 0f, 10f, 500f + 500f / (10f * 0.57735027f * 0.5f), 1000f)]
    [InlineData(0f, 1f, 10f, 500f, 1000f + 1000f / (10f * 0.57735027f))]
    public void WorldToScreenPoint_ProjectsWithPerspective_OriginLowerLeft(float x, float y, float z, float sx, float sy)
    {
        _camera.FieldOfView = 60f;
        var screen = _camera.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, screen.X, 1);
        Assert.Equal(sy, screen.Y, 1);
        // The screen point's Z carries the depth in world units, which ScreenToWorldPoint needs to
        // find the way back.
        Assert.Equal(z, screen.Z, 4);
    }

    [Fact]
    public void ScreenToWorldPoint_InvertsTheProjection_ForATurnedCamera()
    {
        // Moving and turning the camera brings its full pose into play; at the origin with no
        // rotation, a missing transform would go unnoticed.
        _camera.Node.SetPositionAndRotation(new Vector3(2, 7, -5), Rotations.Euler(35, 20, 0));
        var world = new Vector3(1.5f, 0.2f, 3f);
        var back = _camera.ScreenToWorldPoint(_camera.WorldToScreenPoint(world));
        Assert.True(Vector3.Distance(world, back) < 1e-3f);
    }

    [Fact]
    public void MainCamera_IsTheActiveOneTaggedMainCamera()
    {
        Assert.Same(_camera, Camera.Main);
        _camera.SceneObject.SetActive(false);
        // Switching off the object is enough to remove it from Camera.Main, and with no other
        // tagged camera the result is null.
        Assert.Null(Camera.Main);
    }
}
