/*
 * Sets up touch input without a match: a host, a canvas with a TouchSurface, an InputController
 * bound to it, and scripted input as the source. Tests act through Script, advance time with
 * Frames, and compare the recorded text in Events or the vectors in Ground. The recorders hang on
 * InputController's static events, so the statics are reset before the scene is built and again on
 * disposal.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Events;
using Game.Match;
using Kestrel.Runtime;

namespace Game.Tests.Match;

/// <summary>A headless host with a touch surface over a canvas, the input controller on it and a recorder of its events.</summary>
internal sealed class TouchScene : IDisposable
{
    public const double Frame = 1.0 / 60;

    public TouchScene(InputType inputType = InputType.LocalJoystick, float dpi = 400f)
    {
        ResetStatics();
        Host.Screen.SetSize(1080, 1920);
        Host.Screen.Dpi = dpi;
        Host.Input.Source = Script;
        Host.AddSystem(new UiEventSystem());
        var canvas = UiObjects.CreateCanvas("Touch", sortingOrder: 0);
        Surface = UiObjects.Create<TouchSurface>("Surface", canvas.RectTransform);
        Controller = new SceneObject("Input").AddComponent<InputController>();
        Controller.InputType = inputType;
        Controller.SetTouchSurface(Surface);
        // Positions are rounded to whole pixels, and scaled drags below to three decimals, so
        // tests can compare plain strings without float noise.
        InputController.PointerDown += p => Events.Add($"down {p.X:0},{p.Y:0}");
        InputController.PointerUp += p => Events.Add($"up {p.X:0},{p.Y:0}");
        InputController.Pressed += pressed => Events.Add($"pressed {pressed}");
        InputController.DragBegin += p => Events.Add($"begin {p.X:0},{p.Y:0}");
        InputController.Dragging += (p, _) => Events.Add($"drag {p.X:0},{p.Y:0}");
        // Goes to its own list as full vectors and leaves no line in Events, so a test on the
        // order of events won't see this one.
        InputController.DragInProgress += (ground, _) => Ground.Add(ground);
        InputController.ScaledDragging += scaled => Events.Add($"scaled {scaled.X:0.###},{scaled.Y:0.###}");
        InputController.DragEnd += _ => Events.Add("end");
        // Two frames run before the constructor returns, with the recorders already attached, so
        // anything raised during start-up is recorded too.
        Host.RunFrames(2, Frame);
    }

    public EngineHost Host { get; } = new();

    public ScriptedInput Script { get; } = new();

    public TouchSurface Surface { get; }

    public InputController Controller { get; }

    public List<string> Events { get; } = new();

    public List<Vector3> Ground { get; } = new();

    public static Vector2 Centre => new(540, 960);

    /// <summary>A main camera turned <paramref name="yaw"/> degrees about the vertical.</summary>
    public Camera AddCamera(float yaw)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Node.Rotation = Engine.Mathematics.Rotations.AngleAxis(yaw, Vector3.UnitY);
        // Clears GameHelper's static state once the camera exists, so nothing it held from before
        // is carried over.
        GameHelper.ResetForTests();
        return camera;
    }

    public void Frames(int count = 1) => Host.RunFrames(count, Frame);

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        InputController.ResetForTests();
        CoroutineController.ResetForTests();
        GameHelper.ResetForTests();
    }
}
