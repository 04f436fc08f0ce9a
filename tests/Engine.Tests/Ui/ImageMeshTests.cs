/*
 * Checks the geometry that Image.GetMesh builds for filled, sliced, aspect-preserving and mirrored
 * images, and that an unchanged mesh is reused. A test places a box, sets image properties, and
 * compares the mesh's area, vertex positions or covered points with figures worked out beforehand.
 * Covers and its helper Cross test a point against the triangles and depend on the
 * counter-clockwise winding that the mirrored-image test asserts.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Sprites;

namespace Engine.Tests.Ui;

[Collection(StaticStateCollection.Name)]
public sealed class ImageMeshTests
{
    private static readonly Vector2 Center = new(540, 960);

    /// <summary>
    /// The area catches a wrong share, the two points a wrong side or direction. Radial amounts are
    /// multiples of 0.125 because at 45 degree steps the share of a square's area equals the share
    /// of the angle. Left, clockwise, 0.375 sweeps 135 degrees from the left over the top, so (5,
    /// 40) is in and (40, 5) is out.
    /// </summary>
    [Theory]
    // 100 × 100 image at the screen centre; points are offsets from its centre.
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, 0.3f, 0.3f, -30f, 0f, 0f, 0f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, true, 0.3f, 0.3f, 35f, 0f, 0f, 0f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, true, 0.5f, 0.5f, 0f, -25f, 0f, 25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, true, 0.25f, 0.25f, 0f, 40f, 0f, 10f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, true, 0.25f, 0.25f, 25f, 25f, -25f, 25f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, false, 0.25f, 0.25f, -25f, 25f, 25f, 25f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, true, 0.5f, 0.5f, -25f, 0f, 25f, 0f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Right, false, 0.125f, 0.125f, 37.6f, 13.7f, 37.6f, -13.7f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, true, 0.75f, 0.75f, 25f, -25f, -25f, -25f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, true, 0.375f, 0.375f, 5f, 40f, 40f, 5f)]
    public void FilledImage_CoversTheFilledShareFromItsOrigin(
        FillMethod method, FillOrigin origin, bool clockwise, float amount, float area, float inX, float inY, float outX, float outY)
    {
        using var ui = new UiScene();
        var image = ui.Box("bar", ui.Canvas().RectTransform, Vector2.Zero, new Vector2(100, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;

        var mesh = image.GetMesh();

        Assert.Equal(area * 100 * 100, mesh.Area(), 1);
        Assert.True(Covers(mesh, Center + new Vector2(inX, inY)), "the filled part is drawn");
        Assert.False(Covers(mesh, Center + new Vector2(outX, outY)), "the unfilled part is not drawn");
    }

    /// <summary>
    /// Amounts beyond the range are clamped, as reading the property back shows: 1.5 draws the full
    /// 10000 and no more.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0f, 0f)]
    [InlineData(FillMethod.Radial360, 0f, 0f)]
    [InlineData(FillMethod.Radial360, 1f, 1f)]
    [InlineData(FillMethod.Vertical, 1.5f, 1f)]
    public void FillAmount_AtAndBeyondItsEnds_DrawsNothingOrEverything(FillMethod method, float amount, float area)
    {
        using var ui = new UiScene();
        var image = ui.Box("bar", ui.Canvas().RectTransform, Vector2.Zero, new Vector2(100, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;

        Assert.Equal(area * 100 * 100, image.GetMesh().Area(), 1);
        Assert.InRange(image.FillAmount, 0f, 1f);
    }

    [Fact]
    public void FillAmount_ChangedLikeATween_RebuildsTheMeshEachTime()
    {
        using var ui = new UiScene();
        var image = ui.Box("bar", ui.Canvas().RectTransform, Vector2.Zero, new Vector2(200, 20));
        image.Type = ImageType.Filled;

        image.FillAmount = 0.7f;
        // Keeps the area and not the mesh, so the rebuild after the second change cannot alter
        // this figure.
        var first = image.GetMesh().Area();
        image.FillAmount = 0.2f;

        Assert.Equal(0.7f * 4000, first, 1);
        Assert.Equal(0.2f * 4000, image.GetMesh().Area(), 1);
    }

    /// <summary>
    /// A border is the sprite's 16 pixels divided by the multiplier, so 2 gives 8. In the 20 by 20
    /// image two borders of 16 do not fit, and each shrinks to 10.
    /// </summary>
    [Theory]
    [InlineData(300f, 100f, 1f, 16f)]
    [InlineData(300f, 100f, 2f, 8f)]
    [InlineData(20f, 20f, 1f, 10f)]
    public void SlicedImage_KeepsTheBordersAtTheirSize(float width, float height, float pixelsPerUnit, float border)
    {
        using var ui = new UiScene();
        var image = ui.Box("panel", ui.Canvas().RectTransform, Vector2.Zero, new Vector2(width, height));
        image.Sprite = SpriteKit.RoundedRectangle(64, 64, 16, Color.White);
        image.Type = ImageType.Sliced;
        image.PixelsPerUnitMultiplier = pixelsPerUnit;

        var mesh = image.GetMesh();

        Assert.Equal(width * height, mesh.Area(), 1);
        var xs = mesh.Vertices.ToArray().Select(v => v.Position.X - Center.X).Distinct().Order().ToArray();
        // Where the borders meet, both inner columns fall on 0, and Distinct leaves -10, 0 and 10.
        var expected = new[] { -width / 2, -width / 2 + border, width / 2 - border, width / 2 }.Distinct().ToArray();
        Assert.Equal(expected, xs, new FloatComparer(0.01f));
        // Picks the inner corner at the bottom left. Its texture coordinate stays 16 / 64 = 0.25,
        // as borders are resized on screen but not within the sprite.
        var cornerUv = mesh.Vertices.ToArray().First(v => Vector2.Distance(v.Position, Center + new Vector2(-width / 2 + border, -height / 2 + border)) < 0.01f).Uv;
        Assert.Equal(new Vector2(0.25f, 0.25f), cornerUv);
    }

    /// <summary>
    /// The 200 by 100 sprite fits the 100 by 100 box as 100 by 50, and the pivot places it in the
    /// spare height. At pivot y 0 the box spans 0 to 100 and the sprite 0 to 50; at 1 they span
    /// -100 to 0 and -50 to 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, -25f, 25f)]
    [InlineData(0.5f, 0f, 0f, 50f)]
    [InlineData(0.5f, 1f, -50f, 0f)]
    public void PreserveAspect_FitsTheSpriteInsideAndPlacesItByThePivot(float pivotX, float pivotY, float bottom, float top)
    {
        using var ui = new UiScene();
        var image = ui.Box("flag", ui.Canvas().RectTransform, Vector2.Zero, new Vector2(100, 100));
        image.RectTransform.Pivot = new Vector2(pivotX, pivotY);
        image.RectTransform.AnchoredPosition = Vector2.Zero;
        image.Sprite = SpriteKit.FlagStripes(200, 100, [Color.Red, Color.White]);
        image.PreserveAspect = true;

        var mesh = image.GetMesh();
        var ys = mesh.Vertices.ToArray().Select(v => v.Position.Y - Center.Y).ToArray();

        Assert.Equal(5000f, mesh.Area(), 1);
        Assert.Equal(bottom, ys.Min(), 2);
        Assert.Equal(top, ys.Max(), 2);
    }

    [Fact]
    public void Mesh_IsScreenSpaceAndCounterClockwiseEvenWhenMirrored()
    {
        // Layout units come out at half size on this screen: the centre is 270 + 100 / 2 = 320 and
        // the half width 25, so the edges are 295 and 345.
        using var ui = new UiScene(540, 960);
        var image = ui.Box("box", ui.Canvas().RectTransform, new Vector2(100, 0), new Vector2(100, 50));
        // A mirroring scale flips the winding of triangles, so the mesh has to compensate. The
        // positive cross product below means counter-clockwise with y pointing up.
        image.Node.LocalScale = new Vector3(-1, 1, 1);

        var mesh = image.GetMesh();
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;

        Assert.Equal(new[] { 295f, 345f }, vertices.ToArray().Select(v => v.Position.X).Distinct().Order());
        for (var i = 0; i < indices.Length; i += 3)
        {
            var a = vertices[indices[i]].Position;
            var b = vertices[indices[i + 1]].Position;
            var c = vertices[indices[i + 2]].Position;
            Assert.True((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y) > 0f);
        }
    }

    [Fact]
    public void Mesh_WhenNothingChanged_IsNotRebuiltAndFollowsAMoveOfTheParent()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var panel = UiObjects.CreateElement("panel", canvas.RectTransform);
        var image = ui.Box("box", panel, Vector2.Zero, new Vector2(10, 10));
        var before = image.GetMesh().Vertices[0].Position;

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            image.GetMesh();
        Assert.Equal(allocated, GC.GetAllocatedBytesForCurrentThread());

        // Only the parent moves, with no property of the image touched, and the reused mesh still
        // has to follow.
        panel.AnchoredPosition = new Vector2(30, 0);
        Assert.Equal(before + new Vector2(30, 0), image.GetMesh().Vertices[0].Position);
    }

    internal static bool Covers(UiMesh mesh, Vector2 point)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i += 3)
        {
            var a = vertices[indices[i]].Position;
            var b = vertices[indices[i + 1]].Position;
            var c = vertices[indices[i + 2]].Position;
            var d1 = Cross(a, b, point);
            var d2 = Cross(b, c, point);
            var d3 = Cross(c, a, point);
            // A point is covered when it lies to the left of, or on, the three edges; points
            // inside a clockwise triangle would not match.
            if (d1 >= 0 && d2 >= 0 && d3 >= 0)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Twice the signed area of a, b and p: positive when p is left of the line from a to b, zero
    /// on it.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (p.X - a.X) * (b.Y - a.Y);

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// ensures.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
