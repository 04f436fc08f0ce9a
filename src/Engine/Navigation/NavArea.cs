using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The walkable area of a level on the ground plane: a union of rectangles and simple polygons (convex or not),
/// given by their corners in X/Z at the height <see cref="Height"/>.
/// </summary>
/// <remarks>
/// It is the region an agent's centre may occupy (level data shrinks it by the agent's radius if it wants walls
/// kept at a distance). Points on the boundary belong to the area. Paths go straight where the segment lies inside
/// the area, else through a grid search (cells of <see cref="CellSize"/>) whose corners are then pulled tight.
/// Main thread only: queries share scratch buffers.
/// </remarks>
public sealed class NavArea
{
    private const float Epsilon = 1e-4f;
    private readonly List<Vector2[]> _polygons = new();
    private readonly List<bool> _convex = new();
    private readonly List<float> _crossings = new();
    private NavGrid? _grid;
    private Vector2 _min = new(float.MaxValue);
    private Vector2 _max = new(float.MinValue);

    public NavArea(float height = 0f, float cellSize = 0.25f)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "A cell size is finite and positive.");
        if (!float.IsFinite(height))
            throw new ArgumentOutOfRangeException(nameof(height), height, "A height is finite.");
        Height = height;
        CellSize = cellSize;
    }

    /// <summary>The height (Y) of the walkable plane; agents on this area stand at it.</summary>
    public float Height { get; }

    /// <summary>Side of the cells of the search grid used when a straight line is blocked.</summary>
    public float CellSize { get; }

    public int PolygonCount => _polygons.Count;

    /// <summary>Lower X/Z corner of the area's bounds.</summary>
    public Vector2 BoundsMin => _min;

    public Vector2 BoundsMax => _max;

    /// <summary>Adds the axis-aligned rectangle between two X/Z corners.</summary>
    public NavArea AddRectangle(Vector2 cornerA, Vector2 cornerB)
    {
        var min = Vector2.Min(cornerA, cornerB);
        var max = Vector2.Max(cornerA, cornerB);
        return AddPolygon([min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y)]);
    }

    /// <summary>Adds a simple polygon (convex or concave, either winding) from its X/Z corners.</summary>
    public NavArea AddPolygon(IReadOnlyList<Vector2> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Count < 3)
            throw new ArgumentException("A polygon has at least three corners.", nameof(corners));
        var points = corners.ToArray();
        var area = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            if (!float.IsFinite(a.X) || !float.IsFinite(a.Y))
                throw new ArgumentException("Polygon corners are finite.", nameof(corners));
            var b = points[(i + 1) % points.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (MathF.Abs(area) < 1e-8f)
            throw new ArgumentException("A polygon encloses some area.", nameof(corners));
        _polygons.Add(points);
        _convex.Add(IsConvex(points));
        foreach (var p in points)
        {
            _min = Vector2.Min(_min, p);
            _max = Vector2.Max(_max, p);
        }
        _grid = null;
        return this;
    }

    public bool Contains(Vector3 point) => Contains(Flat(point));

    /// <summary>Whether an X/Z point lies in the area (boundary included).</summary>
    public bool Contains(Vector2 point)
    {
        if (point.X < _min.X - Epsilon || point.Y < _min.Y - Epsilon || point.X > _max.X + Epsilon || point.Y > _max.Y + Epsilon)
            return false;
        foreach (var polygon in _polygons)
        {
            if (InPolygon(polygon, point))
                return true;
        }
        return false;
    }

    /// <summary>The point of the area nearest to <paramref name="point"/>, at the area's height.</summary>
    /// <exception cref="InvalidOperationException">The area has no polygon.</exception>
    public Vector3 ClosestPoint(Vector3 point) => Lift(ClosestPoint(Flat(point)));

    public Vector2 ClosestPoint(Vector2 point)
    {
        if (_polygons.Count == 0)
            throw new InvalidOperationException("The area is empty.");
        if (Contains(point))
            return point;
        var best = point;
        var bestDistance = float.MaxValue;
        foreach (var polygon in _polygons)
        {
            for (var i = 0; i < polygon.Length; i++)
            {
                var candidate = ClosestOnSegment(polygon[i], polygon[(i + 1) % polygon.Length], point);
                var distance = Vector2.DistanceSquared(candidate, point);
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = candidate;
                }
            }
        }
        return best;
    }

    /// <summary>The nearest point of the area within <paramref name="maxDistance"/> of <paramref name="point"/> (in X/Z).</summary>
    public bool Sample(Vector3 point, float maxDistance, out Vector3 hit)
    {
        if (_polygons.Count == 0)
        {
            hit = default;
            return false;
        }
        var nearest = ClosestPoint(Flat(point));
        hit = Lift(nearest);
        return Vector2.Distance(nearest, Flat(point)) <= maxDistance;
    }

    /// <summary>Whether the straight segment between two points lies wholly in the area.</summary>
    public bool IsStraightPathClear(Vector3 from, Vector3 to) => SegmentInside(Flat(from), Flat(to));

    /// <summary>
    /// The corners of a path from <paramref name="from"/> to the area's point nearest <paramref name="to"/>, start and end
    /// included. When the end cannot be reached (separate pieces of area), the path ends as near to it as it can.
    /// </summary>
    /// <returns>False when the area is empty.</returns>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        if (_polygons.Count == 0)
            return false;
        var start = ClosestPoint(Flat(from));
        var end = ClosestPoint(Flat(to));
        corners.Add(Lift(start));
        if (!SegmentInside(start, end))
        {
            _grid ??= new NavGrid(this);
            _grid.FindPath(start, ref end, corners);
        }
        corners.Add(Lift(end));
        return true;
    }

    internal bool SegmentInside(Vector2 from, Vector2 to)
    {
        if (!Contains(from) || !Contains(to))
            return false;
        var direction = to - from;
        if (direction.LengthSquared() < Epsilon * Epsilon)
            return true;
        // Both ends in one convex polygon (with its boundary band): so is every point between them.
        for (var p = 0; p < _polygons.Count; p++)
        {
            if (_convex[p] && InPolygon(_polygons[p], from) && InPolygon(_polygons[p], to))
                return true;
        }
        // Between two crossings with any edge, being inside cannot change: test the middle of each piece.
        _crossings.Clear();
        _crossings.Add(0f);
        _crossings.Add(1f);
        foreach (var polygon in _polygons)
        {
            for (var i = 0; i < polygon.Length; i++)
            {
                if (SegmentParameter(from, direction, polygon[i], polygon[(i + 1) % polygon.Length], out var t))
                    _crossings.Add(t);
            }
        }
        _crossings.Sort();
        for (var i = 1; i < _crossings.Count; i++)
        {
            var a = _crossings[i - 1];
            var b = _crossings[i];
            if (b - a < 1e-6f)
                continue;
            if (!Contains(from + direction * ((a + b) * 0.5f)))
                return false;
        }
        return true;
    }

    internal Vector3 Lift(Vector2 point) => new(point.X, Height, point.Y);

    internal static Vector2 Flat(Vector3 point) => new(point.X, point.Z);

    internal static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 point)
    {
        var ab = b - a;
        var length = ab.LengthSquared();
        if (length < 1e-12f)
            return a;
        var t = Math.Clamp(Vector2.Dot(point - a, ab) / length, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Whether the outline turns one way all round, once (straight runs allowed): a convex polygon.</summary>
    private static bool IsConvex(Vector2[] polygon)
    {
        var sign = 0;
        var turning = 0.0;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            var c = polygon[(i + 2) % polygon.Length];
            var incoming = b - a;
            var outgoing = c - b;
            var turn = incoming.X * outgoing.Y - incoming.Y * outgoing.X;
            turning += Math.Atan2(turn, Vector2.Dot(incoming, outgoing));
            if (turn == 0f)
                continue;
            var turnSign = turn > 0f ? 1 : -1;
            if (sign != 0 && turnSign != sign)
                return false;
            sign = turnSign;
        }
        // A star turns one way too, but more than once round.
        return Math.Abs(Math.Abs(turning) - 2 * Math.PI) < 1e-3;
    }

    private static bool InPolygon(Vector2[] polygon, Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if (Vector2.DistanceSquared(ClosestOnSegment(a, b, point), point) <= Epsilon * Epsilon)
                return true;
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>Where the segment from + t × direction (t in 0..1) crosses the edge a–b, if it does.</summary>
    private static bool SegmentParameter(Vector2 from, Vector2 direction, Vector2 a, Vector2 b, out float t)
    {
        var edge = b - a;
        var denominator = direction.X * edge.Y - direction.Y * edge.X;
        t = 0f;
        if (MathF.Abs(denominator) < 1e-12f)
            return false;
        var offset = a - from;
        t = (offset.X * edge.Y - offset.Y * edge.X) / denominator;
        var u = (offset.X * direction.Y - offset.Y * direction.X) / denominator;
        return t > 0f && t < 1f && u >= -1e-6f && u <= 1f + 1e-6f;
    }
}
