using System.Buffers;
using System.Numerics;

namespace Engine.Tweens;

/// <summary>Moves a point from where it stands at start through waypoints in order, along straight segments at constant speed.</summary>
/// <remarks>Progress is distance along the whole path, so every segment is covered at the same speed; the ease
/// shapes that progress and is held within the path (no overshoot past either end). The tween's copy of the path
/// is rented from the shared array pool and handed back when the tween dies, so a thrown ball's flight along a long
/// path allocates no arrays; the handle's properties stay readable after that.</remarks>
public sealed class PathTween : Tween
{
    private readonly Func<Vector3>? _getter;
    private readonly Action<Vector3>? _setter;
    // A node's own path moves the node directly: no accessor closures.
    private readonly Scenes.SceneNode? _node;
    private readonly bool _local;
    private readonly int _count;
    private Vector3[]? _points;
    private double[]? _distances;
    private Vector3 _startPoint;

    internal PathTween(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, float duration)
        : this(waypoints, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        Activate();
    }

    /// <summary>Moves <paramref name="node"/>'s world (or, with <paramref name="local"/>, local) position.</summary>
    internal PathTween(Scenes.SceneNode node, bool local, IReadOnlyList<Vector3> waypoints, float duration)
        : this(waypoints, duration)
    {
        ArgumentNullException.ThrowIfNull(node);
        _node = node;
        _local = local;
        Target = node;
        Activate();
    }

    private PathTween(IReadOnlyList<Vector3> waypoints, float duration)
        : base(Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Count == 0)
            throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        TweenArguments.CheckDuration(duration);
        _count = waypoints.Count + 1;
        _points = ArrayPool<Vector3>.Shared.Rent(_count);
        for (var i = 0; i < waypoints.Count; i++)
            _points[i + 1] = waypoints[i];
        _distances = ArrayPool<double>.Shared.Rent(_count);
        _distances[0] = 0;
        LoopDuration = duration;
    }

    /// <summary>The length of the path, from the start point through every waypoint; known once the tween has started.</summary>
    public float PathLength { get; private set; }

    /// <summary>The point where the path began (read at start).</summary>
    public Vector3 StartPoint => _startPoint;

    private protected override void Startup()
    {
        if (_points is null || _distances is null)
            return;
        _points[0] = _startPoint = _getter is not null ? _getter() : _local ? _node!.LocalPosition : _node!.Position;
        double total = 0;
        for (var i = 1; i < _count; i++)
        {
            total += Vector3.Distance(_points[i - 1], _points[i]);
            _distances[i] = total;
        }
        PathLength = (float)total;
    }

    private protected override float MeasureForSpeed() => PathLength;

    private protected override void Apply(int loop, double progress)
    {
        // A dead tween has handed its path back; nothing plays it any more.
        if (_points is null || _distances is null)
            return;
        var eased = Math.Clamp(Eased(progress), 0f, 1f);
        var point = PointAt(_points, _distances, eased);
        if (_setter is not null)
            _setter(point);
        else if (_local)
            _node!.LocalPosition = point;
        else
            _node!.Position = point;
    }

    private protected override void OnKilled() => ReturnPath();

    private protected override void OnAbandoned() => ReturnPath();

    private void ReturnPath()
    {
        if (_points is not null)
            ArrayPool<Vector3>.Shared.Return(_points);
        if (_distances is not null)
            ArrayPool<double>.Shared.Return(_distances);
        _points = null;
        _distances = null;
    }

    private Vector3 PointAt(Vector3[] points, double[] distances, float fraction)
    {
        var last = _count - 1;
        var total = distances[last];
        if (fraction >= 1f || total <= 0)
            return points[last];
        if (fraction <= 0f)
            return points[0];
        var distance = fraction * total;
        var index = Array.BinarySearch(distances, 0, _count, distance);
        // The segment that holds the distance starts at the last point not beyond it.
        var segment = index >= 0 ? index : ~index - 1;
        segment = Math.Clamp(segment, 0, last - 1);
        var length = distances[segment + 1] - distances[segment];
        if (length <= 0)
            return points[segment + 1];
        var along = (float)((distance - distances[segment]) / length);
        return Vector3.Lerp(points[segment], points[segment + 1], along);
    }
}
