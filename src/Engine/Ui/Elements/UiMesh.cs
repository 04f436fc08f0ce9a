using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Mathematics;

namespace Engine.Ui.Elements;

/// <summary>Triangles an element is drawn with; buffers are reused between rebuilds.</summary>
/// <remarks>Every triangle of a mesh handed to a renderer winds counter-clockwise in screen space (y up).</remarks>
public sealed class UiMesh
{
    private readonly List<UiVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public ReadOnlySpan<UiVertex> Vertices => CollectionsMarshal.AsSpan(_vertices);

    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(_indices);

    public int VertexCount => _vertices.Count;

    public int TriangleCount => _indices.Count / 3;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        _vertices.Add(new UiVertex(position, uv, color));
        return _vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Two triangles over four vertices given around the quad.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>The total area of the triangles (in the units of the positions).</summary>
    public float Area()
    {
        var area = 0f;
        for (var i = 0; i + 2 < _indices.Count; i += 3)
            area += MathF.Abs(SignedArea(i));
        return area * 0.5f;
    }

    /// <summary>Maps every position through <paramref name="matrix"/> and fixes the winding to counter-clockwise.</summary>
    internal void TransformAndWind(Matrix4x4 matrix)
    {
        var vertices = CollectionsMarshal.AsSpan(_vertices);
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var p = Vector3.Transform(new Vector3(v.Position, 0f), matrix);
            vertices[i] = v with { Position = new Vector2(p.X, p.Y) };
        }
        var indices = CollectionsMarshal.AsSpan(_indices);
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            if (SignedArea(i) < 0f)
                (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
    }

    private float SignedArea(int first)
    {
        var a = _vertices[_indices[first]].Position;
        var b = _vertices[_indices[first + 1]].Position;
        var c = _vertices[_indices[first + 2]].Position;
        return (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
    }
}
