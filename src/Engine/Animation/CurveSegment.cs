namespace Engine.Animation;

/// <summary>
/// The keys around a sample time. Indices are unbounded on looping curves: key k is key k mod n, one clip length later
/// per wrap, so neighbours across the loop seam carry the right times.
/// </summary>
internal readonly struct CurveSegment
{
    public readonly int Before;
    public readonly int From;
    public readonly int To;
    public readonly int After;
    public readonly float Fraction;

    private CurveSegment(int before, int from, int to, int after, float fraction)
    {
        Before = before;
        From = from;
        To = to;
        After = after;
        Fraction = fraction;
    }

    /// <summary>A segment with <see cref="From"/> == <see cref="To"/> means the value of that key alone.</summary>
    public bool IsConstant => From == To;

    public static CurveSegment Find(List<float> times, float t, bool loop)
    {
        var n = times.Count;
        if (n == 1)
            return new CurveSegment(0, 0, 0, 0, 0f);
        if (loop)
        {
            var from = n - 1;
            while (from >= 0 && times[from] > t)
                from--;
            // from == -1 is the last key of the previous loop.
            var t0 = Time(times, from, true);
            var t1 = Time(times, from + 1, true);
            return new CurveSegment(from - 1, from, from + 1, from + 2, FractionOf(t, t0, t1));
        }
        if (t <= times[0])
            return new CurveSegment(0, 0, 0, 0, 0f);
        if (t >= times[n - 1])
            return new CurveSegment(n - 1, n - 1, n - 1, n - 1, 0f);
        var k = 0;
        while (times[k + 1] <= t)
            k++;
        return new CurveSegment(k - 1, k, k + 1, k + 2, FractionOf(t, times[k], times[k + 1]));
    }

    /// <summary>The time of unbounded key index <paramref name="k"/>.</summary>
    public static float Time(List<float> times, int k, bool loop)
    {
        var n = times.Count;
        if (!loop)
            return times[Math.Clamp(k, 0, n - 1)];
        var wraps = (int)Math.Floor(k / (double)n);
        return times[k - wraps * n] + wraps;
    }

    public static int Index(int k, int n)
    {
        var r = k % n;
        return r < 0 ? r + n : r;
    }

    /// <summary>Whether the unbounded key exists; on a one-shot curve the ends have no outer neighbour.</summary>
    public static bool Exists(int k, int n, bool loop) => loop || (k >= 0 && k < n);

    private static float FractionOf(float t, float t0, float t1) => t1 > t0 ? Math.Clamp((t - t0) / (t1 - t0), 0f, 1f) : 0f;
}
