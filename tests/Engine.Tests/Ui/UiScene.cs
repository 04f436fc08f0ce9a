/*
 * Joins an EngineHost, a ScriptedInput and a UiEventSystem into one scene that tests drive step by
 * step. MoveTo, Press and Release change the scripted input and then tick the host once, so each
 * change is handled in its own frame. Disposing the scene also resets the fonts.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Mathematics;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Events;
using Engine.Ui.Layout;
using Engine.Ui.Typography;

namespace Engine.Tests.Ui;

/// <summary>A headless host with a scripted pointer, the event system and helpers to build elements.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 1080, int height = 1920)
    {
        Host = new EngineHost();
        Host.Screen.SetSize(width, height);
        // Property initialisers run before the constructor body, so Pointer already exists here.
        Host.Input.Source = Pointer;
        Events = Host.AddSystem(new UiEventSystem());
        Registry = CanvasRegistry.For(Host);
    }

    public EngineHost Host { get; }

    public ScriptedInput Pointer { get; } = new();

    public UiEventSystem Events { get; }

    public CanvasRegistry Registry { get; }

    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0) => UiObjects.CreateCanvas(name, sortingOrder);

    /// <summary>An image of the given size whose centre sits at <paramref name="center"/> in the parent's local units.</summary>
    public Image Box(string name, RectTransform parent, Vector2 center, Vector2 size, Color? color = null)
    {
        var image = UiObjects.Create<Image>(name, parent);
        image.RectTransform.SizeDelta = size;
        // The offset counts from the parent's centre as long as the new element keeps centred
        // anchors and pivot; nothing here sets them.
        image.RectTransform.AnchoredPosition = center;
        if (color is { } c)
            image.Color = c;
        return image;
    }

    public void Frame() => Host.Tick(1.0 / 60);

    public void Frames(int count) => Host.RunFrames(count);

    public void MoveTo(Vector2 position)
    {
        Pointer.MoveTo(position);
        Frame();
    }

    public void Press(Vector2 position)
    {
        Pointer.Press(position);
        Frame();
    }

    public void Release()
    {
        Pointer.Release();
        Frame();
    }

    public void Tap(Vector2 position)
    {
        // Press and release fall in two separate frames.
        Press(position);
        Release();
    }

    public void Dispose()
    {
        Host.Dispose();
        // The default font is static and would outlive the host, so a test that replaced it needs
        // this reset.
        UiFonts.ResetForTests();
    }
}
