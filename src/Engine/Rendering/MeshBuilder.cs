using System.Numerics;

namespace Engine.Rendering;

/// <summary>Collects vertices and triangles and makes a <see cref="MeshData"/> with smooth normals.</summary>
/// <remarks>
/// Normals are the area-weighted average of the faces around each point: vertices of one smoothing group that
/// share a position (such as the two copies on a texture seam) share a normal; different groups keep a hard edge.
/// Triangles with no area are dropped, so rows that meet in a point (a pole, a cone's tip) need no special case.
/// </remarks>
public sealed class MeshBuilder
{
    private const float WeldGrid = 1e-4f;
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _groups = new();
    private readonly List<ushort> _indices = new();

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector2 uv, int smoothingGroup = 0)
    {
        if (_positions.Count >= ushort.MaxValue)
            throw new InvalidOperationException($"A mesh holds at most {ushort.MaxValue} vertices.");
        _positions.Add(position);
        _uvs.Add(uv);
        _groups.Add(smoothingGroup);
        return _positions.Count - 1;
    }

    /// <summary>Adds the triangle (a, b, c) unless it has no area; <c>cross(b - a, c - a)</c> is its outside.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (cross.LengthSquared() < 1e-14f)
            return;
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>Joins two rows of <paramref name="columns"/> + 1 vertices each (the last repeating the first's place
    /// on a closed loop) with quads.</summary>
    /// <remarks>Rows run around an axis counter-clockwise seen from the end <paramref name="upper"/> lies toward, as a
    /// sphere's latitude rings do from the south pole up; the quads then face outwards.</remarks>
    public void AddStrip(int lower, int upper, int columns)
    {
        for (var column = 0; column < columns; column++)
        {
            var a = lower + column;
            var b = a + 1;
            var c = upper + column;
            var d = c + 1;
            AddTriangle(a, c, b);
            AddTriangle(b, c, d);
        }
    }

    public MeshData Build(string name)
    {
        if (_indices.Count == 0)
            throw new InvalidOperationException($"The mesh '{name}' has no triangles.");
        var weld = new Dictionary<(int Group, int X, int Y, int Z), int>();
        var keys = new int[_positions.Count];
        for (var i = 0; i < _positions.Count; i++)
        {
            var p = _positions[i];
            var key = (_groups[i], (int)MathF.Round(p.X / WeldGrid), (int)MathF.Round(p.Y / WeldGrid), (int)MathF.Round(p.Z / WeldGrid));
            if (!weld.TryGetValue(key, out var slot))
            {
                slot = weld.Count;
                weld.Add(key, slot);
            }
            keys[i] = slot;
        }
        var sums = new Vector3[weld.Count];
        for (var t = 0; t < _indices.Count; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            sums[keys[a]] += face;
            sums[keys[b]] += face;
            sums[keys[c]] += face;
        }
        var normals = new Vector3[_positions.Count];
        for (var i = 0; i < normals.Length; i++)
        {
            var sum = sums[keys[i]];
            normals[i] = sum.LengthSquared() > 1e-20f ? Vector3.Normalize(sum) : Vector3.UnitY;
        }
        return new MeshData(name, _positions.ToArray(), normals, _uvs.ToArray(), _indices.ToArray());
    }
}
