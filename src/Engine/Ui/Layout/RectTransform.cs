using System.Numerics;
using Engine.Scenes;

namespace Engine.Ui.Layout;

/// <summary>
/// A layout rectangle on a scene object: anchors in the parent's rectangle, a pivot, an anchored position and a
/// size delta. The object's <see cref="SceneNode"/> stays its transform (position, rotation, scale).
/// </summary>
/// <remarks>
/// Coordinates: the local rectangle <see cref="Rect"/> is relative to the pivot, in the node's local units. Under a
/// root <see cref="Canvas"/>, world space is screen space: pixels with the origin at the lower left, y up.
/// <para>
/// The node's local x and y are the pivot's position in the parent's local space; the layout writes them from the
/// anchored position when the parent's rectangle or the anchors change. Writing the node's position directly
/// (for example "put the element at that world point") is picked up as a new anchored position at the next read.
/// </para>
/// <para>
/// Layout is lazy: changes mark the rectangle dirty and any read (<see cref="Rect"/>, corners, hit tests) brings it
/// and its ancestors up to date; nothing is allocated when nothing changed. Main thread only.
/// </para>
/// </remarks>
public sealed partial class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;

    /// <summary>Lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetAndSync(ref _anchorMin, value);
    }

    /// <summary>Upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetAndSync(ref _anchorMax, value);
    }

    /// <summary>The point of the rectangle, as a fraction of its size, that the position, rotation and scale refer to.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => SetAndSync(ref _pivot, value);
    }

    /// <summary>The size minus the span between the anchors (equal to the size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetAndSync(ref _sizeDelta, value);
    }

    /// <summary>The pivot's offset from the anchor reference point (the anchors' span interpolated by the pivot).</summary>
    /// <remarks>A plain settable property, so tweens can drive it.</remarks>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set
        {
            Sync();
            _anchoredPosition = value;
            WriteLocalPosition();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _dirty = true;
            AnchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _dirty = true;
            AnchoredPosition += offset * _pivot;
        }
    }

    /// <summary>The computed rectangle in local units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Sync();
            return _rect;
        }
    }

    /// <summary>Bumped each time the computed rectangle changes; consumers compare it to rebuild what depends on it.</summary>
    public int LayoutVersion
    {
        get
        {
            Sync();
            return _layoutVersion;
        }
    }

    /// <summary>The layout rectangle of the parent node, or null at the top of a layout tree.</summary>
    public RectTransform? Parent => ResolveParent();

    /// <summary>Sets the size along one axis, keeping the anchors: the size delta takes up the difference.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        Sync();
        var parentSize = ResolveParent() is { } parent ? parent.Rect.Size : Vector2.Zero;
        var delta = _sizeDelta;
        if (axis == RectAxis.Horizontal)
            delta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else
            delta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>Anchors to the parent's corners with no margin: the rectangle covers the parent exactly.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _dirty = true;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets both anchors to one point (a fixed-size element placed relative to that point of the parent).</summary>
    public void SetAnchors(Vector2 anchor) => SetAnchors(anchor, anchor);

    public void SetAnchors(Vector2 anchorMin, Vector2 anchorMax)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _dirty = true;
        Sync();
    }

    private void SetAndSync(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        _dirty = true;
        Sync();
    }
}
