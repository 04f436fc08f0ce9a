/*
 * Finds a way between two points of a NavArea when the straight segment between them leaves it.
 * The constructor samples the area into walkable cells and links, a snapshot that NavArea discards
 * when a polygon is added. FindPath maps both ends to cells, searches, follows the parents back
 * and keeps only the cell centres where the path has to bend. Searches reuse the same arrays,
 * queue and route list, so calls must not overlap.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>A grid over a <see cref="NavArea"/> for paths around its concave corners: A* over cells, then pulled tight.</summary>
/// <remarks>A cell is walkable when its centre is in the area; two neighbours connect when the segment between their centres is.</remarks>
internal sealed class NavGrid
{
    private const int MaxCells = 512 * 512;
    /// <summary>
    /// The order matters: steps run in a circle, so odd indices are diagonals, s + 4 is the reverse
    /// of s, and the indices either side of a diagonal are its straight neighbours.
    /// </summary>
    private static readonly (int X, int Y)[] Steps = [(1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0), (-1, -1), (0, -1), (1, -1)];

    private readonly NavArea _area;
    private readonly float _cell;
    private readonly Vector2 _origin;
    private readonly int _columns;
    private readonly int _rows;
    private readonly bool[] _walkable;
    private readonly byte[] _links;
    /// <summary>
    /// Cost and parent count only where _visited equals _search; the stamp saves clearing the
    /// arrays for each search.
    /// </summary>
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _visited;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<Vector2> _route = new();
    private int _search;

    public NavGrid(NavArea area)
    {
        _area = area;
        var extent = area.BoundsMax - area.BoundsMin;
        _cell = area.CellSize;
        // Coarsens the cells until the grid fits: a 200 × 200 area at 0.25 counts 801 × 801, over
        // the limit, so cells become 0.5 and the grid 400 × 400. The + 1 allows for rounding up
        // below.
        while ((extent.X / _cell + 1) * (extent.Y / _cell + 1) > MaxCells)
            _cell *= 2f;
        _origin = area.BoundsMin;
        _columns = Math.Max(1, (int)MathF.Ceiling(extent.X / _cell));
        _rows = Math.Max(1, (int)MathF.Ceiling(extent.Y / _cell));
        var count = _columns * _rows;
        _walkable = new bool[count];
        _links = new byte[count];
        _cost = new float[count];
        _parent = new int[count];
        _visited = new int[count];
        for (var i = 0; i < count; i++)
            _walkable[i] = area.Contains(Centre(i));
        // Needs _walkable complete. Four directions cover each pair once because both ends store
        // the link: step 1 sets bit 1 here and bit 5 on the neighbour.
        for (var i = 0; i < count; i++)
        {
            if (!_walkable[i])
                continue;
            for (var s = 0; s < 4; s++)
            {
                var j = Neighbour(i, s);
                if (j < 0 || !_walkable[j] || !area.SegmentInside(Centre(i), Centre(j)))
                    continue;
                _links[i] |= (byte)(1 << s);
                _links[j] |= (byte)(1 << (s + 4));
            }
        }
    }

    /// <summary>Adds the corners between <paramref name="start"/> and <paramref name="end"/>; moves the end to the nearest reachable point when it cannot be reached.</summary>
    public void FindPath(Vector2 start, ref Vector2 end, List<Vector3> corners)
    {
        var from = NearestWalkable(start);
        var to = NearestWalkable(end);
        if (from < 0 || to < 0)
            return;
        var reached = Search(from, to);
        if (reached != to)
            end = _area.ClosestPoint(Centre(reached));

        _route.Clear();
        for (var cell = reached; cell != from; cell = _parent[cell])
            _route.Add(Centre(cell));
        _route.Add(Centre(from));
        _route.Reverse();
        _route.Add(end);

        // Pull the route tight: from each corner go as far along the route as a straight line allows.
        var anchor = start;
        // With route A, B, C, D, if the start sees B but not C, B becomes a corner and the next
        // test is B to D. The caller adds start and end itself.
        for (var i = 0; i < _route.Count - 1; i++)
        {
            if (_area.SegmentInside(anchor, _route[i + 1]))
                continue;
            anchor = _route[i];
            corners.Add(_area.Lift(anchor));
        }
    }

    /// <summary>
    /// Returns the goal, or once the queue runs dry, the expanded cell with the lowest heuristic to
    /// it.
    /// </summary>
    private int Search(int from, int to)
    {
        _search++;
        _open.Clear();
        _cost[from] = 0f;
        _parent[from] = from;
        _visited[from] = _search;
        _open.Enqueue(from, Heuristic(from, to));
        var best = from;
        var bestGuess = Heuristic(from, to);
        while (_open.TryDequeue(out var cell, out var priority))
        {
            if (cell == to)
                return to;
            // A cell is queued again when a cheaper way turns up, so outdated entries remain; one
            // queued at cost 3 is skipped once the cost is 2.41. The tolerance absorbs float
            // rounding.
            if (priority - Heuristic(cell, to) > _cost[cell] + 1e-4f)
                continue;
            var guess = Heuristic(cell, to);
            if (guess < bestGuess)
            {
                bestGuess = guess;
                best = cell;
            }
            var links = _links[cell];
            for (var s = 0; s < 8; s++)
            {
                if ((links & (1 << s)) == 0)
                    continue;
                // A diagonal also needs both straight links beside it, so step 7 requires bits 6
                // and 0.
                if (s % 2 == 1 && ((links & (1 << ((s + 7) % 8))) == 0 || (links & (1 << ((s + 1) % 8))) == 0))
                    continue;
                var next = Neighbour(cell, s);
                var cost = _cost[cell] + (s % 2 == 1 ? 1.4142135f : 1f);
                if (_visited[next] == _search && cost >= _cost[next])
                    continue;
                _visited[next] = _search;
                _cost[next] = cost;
                _parent[next] = cell;
                _open.Enqueue(next, cost + Heuristic(next, to));
            }
        }
        return best;
    }

    /// <summary>
    /// Cheapest cost on an open grid, in cell steps like _cost: 5 across and 2 up gives 5 + 0.83.
    /// It must not exceed the real cost, or the search could settle for a longer route.
    /// </summary>
    private float Heuristic(int a, int b)
    {
        var dx = Math.Abs(a % _columns - b % _columns);
        var dy = Math.Abs(a / _columns - b / _columns);
        return Math.Max(dx, dy) + 0.41421356f * Math.Min(dx, dy);
    }

    /// <summary>
    /// Searches square rings outward from the clamped cell and returns the nearest hit of the first
    /// ring that has one, or -1. From radius 2 on, a straight clear line is required, which rejects
    /// cells across a gap.
    /// </summary>
    private int NearestWalkable(Vector2 point)
    {
        var column = Math.Clamp((int)((point.X - _origin.X) / _cell), 0, _columns - 1);
        var row = Math.Clamp((int)((point.Y - _origin.Y) / _cell), 0, _rows - 1);
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var radius = 0; radius < Math.Max(_columns, _rows); radius++)
        {
            for (var y = row - radius; y <= row + radius; y++)
            {
                for (var x = column - radius; x <= column + radius; x++)
                {
                    if (x < 0 || y < 0 || x >= _columns || y >= _rows || Math.Max(Math.Abs(x - column), Math.Abs(y - row)) != radius)
                        continue;
                    var index = y * _columns + x;
                    if (!_walkable[index] || (radius > 1 && !_area.SegmentInside(point, Centre(index))))
                        continue;
                    var distance = Vector2.DistanceSquared(point, Centre(index));
                    if (distance < bestDistance)
                    {
                        bestDistance = distance;
                        best = index;
                    }
                }
            }
            if (best >= 0)
                return best;
        }
        return -1;
    }

    /// <summary>
    /// Checking x separately stops a step off one row's end from wrapping into the next.
    /// </summary>
    private int Neighbour(int cell, int step)
    {
        var (dx, dy) = Steps[step];
        var x = cell % _columns + dx;
        var y = cell / _columns + dy;
        return x < 0 || y < 0 || x >= _columns || y >= _rows ? -1 : y * _columns + x;
    }

    private Vector2 Centre(int cell) =>
        _origin + new Vector2((cell % _columns + 0.5f) * _cell, (cell / _columns + 0.5f) * _cell);
}
