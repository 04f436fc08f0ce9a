using System.Numerics;
using Engine.Mathematics;
using Engine.Ui.Elements;

namespace Engine.Ui;

/// <summary>Cuts a mesh's triangles to a <see cref="RoundClip"/> on the processor (renderers without a stencil use it).</summary>
/// <remarks>Each triangle is clipped to the shape's convex outline; positions, texture coordinates and colours are
/// interpolated along cut edges. The output is a plain triangle list, counter-clockwise. Reuses its buffers, and the
/// outline of the last shape: the elements under one mask come one after another in a draw list.</remarks>
public sealed class RoundClipper
{
    private readonly List<UiVertex> _output = new();
    private readonly Vector2[] _polygon = new Vector2[RoundClip.PolygonPointCount];
    private RoundClip _polygonClip;
    private int _edges;
    private UiVertex[] _a = new UiVertex[64];
    private UiVertex[] _b = new UiVertex[64];

    /// <summary>The triangles of the last clip, three vertices each.</summary>
    public ReadOnlySpan<UiVertex> Triangles => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_output);

    /// <summary>Clips every triangle of the mesh (screen-space positions) to the shape.</summary>
    public ReadOnlySpan<UiVertex> Clip(UiMesh mesh, RoundClip clip) => Clip(mesh.Vertices, mesh.Indices, clip);

    public ReadOnlySpan<UiVertex> Clip(ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, RoundClip clip)
    {
        _output.Clear();
        if (_edges == 0 || clip != _polygonClip)
        {
            _edges = Outline(clip);
            _polygonClip = clip;
        }
        var edges = _edges;
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var count = 3;
            _a[0] = vertices[indices[t]];
            _a[1] = vertices[indices[t + 1]];
            _a[2] = vertices[indices[t + 2]];
            if (clip.Contains(_a[0].Position) && clip.Contains(_a[1].Position) && clip.Contains(_a[2].Position))
            {
                _output.Add(_a[0]);
                _output.Add(_a[1]);
                _output.Add(_a[2]);
                continue;
            }
            for (var e = 0; e < edges && count > 0; e++)
                count = ClipAgainst(_polygon[e], _polygon[(e + 1) % edges], count);
            for (var i = 1; i + 1 < count; i++)
            {
                _output.Add(_a[0]);
                _output.Add(_a[i]);
                _output.Add(_a[i + 1]);
            }
        }
        return Triangles;
    }

    /// <summary>The shape's outline without its repeated points.</summary>
    /// <remarks>Where the corner arcs meet without a straight piece between them (a circle), neighbouring corners give
    /// the same point up to rounding; the edge between such a pair has a direction made of rounding error, and
    /// clipping against it could cut the whole triangle away.</remarks>
    private int Outline(RoundClip clip)
    {
        var count = clip.GetPolygon(_polygon);
        var tolerance = 1e-4f * MathF.Max(1f, MathF.Max(clip.Rect.Width, clip.Rect.Height));
        var kept = 1;
        for (var i = 1; i < count; i++)
        {
            if (Vector2.Distance(_polygon[i], _polygon[kept - 1]) > tolerance)
                _polygon[kept++] = _polygon[i];
        }
        while (kept > 3 && Vector2.Distance(_polygon[kept - 1], _polygon[0]) <= tolerance)
            kept--;
        return kept;
    }

    /// <summary>Keeps the part of the polygon in <c>_a</c> left of the edge from <paramref name="p"/> to <paramref name="q"/>.</summary>
    private int ClipAgainst(Vector2 p, Vector2 q, int count)
    {
        if (_b.Length < count * 2)
        {
            Array.Resize(ref _b, count * 2);
            Array.Resize(ref _a, count * 2);
        }
        var edge = q - p;
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var current = _a[i];
            var next = _a[(i + 1) % count];
            var dc = Cross(edge, current.Position - p);
            var dn = Cross(edge, next.Position - p);
            if (dc >= 0f)
                _b[n++] = current;
            if ((dc >= 0f) != (dn >= 0f))
                _b[n++] = Lerp(current, next, dc / (dc - dn));
        }
        (_a, _b) = (_b, _a);
        return n;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static UiVertex Lerp(in UiVertex a, in UiVertex b, float t) => new(
        Vector2.Lerp(a.Position, b.Position, t), Vector2.Lerp(a.Uv, b.Uv, t), Color.Lerp(a.Color, b.Color, t));
}
