using System.Numerics;

namespace Engine.Tweens;

/// <summary>Moves a point from where it stands at start through waypoints in order, along straight segments at constant speed.</summary>
/// <remarks>Progress is distance along the whole path, so every segment is covered at the same speed; the ease
/// shapes that progress and is held within the path (no overshoot past either end).</remarks>
public sealed class PathTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _points;
    private readonly double[] _distances;

    internal PathTween(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, float duration)
        : base(Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Count == 0)
            throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        TweenArguments.CheckDuration(duration);
        _getter = getter;
        _setter = setter;
        _points = new Vector3[waypoints.Count + 1];
        for (var i = 0; i < waypoints.Count; i++)
            _points[i + 1] = waypoints[i];
        _distances = new double[_points.Length];
        LoopDuration = duration;
        Activate();
    }

    /// <summary>The length of the path, from the start point through every waypoint; known once the tween has started.</summary>
    public float PathLength { get; private set; }

    /// <summary>The point where the path began (read at start).</summary>
    public Vector3 StartPoint => _points[0];

    private protected override void Startup()
    {
        _points[0] = _getter();
        double total = 0;
        for (var i = 1; i < _points.Length; i++)
        {
            total += Vector3.Distance(_points[i - 1], _points[i]);
            _distances[i] = total;
        }
        PathLength = (float)total;
    }

    private protected override float MeasureForSpeed() => PathLength;

    private protected override void Apply(int loop, double progress)
    {
        var eased = Math.Clamp(Eased(progress), 0f, 1f);
        _setter(PointAt(eased));
    }

    private Vector3 PointAt(float fraction)
    {
        var last = _points.Length - 1;
        var total = _distances[last];
        if (fraction >= 1f || total <= 0)
            return _points[last];
        if (fraction <= 0f)
            return _points[0];
        var distance = fraction * total;
        var index = Array.BinarySearch(_distances, distance);
        // The segment that holds the distance starts at the last point not beyond it.
        var segment = index >= 0 ? index : ~index - 1;
        segment = Math.Clamp(segment, 0, last - 1);
        var length = _distances[segment + 1] - _distances[segment];
        if (length <= 0)
            return _points[segment + 1];
        var along = (float)((distance - _distances[segment]) / length);
        return Vector3.Lerp(_points[segment], _points[segment + 1], along);
    }
}
