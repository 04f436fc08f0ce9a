using System.Numerics;

namespace Game.Balls;

/// <summary>One segment of a predicted path: a polyline and the hit that ends it.</summary>
/// <param name="Path">The points in flight order; the first is where the segment starts.</param>
/// <param name="Hit">What ended the segment; invalid when the path ran its whole time without a hit.</param>
/// <remarks>
/// The arrays of a <see cref="TrajectoryBuilder"/>'s results are reused by its next rebuild of the same length:
/// copy a path to keep it past the builder's next prediction.
/// </remarks>
public readonly record struct Trajectory(Vector3[] Path, TrajectoryHit Hit)
{
    private readonly TrajectoryHit _hit = Hit;

    /// <summary>What ended the segment; invalid when the path ran its whole time without a hit.</summary>
    public TrajectoryHit Hit
    {
        get => _hit;
        init => _hit = value;
    }

    /// <summary>The hit of <paramref name="trajectory"/> read in place, without copying the (large) struct.</summary>
    public static ref readonly TrajectoryHit HitOf(ref readonly Trajectory trajectory) => ref trajectory._hit;

    /// <summary>The length of the polyline (<see cref="GetPathLenght"/>).</summary>
    public float Lenght => GetPathLenght();

    /// <summary>The last point, or the zero vector for no or an empty path.</summary>
    public Vector3 LastPoint => GetLastPathPoint();

    /// <summary>The sum of the distances between consecutive points; 0 for no or an empty path.</summary>
    public float GetPathLenght()
    {
        if (Path is null)
            return 0f;
        var total = 0f;
        for (var i = 1; i < Path.Length; i++)
            total += Vector3.Distance(Path[i - 1], Path[i]);
        return total;
    }

    public Vector3 GetLastPathPoint() => Path is { Length: > 0 } ? Path[^1] : Vector3.Zero;
}
