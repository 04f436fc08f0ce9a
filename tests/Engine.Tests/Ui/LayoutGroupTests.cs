/*
 * Checks where the row, column and grid layout groups put their children and what size they give
 * them. Each test builds a padded group of boxes in its own UI scene, sets the group's properties,
 * and runs one frame before reading any bounds. Positions are then compared in a y-down frame
 * measured from the group's upper-left corner. The expected numbers start from the area inside the
 * padding: 500 - 10 - 20 = 470 wide and 300 - 30 - 40 = 230 high.
 */
using System.Numerics;
using Engine.Ui;
using Engine.Ui.Layout;
using Engine.Ui.Typography;

namespace Engine.Tests.Ui;

[Collection(StaticStateCollection.Name)]
public sealed class LayoutGroupTests
{
    /// <summary>The group is 500 × 300, centred on the canvas; boxes are 100 × 50; padding 10 left, 20 right, 30 top, 40 bottom.</summary>
    private static (T Group, RectTransform[] Boxes) Build<T>(UiScene ui, int count = 3) where T : LayoutGroup, new()
    {
        var canvas = ui.Canvas();
        var group = ui.Box("group", canvas.RectTransform, Vector2.Zero, new Vector2(500, 300)).SceneObject.AddComponent<T>();
        group.Padding = new Padding(10, 20, 30, 40);
        var boxes = new RectTransform[count];
        // The boxes start far from any expected place, so a layout that never ran can't pass by
        // chance.
        for (var i = 0; i < count; i++)
            boxes[i] = ui.Box("box" + i, group.RectTransform, new Vector2(999, 999), new Vector2(100, 50)).RectTransform;
        return (group, boxes);
    }

    /// <summary>The upper-left corner of a box relative to the group's upper-left corner, y down.</summary>
    private static Vector2 TopLeftInGroup(RectTransform box, RectTransform group)
    {
        var b = box.ScreenBounds;
        var g = group.ScreenBounds;
        // Screen bounds have y up, so the top edge is YMax, and group minus box gives a distance
        // downwards. Nothing is rescaled, so the expected values hold only while one canvas unit
        // is one screen unit.
        return new Vector2(b.X - g.X, g.YMax - b.YMax);
    }

    /// <summary>
    /// The row is 3 × 100 + 2 × 10 = 320 wide, leaving 150 spare across and 180 down. Centring
    /// takes half of each, so the first box is at (85, 120); LowerRight takes all of it, giving
    /// (160, 210).
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f, 30f)]
    [InlineData(TextAnchor.MiddleCenter, 10f + (470f - 320f) / 2f, 30f + (230f - 50f) / 2f)]
    [InlineData(TextAnchor.LowerRight, 10f + 470f - 320f, 30f + 230f - 50f)]
    public void Row_PlacesChildrenWithSpacingInsideThePaddingByAlignment(TextAnchor alignment, float firstX, float y)
    {
        using var ui = new UiScene();
        var (group, boxes) = Build<HorizontalLayoutGroup>(ui);
        group.Spacing = 10;
        group.ChildAlignment = alignment;
        ui.Frame();

        for (var i = 0; i < 3; i++)
        {
            var at = TopLeftInGroup(boxes[i], group.RectTransform);
            Assert.Equal(firstX + i * 110f, at.X, 0.01f);
            Assert.Equal(y, at.Y, 0.01f);
            Assert.Equal(new Vector2(100, 50), boxes[i].Rect.Size);
        }
    }

    [Fact]
    public void Column_ControllingSizes_SharesTheHeightAndFillsTheWidth_SkippingInactiveChildren()
    {
        using var ui = new UiScene();
        var (group, boxes) = Build<VerticalLayoutGroup>(ui, count: 4);
        group.Spacing = 5;
        group.ChildControlWidth = group.ChildControlHeight = true;
        boxes[2].SceneObject.SetActive(false);
        ui.Frame();

        // The inactive box takes neither height nor spacing: three boxes and two gaps give (230 -
        // 10) / 3, about 73.33 each.
        var share = (230f - 2 * 5f) / 3f;
        var shown = new[] { boxes[0], boxes[1], boxes[3] };
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(new Vector2(470f, share), shown[i].Rect.Size);
            var at = TopLeftInGroup(shown[i], group.RectTransform);
            Assert.Equal(10f, at.X, 0.01f);
            Assert.Equal(30f + i * (share + 5f), at.Y, 0.01f);
        }
    }

    /// <summary>
    /// Flexible fits four columns, as 4 × 100 + 3 × 15 = 445 is within 470 and a fifth would need
    /// 560. Two fixed rows for five boxes need three columns, still filled row by row.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 0, 4)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 2)]
    [InlineData(GridConstraint.FixedRowCount, 2, 3)]
    public void Grid_FillsRowsOfCellsFromTheUpperLeft(GridConstraint constraint, int count, int expectedColumns)
    {
        using var ui = new UiScene();
        var (group, boxes) = Build<GridLayoutGroup>(ui, count: 5);
        group.CellSize = new Vector2(100, 60);
        group.Spacing = new Vector2(15, 5);
        group.Constraint = constraint;
        // The Flexible case passes 0, which is raised to 1 here.
        group.ConstraintCount = Math.Max(1, count);
        ui.Frame();

        for (var i = 0; i < boxes.Length; i++)
        {
            var at = TopLeftInGroup(boxes[i], group.RectTransform);
            Assert.Equal(10f + i % expectedColumns * 115f, at.X, 0.01f);
            Assert.Equal(30f + i / expectedColumns * 65f, at.Y, 0.01f);
            Assert.Equal(new Vector2(100, 60), boxes[i].Rect.Size);
        }
    }
}
