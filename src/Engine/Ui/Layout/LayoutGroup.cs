using System.Numerics;
using Engine.Scenes;
using Engine.Ui.Typography;

namespace Engine.Ui.Layout;

/// <summary>The base of the layout groups: places the active child rectangles inside this rectangle minus its padding.</summary>
/// <remarks>
/// Children are placed whenever the canvas tree is walked (each frame before pointer events and before drawing) and
/// when <see cref="SetLayout"/> is called; a placed child is anchored to the group's upper-left corner, so tweens of
/// its anchored position are overwritten by the next walk. Inactive children take no room. Placing is idempotent and
/// writes nothing when nothing moved. Main thread only.
/// </remarks>
public abstract class LayoutGroup : Behaviour
{
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private readonly List<RectTransform> _children = new();
    private RectTransform? _rectTransform;

    public RectTransform RectTransform => _rectTransform ??= SceneObject.GetOrAddComponent<RectTransform>();

    public Padding Padding { get; set; }

    /// <summary>Where the block of children sits when they do not fill the group.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Places the children now.</summary>
    public void SetLayout()
    {
        var rect = RectTransform.Rect;
        _children.Clear();
        for (var i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<RectTransform>() is { } childRect)
                _children.Add(childRect);
        }
        if (_children.Count > 0)
            Arrange(_children, new Vector2(rect.Width, rect.Height));
    }

    /// <summary>Positions and sizes the children; <paramref name="size"/> is the group's own size.</summary>
    protected abstract void Arrange(IReadOnlyList<RectTransform> children, Vector2 size);

    /// <summary>Where the block starts along an axis: the share of the free room the alignment puts before it (0, 0.5 or 1).</summary>
    protected float AlignmentFraction(int axis)
    {
        var index = (int)ChildAlignment;
        return axis == 0 ? index % 3 * 0.5f : index / 3 * 0.5f;
    }

    /// <summary>Sets a child's size and puts its upper-left corner at <paramref name="topLeft"/> (x right, y down from the group's top left).</summary>
    protected static void Place(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        if (child.AnchorMin != TopLeft || child.AnchorMax != TopLeft)
            child.SetAnchors(TopLeft);
        child.SizeDelta = size;
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(topLeft.X + size.X * pivot.X, -topLeft.Y - size.Y * (1f - pivot.Y));
    }

    protected override void Awake() => _ = RectTransform;
}
