using Engine.Scenes;
using Engine.Ui;

namespace Game.Ui.Scene;

/// <summary>Keeps the whole 1080 × 1920 reference frame on screen: a window wider than portrait scales by its height,
/// a narrower one by its width, so the centred frame always fits and the spare room goes to the sides or ends.</summary>
public sealed class CanvasFit : Behaviour
{
    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    /// <summary>Sets the canvas's width-or-height match for the current screen.</summary>
    public void Fit()
    {
        if (SceneObject.GetComponent<Canvas>() is not { } canvas)
            return;
        var screen = SceneObject.Scene.Host.Screen;
        var reference = canvas.ReferenceResolution;
        var wide = screen.Width * reference.Y > screen.Height * reference.X;
        canvas.MatchWidthOrHeight = wide ? 1f : 0f;
    }
}
