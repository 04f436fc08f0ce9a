/*
 * Feeds scripted touches, keys, a stick and buttons to an InputController and compares the events
 * that TouchScene records as text. A scripted step is followed by Frames, because the controller
 * sees input only when frames run; some tests call the Handle methods directly instead. Events
 * keeps the order of arrival, so comparing the whole list also proves that nothing extra was
 * raised, while Ground collects drags as vectors on the ground. The screen measures 1080 by 1920,
 * which puts its centre at 540,960.
 */
using System.Numerics;
using Engine.Input;
using Game.Match;

namespace Game.Tests.Match;

[Collection(StaticStateCollection.Name)]
public sealed class InputControllerTests
{
    /// <summary>
    /// The two rows sit on either side of the dead zone: a travel of 2 pixels raises no drag, while
    /// 3 pixels must give "drag 543,960".
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(3f, true)]
    public void LocalJoystick_At400Dpi_DragsOnlyPastTwoPixels(float travel, bool drags)
    {
        using var scene = new TouchScene(InputType.LocalJoystick, dpi: 400f);
        var press = TouchScene.Centre;
        scene.Script.Press(press);
        scene.Frames();
        scene.Script.MoveTo(press + new Vector2(travel, 0f));
        scene.Frames();

        var dragged = scene.Events.Contains($"drag {press.X + travel:0},{press.Y:0}");
        Assert.Equal(drags, dragged);
        // The drag start is announced at the dead-zone wait's next check, after the movement that left the zone.
        Assert.DoesNotContain(scene.Events, e => e.StartsWith("begin"));

        scene.Frames(2);
        Assert.Equal(drags, scene.Events.Contains($"begin {press.X:0},{press.Y:0}"));
        // With this input type the drag comes before its own begin event, so code that listens
        // must not count on begin arriving first.
        if (drags)
            Assert.True(scene.Events.IndexOf($"begin {press.X:0},{press.Y:0}") > scene.Events.FindIndex(e => e.StartsWith("drag")));
    }

    [Fact]
    public void PressAndRelease_WithoutMovement_RaisesDownUpAndPressed_ButNoDrag()
    {
        using var scene = new TouchScene();
        scene.Script.Press(new Vector2(100, 200));
        scene.Frames();
        scene.Script.Release();
        scene.Frames(3);

        // The position events come before the pressed state, on the way down as well as on the way
        // up.
        Assert.Equal(["down 100,200", "pressed True", "up 100,200", "pressed False"], scene.Events);
        Assert.False(InputController.IsPressed);
    }

    [Fact]
    public void ScreenSpace_DragsFromTheFirstMovement_RelativeToTheScreenCentre()
    {
        using var scene = new TouchScene(InputType.ScreenSpace, dpi: 400f);
        scene.Script.Press(new Vector2(600, 960));
        scene.Frames();
        // One pixel is enough here, although the same dpi gives the local joystick a dead zone of
        // two.
        scene.Script.MoveTo(new Vector2(601, 960));
        scene.Frames();

        Assert.Contains("drag 601,960", scene.Events);
        var ground = Assert.Single(scene.Ground);
        // Measured from the screen's centre and not from the press: 601 - 540 = 61 on x, and 960 -
        // 960 = 0, which lands on z.
        Assert.Equal(new Vector3(61f, 0f, 0f), ground);
    }

    [Fact]
    public void ScaledScreenSpace_ReportsOnlyTheScaledPosition()
    {
        using var scene = new TouchScene(InputType.ScaledScreenSpace);
        scene.Script.Press(new Vector2(540, 960));
        scene.Frames();
        scene.Script.MoveTo(new Vector2(270, 480));
        scene.Frames();

        // The position is given as a share of the screen: 270 / 1080 and 480 / 1920 are both 0.25.
        Assert.Contains("scaled 0.25,0.25", scene.Events);
        Assert.DoesNotContain(scene.Events, e => e.StartsWith("drag"));
    }

    [Fact]
    public void WhileSwitchedOff_OnlyPressedIsRaised()
    {
        using var scene = new TouchScene();
        scene.Controller.Toggle(false);
        Assert.False(scene.Surface.SceneObject.ActiveSelf);

        // The surface is inactive now, so the handlers are called directly to show that the
        // controller itself holds the events back.
        scene.Controller.HandlePointerDown(TouchScene.Centre);
        scene.Controller.HandleBeginDrag(new PointerSample(TouchScene.Centre, TouchScene.Centre, Vector2.Zero));
        scene.Controller.HandleDrag(new PointerSample(TouchScene.Centre + new Vector2(50, 0), TouchScene.Centre, new Vector2(50, 0)));
        // Gives anything that waits over several frames the time to raise a late event.
        scene.Frames(3);
        scene.Controller.HandleEndDrag(new PointerSample(TouchScene.Centre + new Vector2(50, 0), TouchScene.Centre, Vector2.Zero));
        scene.Controller.HandlePointerUp(TouchScene.Centre + new Vector2(50, 0));

        // The pressed state is still tracked while switched off, which lets a finger already down
        // be picked up when the controller is switched on again.
        Assert.Equal(["pressed True", "pressed False"], scene.Events);
    }

    [Fact]
    public void SwitchedOnWhileTheFingerIsDown_TheNextMovementAnnouncesTheDragFirst()
    {
        using var scene = new TouchScene();
        scene.Controller.Toggle(false);
        scene.Controller.HandlePointerDown(TouchScene.Centre);
        // Drops the pressed event of the touch, so the list below starts with the movement.
        scene.Events.Clear();

        scene.Controller.Toggle(true);
        scene.Controller.HandleDrag(new PointerSample(TouchScene.Centre + new Vector2(40, 0), TouchScene.Centre, new Vector2(40, 0)));

        // Begin reports where the finger went down, and drag where it is now. Listeners that
        // missed the press still get a start before the first movement.
        Assert.Equal(["begin 540,960", "drag 580,960"], scene.Events);
    }

    [Fact]
    public void Reset_EndsThePressAndSwitchesOff()
    {
        using var scene = new TouchScene();
        scene.Script.Press(TouchScene.Centre);
        scene.Frames();
        scene.Events.Clear();

        scene.Controller.Reset();

        Assert.False(InputController.IsPressed);
        Assert.False(scene.Controller.IsActive);
        // Reset raises no up event: only the pressed state tells listeners that the touch is over.
        Assert.Equal(["pressed False"], scene.Events);
    }

    [Fact]
    public void UnderACameraTurned90Degrees_ADragToTheRightRunsAlongTheTurnedAxis()
    {
        using var scene = new TouchScene(InputType.LocalJoystick, dpi: 96f);
        scene.AddCamera(yaw: 90f);
        scene.Script.Press(TouchScene.Centre);
        scene.Frames();
        scene.Script.MoveTo(TouchScene.Centre + new Vector2(100, 0));
        scene.Frames();

        var ground = Vector3.Normalize(Assert.Single(scene.Ground));
        // Turning +x by 90° about the vertical: the same turn that takes the camera's forward (+z) to +x.
        var expected = Vector3.Transform(Vector3.UnitX, Engine.Mathematics.Rotations.AngleAxis(90f, Vector3.UnitY));
        Assert.Equal(expected.X, ground.X, 4);
        Assert.Equal(expected.Z, ground.Z, 4);
        // Checks the axis without the rotation helper used for the expected value: a sideways drag
        // must end up wholly along z.
        Assert.Equal(1f, MathF.Abs(ground.Z), 4);
    }

    [Theory]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.Right, 1f, 0f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Down, 0f, -1f)]
    public void Keys_PressAVirtualFingerAtTheCentre_AndDragItTheirWay(Key key, float x, float y)
    {
        using var scene = new TouchScene();
        scene.Script.PressKey(key);
        scene.Frames(3);

        // The reach is a share of the screen's size on each axis, so W moves the finger by 1920
        // times the reach, and D by 1080 times it.
        var target = TouchScene.Centre + new Vector2(x * 1080, y * 1920) * InputController.VirtualDragReach;
        Assert.Equal("down 540,960", scene.Events[0]);
        Assert.Contains($"drag {target.X:0},{target.Y:0}", scene.Events);
        Assert.Contains("begin 540,960", scene.Events);

        scene.Script.ReleaseKey(key);
        scene.Frames();
        // Letting go of the key lifts the virtual finger, and the pressed state is the last thing
        // to change.
        Assert.Equal("pressed False", scene.Events[^1]);
        Assert.Contains("end", scene.Events);
        Assert.False(InputController.IsPressed);
    }

    [Fact]
    public void Stick_SteersLikeTheKeys_AndRestingInItsDeadZoneDoesNothing()
    {
        using var scene = new TouchScene();
        // A deflection of about 0.14 in length, small enough to count as rest, so not even a press
        // is raised.
        scene.Script.SetLeftStick(new Vector2(0.1f, 0.1f));
        scene.Frames(3);
        Assert.Empty(scene.Events);

        scene.Script.SetLeftStick(new Vector2(-1f, 0f));
        scene.Frames(3);
        // Full left on the stick gives the same target as the A key, one reach to the left of the
        // centre.
        var target = TouchScene.Centre - new Vector2(1080 * InputController.VirtualDragReach, 0);
        Assert.Contains($"drag {target.X:0},{target.Y:0}", scene.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SpaceOrSouthButton_TapsInPlace(bool gamepad)
    {
        using var scene = new TouchScene();
        if (gamepad)
            scene.Script.PressButton(GamepadButton.South);
        else
            scene.Script.PressKey(Key.Space);
        // Frames run between press and release, so the controller sees the button held before it
        // sees it let go.
        scene.Frames();
        if (gamepad)
            scene.Script.ReleaseButton(GamepadButton.South);
        else
            scene.Script.ReleaseKey(Key.Space);
        scene.Frames();

        // The same four events as a real tap, with the centre standing in for the finger's
        // position and no drag.
        Assert.Equal(["down 540,960", "pressed True", "up 540,960", "pressed False"], scene.Events);
    }

    [Fact]
    public void Keys_AreIgnoredWhileARealFingerIsDown()
    {
        using var scene = new TouchScene();
        scene.Script.Press(new Vector2(100, 100));
        scene.Frames();
        scene.Script.PressKey(Key.D);
        scene.Frames(3);

        // The key adds no second press and no drag, so one finger at a time drives the controller
        // and the real one keeps it.
        Assert.Equal(["down 100,100", "pressed True"], scene.Events);
    }
}
