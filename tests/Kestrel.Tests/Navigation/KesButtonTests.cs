/*
 * Presses, drags and releases a scripted pointer over one KesButton and checks its clicks, pressed
 * state and scale. Each test builds its own NavigationScene, adds a button through the Button
 * helper, feeds scene.Input and then runs at least one frame before it reads the result. Scale
 * checks run past KesButton.ScaleDuration, so that they compare end values and not a moment of the
 * animation. The scene resets static state, which is why the class belongs to the static-state
 * collection.
 */
using System.Numerics;
using Engine.Ui;
using Engine.Ui.Elements;
using Kestrel.Navigation;

namespace Kestrel.Tests.Navigation;

[Collection(StaticStateCollection.Name)]
public sealed class KesButtonTests
{
    /// <summary>
    /// Centre of the 1080 by 1920 screen. The 300 by 120 button covers about x 390 to 690 and y 900
    /// to 1020 there, so Off, at y 300, is well outside it.
    /// </summary>
    private static readonly Vector2 On = new(540, 960);
    private static readonly Vector2 Off = new(540, 300);

    /// <summary>Script steps: "down" presses on the button, "off"/"on" move the held pointer, "up" releases.</summary>
    [Theory]
    [InlineData("down up", 1)]
    [InlineData("down off up", 0)]
    [InlineData("down off on up", 0)]
    [InlineData("down on on up", 1)]
    public void Click_HappensOnlyOnAReleaseOverThePressedButton(string script, int clicks)
    {
        using var scene = new NavigationScene();
        var button = Button(scene);
        var count = 0;
        button.OnClick.AddListener(() => count++);

        // Each step gets a frame of its own, so "down off on up" takes four frames. It expects no
        // click: leaving the button cancels the press, and coming back does not restore it.
        foreach (var step in script.Split(' '))
        {
            switch (step)
            {
                case "down": scene.Input.Press(On); break;
                case "off": scene.Input.MoveTo(Off); break;
                case "on": scene.Input.MoveTo(On); break;
                case "up": scene.Input.Release(); break;
            }
            scene.Frame();
        }

        Assert.Equal(clicks, count);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Press_ScalesDownOverAFifthOfASecond_AndReleaseScalesBack()
    {
        using var scene = new NavigationScene();
        var button = Button(scene);

        scene.Input.Press(On);
        scene.Frame();
        Assert.True(button.IsPressed);
        Assert.True(button.IsTargeted);
        // The extra 0.05 s is three frames, enough for the animation to have ended and for an
        // exact comparison.
        scene.RunFor(KesButton.ScaleDuration + 0.05);
        Assert.Equal(new Vector3(KesButton.PressedScale), button.Node.LocalScale);

        scene.Input.Release();
        scene.Frame();
        // One frame after the release the scale lies strictly between its two ends, which shows
        // that it animates back and does not jump.
        Assert.InRange(button.Node.LocalScale.X, KesButton.PressedScale + 0.001f, 0.999f);
        scene.RunFor(KesButton.ScaleDuration + 0.05);
        Assert.Equal(Vector3.One, button.Node.LocalScale);
    }

    /// <summary>Hidden while held, mid-way into the press or fully pressed: it comes back at full size, not pressed.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    public void HiddenWhileHeld_ComesBackAtFullSize(int heldFrames)
    {
        using var scene = new NavigationScene();
        var button = Button(scene);
        var count = 0;
        button.OnClick.AddListener(() => count++);
        scene.Input.Press(On);
        scene.Frames(heldFrames);
        Assert.True(button.Node.LocalScale.X < 1f);

        // The pointer is released while the button is inactive, so the return to full size cannot
        // rely on a normal release over it.
        button.SceneObject.SetActive(false);
        scene.Input.Release();
        scene.RunFor(0.5);
        button.SceneObject.SetActive(true);
        scene.Frame();

        Assert.Equal(Vector3.One, button.Node.LocalScale);
        Assert.False(button.IsPressed);
        // A scale animation left over from the press would show up during this further half
        // second.
        scene.RunFor(0.5);
        Assert.Equal(Vector3.One, button.Node.LocalScale);
        Assert.Equal(0, count);
    }

    [Fact]
    public void NotInteractable_IsNeitherPressedNorClicked()
    {
        using var scene = new NavigationScene();
        var button = Button(scene);
        button.Interactable = false;
        var count = 0;
        button.OnClick.AddListener(() => count++);

        scene.Tap(On);
        scene.RunFor(0.3);

        Assert.Equal(0, count);
        Assert.Equal(Vector3.One, button.Node.LocalScale);
    }

    private static KesButton Button(NavigationScene scene)
    {
        // Order 50 is higher than the scene's own canvas, which uses CanvasOrder 10.
        var canvas = UiObjects.CreateCanvas("Buttons", 50);
        var image = UiObjects.Create<Image>("Button", canvas.RectTransform);
        image.RectTransform.SizeDelta = new Vector2(300, 120);
        return image.SceneObject.AddComponent<KesButton>();
    }
}
