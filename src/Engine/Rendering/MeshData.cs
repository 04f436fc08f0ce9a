using System.Numerics;

namespace Engine.Rendering;

/// <summary>A triangle mesh made in code: positions, unit normals, texture coordinates and triangle indices.</summary>
/// <remarks>
/// Immutable once made, so the desktop renderer uploads each instance once and reuses it for every renderer that
/// draws it. Triangles wind so that <c>cross(b - a, c - a)</c> points out of the surface. Up to 65 535 vertices.
/// </remarks>
public sealed class MeshData
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly ushort[] _indices;

    /// <exception cref="ArgumentException">The arrays differ in length, the indices are not whole triangles or point past the vertices.</exception>
    public MeshData(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(indices);
        if (positions.Length == 0 || positions.Length > ushort.MaxValue)
            throw new ArgumentException($"A mesh has 1 to {ushort.MaxValue} vertices, not {positions.Length}.", nameof(positions));
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException("Every vertex needs one position, one normal and one texture coordinate.", nameof(normals));
        if (indices.Length == 0 || indices.Length % 3 != 0)
            throw new ArgumentException($"Indices come in whole triangles; {indices.Length} is not a positive multiple of 3.", nameof(indices));
        foreach (var index in indices)
        {
            if (index >= positions.Length)
                throw new ArgumentException($"Index {index} points past the {positions.Length} vertices.", nameof(indices));
        }
        Name = name;
        _positions = positions;
        _normals = normals;
        _uvs = uvs;
        _indices = indices;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    public string Name { get; }

    public ReadOnlySpan<Vector3> Positions => _positions;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Vector2> Uvs => _uvs;

    public ReadOnlySpan<ushort> Indices => _indices;

    public int VertexCount => _positions.Length;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>Corner of the mesh's box with the smallest coordinates, in the mesh's own frame.</summary>
    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    public Vector3 BoundsHalfExtents => (BoundsMax - BoundsMin) * 0.5f;
}
