/*
 * Checks that round masks cut meshes to discs and rounded rectangles, and that hits follow the
 * same shape. Most checks go through area: RoundClipper cuts a mesh that is larger than the shape,
 * Area sums the resulting triangles, and the sum is compared with the formula for the shape. The
 * tolerances leave room for arcs made of straight pieces.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Layout;

namespace Engine.Tests.Ui;

[Collection(StaticStateCollection.Name)]
public sealed class RoundMaskTests
{
    /// <summary>
    /// Takes a plain triangle list, three vertices each. The cross product is twice the signed
    /// area, hence the factor 0.5. A negative value means flipped winding, and the small allowance
    /// lets slivers pass that rounding has pushed just below zero.
    /// </summary>
    private static float Area(ReadOnlySpan<UiVertex> triangles)
    {
        var area = 0f;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = triangles[i].Position;
            var b = triangles[i + 1].Position;
            var c = triangles[i + 2].Position;
            var signed = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            Assert.True(signed >= -1e-3f, "clipped triangles keep their counter-clockwise winding");
            area += signed * 0.5f;
        }
        return area;
    }

    [Fact]
    public void CircleMask_ClipsAChildToADisc_ForDrawingAndForHits()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var mask = ui.Box("mask", canvas.RectTransform, Vector2.Zero, new Vector2(200, 200)).SceneObject.AddComponent<RoundMask>();
        var child = ui.Box("child", mask.RectTransform, Vector2.Zero, new Vector2(400, 400));
        child.SceneObject.AddComponent<Button>();

        var item = FindItem(ui.Registry, child);
        Assert.True(item.HasRoundClip);
        // No radius is set on the mask, so by default it is half the side of the 200 × 200 box, a
        // full circle.
        Assert.Equal(100f, item.RoundClip.Radius, 0.01f);

        var clipped = new RoundClipper().Clip(child.GetMesh(), item.RoundClip);
        // The child alone covers 400 × 400 = 160000 and the disc about 31416, so a missing clip or
        // a square one of 40000 falls far outside the 1% tolerance.
        Assert.Equal(MathF.PI * 100f * 100f, Area(clipped), MathF.PI * 100f * 100f * 0.01f);

        var centre = new Vector2(540, 960);
        // This point is inside the mask's square, since 95 is less than 100, but about 134 from
        // the centre and so outside the disc. A hit test on the bare rectangle would fail here.
        var corner = centre + new Vector2(95, 95);
        Assert.Same(child.SceneObject, ui.Events.Raycast(centre).SceneObject);
        Assert.NotSame(child.SceneObject, ui.Events.Raycast(corner).SceneObject);
    }

    /// <summary>
    /// Rounding removes (4 − π) × r² over the four corners, about 343 for radius 20. The tolerance
    /// of 0.5% is about 98, so corners left square would be noticed.
    /// </summary>
    [Theory]
    [InlineData(0f, 200f * 100f)]
    [InlineData(20f, 200f * 100f - (4f - MathF.PI) * 20f * 20f)]
    public void RoundedRectangle_KeepsTheAreaOfItsShape(float radius, float expectedArea)
    {
        var clip = RoundClip.Create(new Rect(0, 0, 200, 100), radius);
        var mesh = BigQuad();

        var clipped = new RoundClipper().Clip(mesh, clip);

        Assert.Equal(expectedArea, Area(clipped), expectedArea * 0.005f);
        // Vertices created along the cut need interpolated texture coordinates. U runs from 0 at x
        // = −50 to 1 at x = 300, so at x = 200 it must be 250 / 350 ≈ 0.714.
        foreach (var v in clipped)
            Assert.Equal((v.Position.X + 50f) / 350f, v.Uv.X, 0.001f);
    }

    /// <summary>One clipper reuses the outline of the shape it was given last; a full circle (corner arcs meeting with
    /// no straight piece between them) once lost every triangle to an edge between two copies of the same point.</summary>
    [Fact]
    public void OneClipper_TakesEachShapeItIsGiven_FullCirclesIncluded()
    {
        var mesh = BigQuad();
        var clipper = new RoundClipper();
        var circle = RoundClip.Create(new Rect(0, 0, 100, 100), 50f);
        var square = RoundClip.Create(new Rect(0, 0, 100, 100), 0f);
        var wide = RoundClip.Create(new Rect(0, 0, 200, 100), 20f);

        // The order matters: the circle twice in a row exercises the reused outline, and each
        // later change of shape would expose an outline kept for too long. The square has the same
        // rectangle as the circle, so only the radius tells them apart.
        foreach (var (clip, area) in new[] { (circle, MathF.PI * 2500f), (circle, MathF.PI * 2500f), (square, 10000f),
                     (wide, 200f * 100f - (4f - MathF.PI) * 400f), (circle, MathF.PI * 2500f) })
        {
            var clipped = Area(clipper.Clip(mesh, clip));
            Assert.True(MathF.Abs(clipped - area) <= area * 0.01f, $"{clip}: area {clipped}, expected {area}");
        }
    }

    /// <summary>A quad from (−50, −50) to (300, 200) whose texture coordinates run 0..1 across it.</summary>
    private static UiMesh BigQuad()
    {
        // The corners are added counter-clockwise, which Area relies on for its winding check. The
        // quad reaches beyond every shape clipped here, so the clipped area depends on the shape
        // alone.
        var mesh = new UiMesh();
        var a = mesh.AddVertex(new Vector2(-50, -50), Vector2.Zero, Color.White);
        var b = mesh.AddVertex(new Vector2(300, -50), Vector2.UnitX, Color.White);
        var c = mesh.AddVertex(new Vector2(300, 200), Vector2.One, Color.White);
        var d = mesh.AddVertex(new Vector2(-50, 200), Vector2.UnitY, Color.White);
        mesh.AddQuad(a, b, c, d);
        return mesh;
    }

    /// <summary>
    /// Finds the item by reference and throws when there is none, so a graphic that was not drawn
    /// fails with a clear message.
    /// </summary>
    private static UiDrawItem FindItem(CanvasRegistry registry, Graphic graphic)
    {
        foreach (var item in registry.GetDrawList())
        {
            if (ReferenceEquals(item.Graphic, graphic))
                return item;
        }
        throw new InvalidOperationException("not drawn");
    }
}
