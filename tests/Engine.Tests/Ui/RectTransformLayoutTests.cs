/*
 * Checks that elements laid out by anchors, pivot, size and anchored position land on the expected
 * screen pixels under a scaled root canvas. Each test builds its own UiScene, hangs elements below
 * the canvas, changes the screen, the node or the rectangle, and compares corners through
 * AssertCorners and AssertClose. Expected corners are in screen pixels, while sizes, offsets and
 * anchored positions are in layout units, so the two differ by the canvas scale factor. The
 * expected numbers fit a 1080 × 1920 reference layout: at 540 × 960 one layout unit is half a
 * pixel.
 */
using System.Numerics;
using Engine.Ui;
using Engine.Ui.Layout;

namespace Engine.Tests.Ui;

/// <summary>
/// xUnit does not run classes of the same collection in parallel, so these tests cannot overlap
/// with others in this collection.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class RectTransformLayoutTests
{
    /// <summary>
    /// Names the setups that Place applies, so that the layout table can combine one setup with
    /// several screens and match values.
    /// </summary>
    public enum Placement
    {
        /// <summary>Centre anchors, centre pivot, 200 × 100 at (100, 50).</summary>
        Centered,

        /// <summary>Anchored to the upper-right corner with an inset of (20, 30), 300 × 150.</summary>
        TopRightCorner,

        /// <summary>Stretched over the bottom quarter with 20 / 10 margins.</summary>
        BottomBand,

        /// <summary>Lower-left anchor and pivot, 100 × 100 at (10, 10).</summary>
        LowerLeftCorner,
    }

    /// <summary>
    /// Match 0 takes the scale from the width and match 1 from the height. For TopRightCorner at
    /// 1080 × 2400 with match 1 the scale is 2400 / 1920 = 1.25, so the right edge is 1080 − 20 ×
    /// 1.25 = 1055 and the left edge is 1055 − 300 × 1.25 = 680. BottomBand at the same setting has
    /// a layout width of 1080 / 1.25 = 864, less two margins of 20, which gives 824.
    /// </summary>
    public static TheoryData<int, int, float, Placement, Vector2, Vector2, Vector2> Layouts => new()
    {
        // screen, match, placement, lower-left and upper-right corners in screen pixels, size in layout units
        { 1080, 1920, 0f, Placement.Centered, new(540, 960), new(740, 1060), new(200, 100) },
        { 540, 960, 0f, Placement.Centered, new(270, 480), new(370, 530), new(200, 100) },
        { 1080, 2400, 1f, Placement.Centered, new(540, 1200), new(790, 1325), new(200, 100) },
        { 1080, 1920, 0f, Placement.TopRightCorner, new(760, 1740), new(1060, 1890), new(300, 150) },
        { 540, 960, 0f, Placement.TopRightCorner, new(380, 870), new(530, 945), new(300, 150) },
        { 1080, 2400, 1f, Placement.TopRightCorner, new(680, 2175), new(1055, 2362.5f), new(300, 150) },
        { 1080, 2400, 0f, Placement.TopRightCorner, new(760, 2220), new(1060, 2370), new(300, 150) },
        { 1080, 1920, 0f, Placement.BottomBand, new(20, 10), new(1060, 470), new(1040, 460) },
        { 540, 960, 0f, Placement.BottomBand, new(10, 5), new(530, 235), new(1040, 460) },
        { 1080, 2400, 1f, Placement.BottomBand, new(25, 12.5f), new(1055, 587.5f), new(824, 460) },
        { 1080, 1920, 0f, Placement.LowerLeftCorner, new(10, 10), new(110, 110), new(100, 100) },
        { 540, 960, 0f, Placement.LowerLeftCorner, new(5, 5), new(55, 55), new(100, 100) },
        { 1080, 2400, 1f, Placement.LowerLeftCorner, new(12.5f, 12.5f), new(137.5f, 137.5f), new(100, 100) },
    };

    /// <summary>
    /// Corners and size are checked apart because a wrong scale moves the corners and may leave the
    /// layout size of an unstretched element correct.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Placement_UnderScaledCanvas_GivesExpectedCornersAndSize(
        int width, int height, float match, Placement placement, Vector2 lowerLeft, Vector2 upperRight, Vector2 size)
    {
        using var ui = new UiScene(width, height);
        var canvas = ui.Canvas();
        canvas.MatchWidthOrHeight = match;
        var element = Place(UiObjects.CreateElement("element", canvas.RectTransform), placement);

        AssertCorners(element, lowerLeft, upperRight);
        AssertClose(size, element.Rect.Size);
    }

    /// <summary>
    /// The layout size is the screen size divided by the scale. At match 0.5 the width ratio 1 and
    /// the height ratio 1.25 blend as a geometric mean, √1.25 ≈ 1.118, not as the average 1.125;
    /// 1080 / 1.118034 is then about 965.98.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f, 1080f, 1920f)]
    [InlineData(540, 960, 0f, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 2400, 1f, 1.25f, 864f, 1920f)]
    [InlineData(1080, 2400, 0f, 1f, 1080f, 2400f)]
    [InlineData(1080, 2400, 0.5f, 1.118034f, 965.98f, 2146.62f)]
    public void RootCanvas_CoversTheScreenAtTheMatchedScale(int width, int height, float match, float scale, float layoutWidth, float layoutHeight)
    {
        using var ui = new UiScene(width, height);
        var canvas = ui.Canvas();
        canvas.MatchWidthOrHeight = match;

        // The last argument is a number of decimal places, not a tolerance. The size and corner
        // checks below use the wider 0.05 because the expected layout sizes are rounded to two
        // decimals.
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        AssertClose(new Vector2(layoutWidth, layoutHeight), canvas.RectTransform.Rect.Size, 0.05f);
        AssertCorners(canvas.RectTransform, Vector2.Zero, new Vector2(width, height), 0.05f);
    }

    [Fact]
    public void ScreenResize_MovesCornerAnchoredElementsAndKeepsTheirAnchoredPosition()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        canvas.MatchWidthOrHeight = 1f;
        var element = Place(UiObjects.CreateElement("element", canvas.RectTransform), Placement.TopRightCorner);
        AssertCorners(element, new Vector2(760, 1740), new Vector2(1060, 1890));

        // No frame is run between the resize and the next read, so the new corners must be visible
        // without one.
        ui.Host.Screen.SetSize(1080, 2400);

        AssertCorners(element, new Vector2(680, 2175), new Vector2(1055, 2362.5f));
        // The anchored position is an input to the layout. A resize may move the element on screen
        // but must not write back to this value.
        Assert.Equal(new Vector2(-20, -30), element.AnchoredPosition);
    }

    /// <summary>The canvas walk brings a deep element up to date from its synced parent alone: what it writes to the
    /// node is what a full update from the root would write.</summary>
    [Theory]
    [InlineData(1080, 2400)]
    [InlineData(700, 900)]
    public void CanvasWalk_UpdatesDeepElements_AsAFullUpdateWould(int width, int height)
    {
        // The tree is three levels deep below the canvas and mixes stretched, edge-stretched and
        // point anchors, so a parent size that is out of date at one level shows up in the box.
        using var ui = new UiScene(540, 960);
        var canvas = ui.Canvas();
        var panel = UiObjects.CreateElement("panel", canvas.RectTransform);
        panel.StretchToParent();
        panel.SizeDelta = new Vector2(-40, -60);
        var column = UiObjects.CreateElement("column", panel);
        column.AnchorMin = new Vector2(1f, 0f);
        column.AnchorMax = new Vector2(1f, 1f);
        column.SizeDelta = new Vector2(120, -20);
        var box = ui.Box("box", column, new Vector2(0, 0), new Vector2(50, 50));
        box.RectTransform.SetAnchors(new Vector2(0.5f, 1f));
        box.RectTransform.AnchoredPosition = new Vector2(0, -40);
        // This frame brings the whole tree up to date for 540 × 960, so the changes that follow
        // start from a settled layout.
        ui.Frame();

        ui.Host.Screen.SetSize(width, height);
        panel.SizeDelta = new Vector2(-80, -10);
        // The draw list is requested for its side effect, the canvas walk. The position must be
        // copied before Rect is read, because that read brings the box fully up to date and would
        // hide a wrong result of the walk.
        _ = ui.Registry.GetDrawList();
        var walked = box.Node.Position;
        _ = box.RectTransform.Rect;

        Assert.Equal(box.Node.Position, walked);
        // Guards against both positions being equally stale. In the 2400-high case the limit is
        // 1200, which no position inside the earlier 960-high screen can reach.
        Assert.True(walked.Y > height * 0.5f, $"the box should sit in the upper half, it is at {walked}");
    }

    /// <summary>
    /// The node position is in screen pixels. On 540 × 960 the centre is (270, 480), so (300, 400)
    /// lies (30, −80) pixels away, which is (60, −160) in layout units at scale 0.5. After the
    /// resize the scale is 1 and the centre (540, 960), so the same anchored position gives (600,
    /// 800).
    /// </summary>
    [Fact]
    public void WritingTheNodePosition_IsReadBackAsTheAnchoredPosition()
    {
        using var ui = new UiScene(540, 960);
        var canvas = ui.Canvas();
        var element = UiObjects.CreateElement("element", canvas.RectTransform);

        element.Node.Position = new Vector3(300, 400, 0);

        AssertClose(new Vector2(60, -160), element.AnchoredPosition);
        ui.Host.Screen.SetSize(1080, 1920);
        AssertClose(new Vector2(60, -160), element.AnchoredPosition);
        AssertClose(new Vector2(600, 800), ToVector2(element.Node.Position));
    }

    [Fact]
    public void Reparenting_WithWorldPositionStays_KeepsTheScreenCorners()
    {
        using var ui = new UiScene(540, 960);
        var canvas = ui.Canvas();
        var panel = Place(UiObjects.CreateElement("panel", canvas.RectTransform), Placement.TopRightCorner);
        var element = Place(UiObjects.CreateElement("element", canvas.RectTransform), Placement.Centered);

        // The worldPositionStays argument is left out, so this also pins down that keeping the
        // world position is the default.
        element.Node.SetParent(panel.Node);

        AssertCorners(element, new Vector2(270, 480), new Vector2(370, 530));
        // Moving the panel proves that the element really follows its new parent: −100 layout
        // units at scale 0.5 shift its corners by −50 pixels.
        panel.AnchoredPosition += new Vector2(-100, 0);
        AssertCorners(element, new Vector2(220, 480), new Vector2(320, 530));
    }

    /// <summary>
    /// With stretched anchors the size is the parent size plus SizeDelta, so a width of 500 in a
    /// 1080 wide canvas needs 500 − 1080 = −580, and a height of 300 needs 300 − 1920 = −1620. The
    /// centre pivot keeps the element in the middle, from 540 − 250 = 290 to 790.
    /// </summary>
    [Fact]
    public void SetSizeWithCurrentAnchors_OnStretchedAnchors_SetsTheSizeThroughTheSizeDelta()
    {
        using var ui = new UiScene();
        var element = UiObjects.CreateElement("element", ui.Canvas().RectTransform);
        element.StretchToParent();

        element.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 500);
        element.SetSizeWithCurrentAnchors(RectAxis.Vertical, 300);

        Assert.Equal(new Vector2(500, 300), element.Rect.Size);
        Assert.Equal(new Vector2(-580, -1620), element.SizeDelta);
        AssertCorners(element, new Vector2(290, 810), new Vector2(790, 1110));
    }

    /// <summary>
    /// OffsetMin is measured from the lower-left parent corner and OffsetMax from the upper-right
    /// one, so insets at the top and right are negative: 1080 − 30 = 1050 and 1920 − 40 = 1880.
    /// Setting the second offset must leave the first as it was.
    /// </summary>
    [Fact]
    public void Offsets_OnStretchedAnchors_SetTheMarginsFromTheParentEdges()
    {
        using var ui = new UiScene();
        var element = UiObjects.CreateElement("element", ui.Canvas().RectTransform);
        element.StretchToParent();

        element.OffsetMin = new Vector2(10, 20);
        element.OffsetMax = new Vector2(-30, -40);

        AssertCorners(element, new Vector2(10, 20), new Vector2(1050, 1880));
        Assert.Equal(new Vector2(10, 20), element.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), element.OffsetMax);
    }

    /// <summary>
    /// A turn of 60° about y halves the visible half-width to 100 × cos 60° = 50, so 40 hits and 60
    /// misses. The miss at 150 also rules out projecting the point at right angles onto the turned
    /// plane, where it would land at 75 and count as inside. At 90° about y, or at scale 0, the
    /// element has no visible area and even its centre misses.
    /// </summary>
    [Theory]
    // Element 200 × 100 at the screen centre (540, 960); offsets are from that centre.
    [InlineData('z', 0f, 1f, 90f, 0f, true)]
    [InlineData('z', 0f, 1f, 110f, 0f, false)]
    [InlineData('z', 0f, 1f, 0f, 55f, false)]
    [InlineData('z', 90f, 1f, 0f, 90f, true)]
    [InlineData('z', 90f, 1f, 90f, 0f, false)]
    [InlineData('z', 45f, 1f, 60f, 60f, true)]
    [InlineData('z', 45f, 1f, 95f, 0f, false)]
    [InlineData('z', 0f, 2f, 190f, 90f, true)]
    [InlineData('z', 0f, 2f, 210f, 0f, false)]
    [InlineData('z', 0f, 0f, 0f, 0f, false)]
    [InlineData('y', 60f, 1f, 40f, 0f, true)]
    [InlineData('y', 60f, 1f, 60f, 0f, false)]
    [InlineData('y', 60f, 1f, 150f, 0f, false)]
    [InlineData('y', 90f, 1f, 0f, 0f, false)]
    public void ContainsScreenPoint_HonoursRotationAndScale(char axis, float degrees, float scale, float dx, float dy, bool expected)
    {
        using var ui = new UiScene();
        var element = UiObjects.CreateElement("element", ui.Canvas().RectTransform);
        element.SizeDelta = new Vector2(200, 100);
        var axisVector = axis == 'z' ? Vector3.UnitZ : Vector3.UnitY;
        element.Node.LocalRotation = Quaternion.CreateFromAxisAngle(axisVector, degrees * MathF.PI / 180f);
        element.Node.LocalScale = new Vector3(scale, scale, 1f);

        Assert.Equal(expected, element.ContainsScreenPoint(new Vector2(540 + dx, 960 + dy)));
    }

    /// <summary>
    /// The parent's upper-right corner starts at (540 + 200, 960 + 200) = (740, 1160), where the
    /// child's pivot sits. After the move its centre is (440, 960), and at half scale that corner
    /// is (540, 1060), while the child shrinks to 50 × 25 pixels.
    /// </summary>
    [Fact]
    public void ParentMoveAndScale_CarryTheChildsCorners()
    {
        using var ui = new UiScene();
        var parent = UiObjects.CreateElement("parent", ui.Canvas().RectTransform);
        parent.SizeDelta = new Vector2(400, 400);
        var child = UiObjects.CreateElement("child", parent);
        child.SetAnchors(Vector2.One);
        child.Pivot = Vector2.One;
        child.SizeDelta = new Vector2(100, 50);
        AssertCorners(child, new Vector2(640, 1110), new Vector2(740, 1160));

        parent.AnchoredPosition = new Vector2(-100, 0);
        parent.Node.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        AssertCorners(child, new Vector2(490, 1035), new Vector2(540, 1060));
    }

    /// <summary>
    /// Expects a freshly created element, since Centered sets neither anchors nor pivot and relies
    /// on their centred defaults. The same element is returned so that creation and placement can
    /// be chained.
    /// </summary>
    private static RectTransform Place(RectTransform element, Placement placement)
    {
        switch (placement)
        {
            case Placement.Centered:
                element.SizeDelta = new Vector2(200, 100);
                element.AnchoredPosition = new Vector2(100, 50);
                break;
            case Placement.TopRightCorner:
                element.SetAnchors(Vector2.One);
                element.Pivot = Vector2.One;
                element.SizeDelta = new Vector2(300, 150);
                element.AnchoredPosition = new Vector2(-20, -30);
                break;
            case Placement.BottomBand:
                // The anchors span the full width and the lowest quarter, 480 of 1920 units. The
                // negative size delta is split evenly by the centre pivot, giving 20 on the left
                // and right and 10 at the top and bottom.
                element.SetAnchors(Vector2.Zero, new Vector2(1f, 0.25f));
                element.SizeDelta = new Vector2(-40, -20);
                element.AnchoredPosition = Vector2.Zero;
                break;
            case Placement.LowerLeftCorner:
                element.SetAnchors(Vector2.Zero);
                element.Pivot = Vector2.Zero;
                element.SizeDelta = new Vector2(100, 100);
                element.AnchoredPosition = new Vector2(10, 10);
                break;
        }
        return element;
    }

    /// <summary>
    /// Two opposite corners describe the whole rectangle, so this only suits elements that are not
    /// rotated. GetWorldCorners fills the span as lower-left, upper-left, upper-right, lower-right,
    /// and z is ignored.
    /// </summary>
    internal static void AssertCorners(RectTransform element, Vector2 lowerLeft, Vector2 upperRight, float tolerance = 0.01f)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GetWorldCorners(corners);
        AssertClose(lowerLeft, ToVector2(corners[0]), tolerance);
        AssertClose(new Vector2(lowerLeft.X, upperRight.Y), ToVector2(corners[1]), tolerance);
        AssertClose(upperRight, ToVector2(corners[2]), tolerance);
        AssertClose(new Vector2(upperRight.X, lowerLeft.Y), ToVector2(corners[3]), tolerance);
    }

    /// <summary>
    /// Compares the distance between the points, not each component. A NaN coordinate makes the
    /// comparison false and so fails the assertion.
    /// </summary>
    internal static void AssertClose(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
