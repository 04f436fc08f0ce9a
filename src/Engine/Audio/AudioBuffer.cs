namespace Engine.Audio;

/// <summary>A mono buffer of float samples in -1..1, the form every sound of the game takes after synthesis.</summary>
/// <remarks>The buffer owns its array; callers that change <see cref="Samples"/> change the sound.</remarks>
public sealed class AudioBuffer
{
    /// <summary>The rate every sound of the game is rendered and mixed at.</summary>
    public const int DefaultSampleRate = 44100;

    public AudioBuffer(float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>A silent buffer of <paramref name="seconds"/>.</summary>
    public static AudioBuffer Silence(double seconds, int sampleRate = DefaultSampleRate)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A length is 0 seconds or more.");
        return new AudioBuffer(new float[(int)Math.Round(seconds * sampleRate)], sampleRate);
    }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Length => Samples.Length;

    public double Duration => (double)Samples.Length / SampleRate;

    /// <summary>The largest absolute sample.</summary>
    public float Peak()
    {
        var peak = 0f;
        foreach (var s in Samples)
            peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>Root mean square over the whole buffer.</summary>
    public double Rms()
    {
        if (Samples.Length == 0)
            return 0;
        double sum = 0;
        foreach (var s in Samples)
            sum += (double)s * s;
        return Math.Sqrt(sum / Samples.Length);
    }

    /// <summary>Signed 16-bit samples, rounded and clamped.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        for (var i = 0; i < pcm.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(Samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
        return pcm;
    }
}
