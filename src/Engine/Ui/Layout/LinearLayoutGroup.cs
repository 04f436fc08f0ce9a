using System.Numerics;

namespace Engine.Ui.Layout;

/// <summary>Children in one line, along x (a row) or y (a column, top down), with spacing between them.</summary>
/// <remarks>
/// With <see cref="ChildControlWidth"/> (or height) the group sets the children's size on that axis: across the line
/// they fill the padded room; along it, with <see cref="ChildForceExpandWidth"/> (or height), they share the room
/// equally, else they keep their own size. Without control every child keeps its size.
/// </remarks>
public abstract class LinearLayoutGroup : LayoutGroup
{
    /// <summary>The gap between neighbouring children, in layout units.</summary>
    public float Spacing { get; set; }

    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    public bool ChildForceExpandWidth { get; set; } = true;

    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    protected override void Arrange(IReadOnlyList<RectTransform> children, Vector2 size)
    {
        var main = MainAxis;
        var cross = 1 - main;
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        var controlMain = main == 0 ? ChildControlWidth : ChildControlHeight;
        var expandMain = main == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var controlCross = cross == 0 ? ChildControlWidth : ChildControlHeight;
        var shared = (Axis(inner, main) - Spacing * (children.Count - 1)) / children.Count;

        var total = Spacing * (children.Count - 1);
        // Index loops: the children come as an interface, whose enumerator would be allocated every layout.
        for (var i = 0; i < children.Count; i++)
            total += controlMain && expandMain ? shared : Axis(children[i].Rect.Size, main);

        var start = new Vector2(Padding.Left, Padding.Top);
        var cursor = Axis(start, main) + (Axis(inner, main) - total) * AlignmentFraction(main);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var childSize = child.Rect.Size;
            var along = controlMain && expandMain ? MathF.Max(0f, shared) : Axis(childSize, main);
            var across = controlCross ? MathF.Max(0f, Axis(inner, cross)) : Axis(childSize, cross);
            var acrossStart = Axis(start, cross) + (Axis(inner, cross) - across) * AlignmentFraction(cross);
            var topLeft = main == 0 ? new Vector2(cursor, acrossStart) : new Vector2(acrossStart, cursor);
            var placedSize = main == 0 ? new Vector2(along, across) : new Vector2(across, along);
            Place(child, topLeft, placedSize);
            cursor += along + Spacing;
        }
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
