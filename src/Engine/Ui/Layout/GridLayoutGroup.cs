using System.Numerics;

namespace Engine.Ui.Layout;

/// <summary>Children in cells of one size, filled row by row from the upper left, with spacing between cells.</summary>
/// <remarks>The block of cells is aligned in the padded room by <see cref="LayoutGroup.ChildAlignment"/>; every child is
/// sized to <see cref="CellSize"/>.</remarks>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int _constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Gaps between columns (x) and rows (y), in layout units.</summary>
    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; }

    /// <summary>The fixed number of columns or rows (at least 1).</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        set => _constraintCount = Math.Max(1, value);
    }

    /// <summary>The number of columns for <paramref name="childCount"/> children in a group of <paramref name="width"/>.</summary>
    public int ColumnCount(int childCount, float width)
    {
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                return _constraintCount;
            case GridConstraint.FixedRowCount:
                return Math.Max(1, (childCount + _constraintCount - 1) / _constraintCount);
            default:
                var inner = width - Padding.Horizontal;
                var fit = (int)MathF.Floor((inner + Spacing.X) / MathF.Max(1e-3f, CellSize.X + Spacing.X));
                return Math.Max(1, fit);
        }
    }

    protected override void Arrange(IReadOnlyList<RectTransform> children, Vector2 size)
    {
        var columns = Math.Min(ColumnCount(children.Count, size.X), children.Count);
        var rows = (children.Count + columns - 1) / columns;
        var block = new Vector2(columns * CellSize.X + (columns - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        var origin = new Vector2(
            Padding.Left + (inner.X - block.X) * AlignmentFraction(0),
            Padding.Top + (inner.Y - block.Y) * AlignmentFraction(1));
        for (var i = 0; i < children.Count; i++)
        {
            var cell = new Vector2(i % columns, i / columns);
            Place(children[i], origin + cell * (CellSize + Spacing), CellSize);
        }
    }
}
