using System.Numerics;

namespace Engine.Ui.Sprites;

/// <summary>
/// A shape described by its signed distance (negative inside) in sprite design units, y up from the lower left.
/// </summary>
public readonly record struct SdfShape
{
    private SdfShape(SdfShapeKind kind) => Kind = kind;

    public SdfShapeKind Kind { get; }

    /// <summary>Centre, or the first end of a capsule.</summary>
    public Vector2 A { get; init; }

    /// <summary>Half size of a box, or the second end of a capsule.</summary>
    public Vector2 B { get; init; }

    public float Radius { get; init; }

    public float Thickness { get; init; }

    /// <summary>Arc start and end, degrees counter-clockwise from +x.</summary>
    public float StartDegrees { get; init; }

    public float EndDegrees { get; init; }

    public Vector2[]? Points { get; init; }

    /// <summary>When set, the shape keeps only the side of the line through <see cref="ClipPoint"/> that <see cref="ClipNormal"/> points away from.</summary>
    public bool HasClip { get; init; }

    public Vector2 ClipPoint { get; init; }

    public Vector2 ClipNormal { get; init; }

    public static SdfShape Circle(Vector2 center, float radius) => new(SdfShapeKind.Circle) { A = center, Radius = radius };

    /// <summary>A box of <paramref name="halfSize"/> around <paramref name="center"/> with rounded corners.</summary>
    public static SdfShape Box(Vector2 center, Vector2 halfSize, float cornerRadius = 0f) =>
        new(SdfShapeKind.Box) { A = center, B = halfSize, Radius = MathF.Min(cornerRadius, MathF.Min(halfSize.X, halfSize.Y)) };

    public static SdfShape Capsule(Vector2 from, Vector2 to, float radius) =>
        new(SdfShapeKind.Capsule) { A = from, B = to, Radius = radius };

    /// <summary>A band of <paramref name="thickness"/> centred on the circle of <paramref name="radius"/>.</summary>
    public static SdfShape Ring(Vector2 center, float radius, float thickness) =>
        new(SdfShapeKind.Ring) { A = center, Radius = radius, Thickness = thickness };

    /// <summary>A band along part of a circle, with round ends, from <paramref name="startDegrees"/> counter-clockwise to <paramref name="endDegrees"/>.</summary>
    public static SdfShape Arc(Vector2 center, float radius, float thickness, float startDegrees, float endDegrees) =>
        new(SdfShapeKind.Arc)
        {
            A = center, Radius = radius, Thickness = thickness, StartDegrees = startDegrees, EndDegrees = endDegrees,
        };

    /// <summary>A simple polygon (convex or not) through <paramref name="points"/>.</summary>
    public static SdfShape Polygon(Vector2[] points)
    {
        if (points.Length < 3)
            throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        return new SdfShape(SdfShapeKind.Polygon) { Points = points };
    }

    /// <summary>This shape cut by a line: what lies on the side <paramref name="normal"/> points to is removed.</summary>
    public SdfShape ClippedBy(Vector2 point, Vector2 normal) =>
        this with { HasClip = true, ClipPoint = point, ClipNormal = Vector2.Normalize(normal) };

    public float Distance(Vector2 p)
    {
        var d = Kind switch
        {
            SdfShapeKind.Circle => Vector2.Distance(p, A) - Radius,
            SdfShapeKind.Box => BoxDistance(p),
            SdfShapeKind.Capsule => SegmentDistance(p, A, B) - Radius,
            SdfShapeKind.Ring => MathF.Abs(Vector2.Distance(p, A) - Radius) - Thickness * 0.5f,
            SdfShapeKind.Arc => ArcDistance(p),
            _ => PolygonDistance(p, Points!),
        };
        return HasClip ? MathF.Max(d, Vector2.Dot(p - ClipPoint, ClipNormal)) : d;
    }

    private float BoxDistance(Vector2 p)
    {
        var q = Vector2.Abs(p - A) - B + new Vector2(Radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - Radius;
    }

    private float ArcDistance(Vector2 p)
    {
        var local = p - A;
        var sweep = Wrap(EndDegrees - StartDegrees);
        if (EndDegrees - StartDegrees >= 360f)
            sweep = 360f;
        var along = Wrap(MathF.Atan2(local.Y, local.X) * (180f / MathF.PI) - StartDegrees);
        if (along <= sweep)
            return MathF.Abs(local.Length() - Radius) - Thickness * 0.5f;
        var start = A + Radius * Direction(StartDegrees);
        var end = A + Radius * Direction(EndDegrees);
        return MathF.Min(Vector2.Distance(p, start), Vector2.Distance(p, end)) - Thickness * 0.5f;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float PolygonDistance(Vector2 p, Vector2[] points)
    {
        var best = (p - points[0]).LengthSquared();
        var sign = 1f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
        {
            var edge = points[j] - points[i];
            var w = p - points[i];
            var closest = w - edge * Math.Clamp(Vector2.Dot(w, edge) / edge.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, closest.LengthSquared());
            var above = p.Y >= points[i].Y;
            var below = p.Y < points[j].Y;
            var left = edge.X * w.Y > edge.Y * w.X;
            if ((above && below && left) || (!above && !below && !left))
                sign = -sign;
        }
        return sign * MathF.Sqrt(best);
    }

    private static Vector2 Direction(float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
