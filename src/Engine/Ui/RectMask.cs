using Engine.Scenes;
using Engine.Ui.Layout;

namespace Engine.Ui;

/// <summary>
/// Clips the elements below it to its rectangle, for drawing and for pointer hits. Elements take part when their
/// <see cref="Elements.Graphic.Maskable"/> flag is set; nested masks intersect.
/// </summary>
/// <remarks>The clip is the screen-aligned bounds of the mask's rectangle (a rotated mask clips to its bounding box).
/// The mask's own object is not clipped by it.</remarks>
public sealed class RectMask : Behaviour
{
    private RectTransform? _rectTransform;

    public RectTransform RectTransform => _rectTransform ??= SceneObject.GetOrAddComponent<RectTransform>();

    /// <summary>The clip rectangle in screen pixels.</summary>
    public Rect ScreenClipRect => RectTransform.ScreenBounds;

    protected override void Awake() => _ = RectTransform;
}
