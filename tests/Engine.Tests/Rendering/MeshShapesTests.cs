/*
 * Checks the meshes that MeshShapes builds, and the checks MeshData makes on its input, by working
 * on raw positions, normals and indices. Make turns a short name into a mesh, so one geometric
 * test can run over several shapes and name the failing one. The triangle tests walk the index
 * list in threes and derive edges or face normals from the corner positions. Nothing is shared
 * between tests: each builds its own mesh.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshShapesTests
{
    /// <summary>
    /// The ring is left out because it is an open sheet: an edge on its inner or outer rim belongs
    /// to one triangle, which the watertight test refuses.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new() { "sphere", "squashed", "lathe", "barrel", "tube", "prism" };

    /// <summary>
    /// A misspelt name throws here rather than testing the wrong shape. The squashed shape scales
    /// each axis differently, so direction (1, 0, 0) lands at (0.6, 0, 0) and (0, 1, 0) at (0, 0.3,
    /// 0), and its normals cannot simply repeat the directions.
    /// </summary>
    private static MeshData Make(string kind) => kind switch
    {
        "sphere" => MeshShapes.Surface("sphere", 24, 12),
        "squashed" => MeshShapes.Surface("squashed", 32, 16, d => new Vector3(d.X * 0.6f, d.Y * 0.3f, d.Z * 0.45f)),
        "lathe" => MeshShapes.Lathe("lathe", [new(0f, 0f), new(0.3f, 0.4f), new(0.1f, 0.4f), new(0.1f, 0.9f), new(0f, 0.9f)], 12),
        "barrel" => MeshShapes.Lathe("barrel", [new(0f, 0f), new(0.3f, 0.2f), new(0.35f, 0.5f), new(0.3f, 0.8f), new(0f, 1f)], 10),
        "tube" => MeshShapes.Tube("tube", [new(0f, 0f, 0f), new(0f, 1f, 0f), new(0.5f, 1.5f, 0f), new(1.2f, 1.6f, 0.3f)], 0.1f, 8, 0.6f),
        "prism" => MeshShapes.Prism("prism", [new(-0.3f, 0.2f), new(0f, -0.3f), new(0.3f, 0.2f), new(0.1f, 0.35f)], 0.1f),
        "ring" => MeshShapes.Ring("ring", 0.4f, 0.6f, 24),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShapes_AreWatertight_EveryEdgeSharedByTwoTriangles(string kind)
    {
        var mesh = Make(kind);
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var indices = mesh.Indices;
        var positions = mesh.Positions;
        for (var t = 0; t < indices.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // Edges are keyed by welded position, not by index, because vertices at the same
                // place may be separate entries with different normals or texture coordinates.
                var a = Weld(positions[indices[t + k]]);
                // The remainder closes the triangle: k = 0, 1, 2 gives the edges 0-1, 1-2 and 2-0.
                var b = Weld(positions[indices[t + (k + 1) % 3]]);
                // A directed edge of a well-wound closed mesh appears once each way.
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        }
        Assert.All(edges, e =>
        {
            // A count of two means that two triangles run along the edge in the same direction, so
            // one is flipped or a surplus face lies there.
            Assert.Equal(1, e.Value);
            Assert.True(edges.ContainsKey((e.Key.Item2, e.Key.Item1)), $"edge {e.Key} has no opposite");
        });
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("squashed")]
    [InlineData("lathe")]
    [InlineData("tube")]
    [InlineData("prism")]
    [InlineData("ring")]
    public void Normals_AreUnitLength_AndAgreeWithTheWinding(string kind)
    {
        var mesh = Make(kind);
        foreach (var n in mesh.Normals)
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        var indices = mesh.Indices;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        for (var t = 0; t < indices.Length; t += 3)
        {
            // The cross product of two sides points to the side from which the corners run
            // counter-clockwise, and its length is twice the area, so zero means a collapsed
            // triangle.
            var face = Vector3.Cross(positions[indices[t + 1]] - positions[indices[t]], positions[indices[t + 2]] - positions[indices[t]]);
            Assert.True(face.LengthSquared() > 0f, "no triangle without area");
            // The sum is not divided by three, since the dot product below is judged by its sign
            // alone.
            var average = normals[indices[t]] + normals[indices[t + 1]] + normals[indices[t + 2]];
            Assert.True(Vector3.Dot(face, average) > 0f, $"triangle {t / 3} of {kind} is wound against its normals");
        }
    }

    /// <summary>
    /// The test needs a centre that lies behind each face. The lathe shape breaks that: its bounds
    /// centre is at height 0.45, above the upward-facing shelf at 0.4, so a correctly wound shelf
    /// would count as facing inward.
    /// </summary>
    [Theory]
    [InlineData("sphere")]
    [InlineData("squashed")]
    [InlineData("barrel")]
    [InlineData("prism")]
    public void StarShapedSolids_FaceOutward(string kind)
    {
        var mesh = Make(kind);
        var centre = mesh.BoundsCenter;
        var indices = mesh.Indices;
        var positions = mesh.Positions;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = positions[indices[t]];
            var face = Vector3.Cross(positions[indices[t + 1]] - a, positions[indices[t + 2]] - a);
            var middle = (a + positions[indices[t + 1]] + positions[indices[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, middle - centre) > 0f, $"triangle {t / 3} of {kind} faces inward");
        }
    }

    [Fact]
    public void Ring_FacesUp_AndSpansItsRadii()
    {
        var mesh = Make("ring");
        Assert.All(mesh.Normals.ToArray(), n => Assert.Equal(Vector3.UnitY, n));
        // A point's radius is its distance from the Y axis, so height plays no part.
        var radii = mesh.Positions.ToArray().Select(p => new Vector2(p.X, p.Z).Length()).ToArray();
        Assert.InRange(radii.Min(), 0.399f, 0.401f);
        Assert.InRange(radii.Max(), 0.599f, 0.601f);
    }

    [Fact]
    public void Surface_MapsTextureCoordinatesTheWayPaintersDo()
    {
        var mesh = MeshShapes.Surface("sphere", 16, 8);
        var positions = mesh.Positions;
        var uvs = mesh.Uvs;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // The plain sphere has radius 0.5, hence the factor. Recomputing each position from
            // its own texture coordinate ties the two together, with v = 0 at the bottom and v = 1
            // at the top.
            var expected = MeshShapes.SphereDirection(uvs[i].X, uvs[i].Y) * 0.5f;
            Assert.True(Vector3.Distance(expected, positions[i]) < 1e-5f);
        }
        Assert.Equal(-0.5f, MeshShapes.SphereDirection(0.3f, 0f).Y * 0.5f, 5);
        Assert.Equal(0.5f, MeshShapes.SphereDirection(0.3f, 1f).Y * 0.5f, 5);
    }

    [Fact]
    public void MeshData_RefusesIndicesThatAreNotWholeTrianglesOrPointPastTheVertices()
    {
        Vector3[] p = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Vector3[] n = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        Vector2[] uv = [Vector2.Zero, Vector2.Zero, Vector2.Zero];
        // Each refused call breaks one rule: two indices are not a whole triangle, index 3 is past
        // the last vertex 2, and two normals cannot serve three positions.
        Assert.Throws<ArgumentException>(() => new MeshData("m", p, n, uv, [0, 1]));
        Assert.Throws<ArgumentException>(() => new MeshData("m", p, n, uv, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => new MeshData("m", p, n[..2], uv, [0, 1, 2]));
        var mesh = new MeshData("m", p, n, uv, [0, 1, 2]);
        // The centre is the middle of the bounding box; the average of the corners would be (1/3,
        // 1/3, 0).
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), mesh.BoundsCenter);
    }

    /// <summary>
    /// Rounds to a grid of 0.0001 so that tiny float differences do not split a shared corner:
    /// 0.30001 and 0.29999 both become 3000.
    /// </summary>
    private static Vector3 Weld(Vector3 p) => new(MathF.Round(p.X * 1e4f), MathF.Round(p.Y * 1e4f), MathF.Round(p.Z * 1e4f));
}
