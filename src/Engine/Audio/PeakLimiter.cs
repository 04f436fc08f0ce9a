namespace Engine.Audio;

/// <summary>The mix bus's last stage: keeps every sample within the threshold however many sounds overlap.</summary>
/// <remarks>The gain drops at once to what the loudest sample needs and recovers over the release time, so a burst
/// of sounds is turned down as a whole instead of being clipped.</remarks>
internal sealed class PeakLimiter(float threshold, double releaseSeconds, int sampleRate)
{
    private readonly float _release = (float)(1 - Math.Exp(-1.0 / (releaseSeconds * sampleRate)));
    private float _gain = 1f;

    public float Threshold { get; } = threshold;

    /// <summary>The gain applied to the last sample (1 when nothing was limited).</summary>
    public float Gain => _gain;

    public void Process(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var level = Math.Abs(samples[i]);
            var needed = level > Threshold ? Threshold / level : 1f;
            _gain = needed < _gain ? needed : _gain + (needed - _gain) * _release;
            var y = samples[i] * _gain;
            // The gain never rises past what this sample allows; the clamp only guards float rounding.
            samples[i] = Math.Clamp(y, -Threshold, Threshold);
        }
    }
}
