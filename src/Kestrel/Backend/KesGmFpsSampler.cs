using System.Collections;
using Engine.Routines;
using Engine.Timing;
using Kestrel.Runtime;

namespace Kestrel.Backend;

/// <summary>Measures the frame rate: samples at a fixed rate in real time, drops outliers, averages the rest.</summary>
/// <remarks>
/// A sample is 1 / the unscaled duration of the frame in which it is taken. Sampling runs through the keyed scheduler
/// under its generated key, so a second <see cref="TakeSample"/> while one runs clears the running one's samples and is
/// itself refused. Main thread only.
/// </remarks>
public sealed class KesGmFpsSampler
{
    private readonly List<float> _snapshots = new();

    public KesLog Log { get; } = new("KesGmFpsSampler", DebugLevels.Info);

    /// <summary>The samples of the running (or last) measurement.</summary>
    public IReadOnlyList<float> Snapshots => _snapshots;

    /// <summary>Takes <paramref name="sampleCount"/> samples, <paramref name="sampleRate"/> per second, then calls <paramref name="onComplete"/> with their average.</summary>
    public void TakeSample(int sampleCount, int sampleRate, Action<float> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate is positive.");
        _snapshots.Clear();
        SamplingRoutine(sampleCount, sampleRate, onComplete).StartCoroutine();
    }

    /// <summary>Lazily yields the elements whose value lies within <paramref name="k"/> population standard deviations of the mean.</summary>
    /// <remarks>The mean and deviation are computed when the first element is asked for.</remarks>
    public static IEnumerable<T> SkipOutliers<T>(IEnumerable<T> enumerable, double k, Func<T, double> selector)
    {
        ArgumentNullException.ThrowIfNull(enumerable);
        ArgumentNullException.ThrowIfNull(selector);
        return Iterate();

        IEnumerable<T> Iterate()
        {
            var items = enumerable as IReadOnlyCollection<T> ?? enumerable.ToList();
            var mean = items.Count == 0 ? 0 : items.Average(selector);
            var delta = StandardDeviation(items, selector) * k;
            foreach (var item in items)
            {
                if (Math.Abs(selector(item) - mean) <= delta)
                    yield return item;
            }
        }
    }

    /// <summary>The population standard deviation of the selected values; 0 for no elements.</summary>
    public static double StandardDeviation<T>(IEnumerable<T> enumerable, Func<T, double> selector)
    {
        ArgumentNullException.ThrowIfNull(enumerable);
        ArgumentNullException.ThrowIfNull(selector);
        var values = enumerable.Select(selector).ToList();
        if (values.Count == 0)
            return 0;
        var mean = values.Average();
        return Math.Sqrt(values.Sum(v => (v - mean) * (v - mean)) / values.Count);
    }

    private IEnumerator SamplingRoutine(int targetSampleCount, int sampleRate, Action<float> onComplete)
    {
        while (_snapshots.Count < targetSampleCount)
        {
            yield return new WaitForSecondsRealtime(1f / sampleRate);
            var frameSeconds = GameTime.UnscaledDeltaTime;
            // A frame of no length has no rate; an infinite sample would make the average meaningless.
            if (frameSeconds > 0f)
                _snapshots.Add(1f / frameSeconds);
        }
        var kept = SkipOutliers(_snapshots, 1, static v => v).ToList();
        var average = kept.Count > 0 ? kept.Average() : (_snapshots.Count > 0 ? _snapshots.Average() : 0f);
        onComplete(average);
    }
}
