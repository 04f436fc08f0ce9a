using Engine.Scenes;
using Engine.Ui.Layout;

namespace Engine.Ui;

/// <summary>
/// Clips the elements below it to its rectangle with rounded corners (a circle for a square with a radius of half
/// its side), for drawing and for pointer hits. Elements take part when their <see cref="Elements.Graphic.Maskable"/> flag is set.
/// </summary>
/// <remarks>
/// The shape follows the mask's screen-aligned bounds; inside another mask it is also clipped by that mask's
/// rectangle, and of two round masks the inner one gives the corners. Renderers cut meshes to the shape; glyphs whose
/// centre falls outside it are left out. The mask's own object is not clipped by it.
/// </remarks>
public sealed class RoundMask : Behaviour
{
    private RectTransform? _rectTransform;
    private float _cornerRadius = float.PositiveInfinity;

    public RectTransform RectTransform => _rectTransform ??= SceneObject.GetOrAddComponent<RectTransform>();

    /// <summary>The corner radius in layout units; infinity (the default) rounds the shorter side fully (a circle or a pill).</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>The shape's bounds in screen pixels.</summary>
    public Rect ScreenClipRect => RectTransform.ScreenBounds;

    /// <summary>The shape in screen pixels.</summary>
    public RoundClip ScreenClip
    {
        get
        {
            var bounds = RectTransform.ScreenBounds;
            var m = RectTransform.LocalToScreenMatrix;
            var pixelsPerUnit = new System.Numerics.Vector2(m.M21, m.M22).Length();
            return RoundClip.Create(bounds, _cornerRadius * pixelsPerUnit);
        }
    }

    protected override void Awake() => _ = RectTransform;
}
