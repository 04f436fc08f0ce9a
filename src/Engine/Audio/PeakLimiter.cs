namespace Engine.Audio;

/// <summary>The mix bus's last stage: keeps every sample within the threshold however many sounds overlap.</summary>
/// <remarks>
/// <para>A look-ahead limiter: the signal is delayed by <see cref="LatencySamples"/> while the gain it will need is
/// worked out ahead of it, so the gain glides down over that time before a peak instead of jumping at it (which
/// would click and distort), and recovers over the release time afterwards.</para>
/// <para>The gain is the minimum of the needed gains over the look-ahead window, held back by the release, then
/// averaged over the same window. Every value in the average is at or below what the sample leaving the delay
/// needs, so the output never exceeds the threshold. Allocation-free after construction; one thread.</para>
/// </remarks>
internal sealed class PeakLimiter
{
    private readonly float _threshold;
    private readonly float _release;
    private readonly int _window;
    private readonly float[] _delay;
    private readonly float[] _held;
    private readonly float[] _minValues;
    private readonly long[] _minIndices;
    private int _minHead, _minCount;
    private long _index;
    private double _heldSum;
    private float _lastHeld = 1f;

    public PeakLimiter(float threshold, double releaseSeconds, int sampleRate, double lookAheadSeconds = 0.0015)
    {
        _threshold = threshold;
        _release = (float)(1 - Math.Exp(-1.0 / (releaseSeconds * sampleRate)));
        _window = Math.Max(2, (int)Math.Round(lookAheadSeconds * sampleRate));
        _delay = new float[_window - 1];
        _held = new float[_window];
        Array.Fill(_held, 1f);
        _heldSum = _window;
        _minValues = new float[_window];
        _minIndices = new long[_window];
    }

    public float Threshold => _threshold;

    /// <summary>How many samples the limiter delays the signal by.</summary>
    public int LatencySamples => _window - 1;

    /// <summary>The gain applied to the last sample (1 when nothing was limited).</summary>
    public float Gain { get; private set; } = 1f;

    private static double Sum(float[] values)
    {
        double sum = 0;
        foreach (var value in values)
            sum += value;
        return sum;
    }

    public void Process(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            var level = Math.Abs(x);
            var needed = level > _threshold ? _threshold / level : 1f;
            var slot = (int)(_index % _window);

            // The smallest needed gain among the last _window inputs, kept in a rising queue.
            while (_minCount > 0 && _minValues[(_minHead + _minCount - 1) % _window] >= needed)
                _minCount--;
            _minValues[(_minHead + _minCount) % _window] = needed;
            _minIndices[(_minHead + _minCount) % _window] = _index;
            _minCount++;
            if (_minIndices[_minHead] <= _index - _window)
            {
                _minHead = (_minHead + 1) % _window;
                _minCount--;
            }
            var windowMin = _minValues[_minHead];

            var held = Math.Min(windowMin, _lastHeld + (1f - _lastHeld) * _release);
            _lastHeld = held;
            _heldSum += held - _held[slot];
            _held[slot] = held;
            var gain = (float)(_heldSum / _window);

            var delaySlot = (int)(_index % _delay.Length);
            var delayed = _delay[delaySlot];
            _delay[delaySlot] = x;
            _index++;
            if ((_index & 0xFFFF) == 0)
                _heldSum = Sum(_held);
            Gain = Math.Min(gain, 1f);
            // The average is at or below the need of the sample leaving the delay; the clamp guards float rounding.
            samples[i] = Math.Clamp(delayed * Gain, -_threshold, _threshold);
        }
    }
}
