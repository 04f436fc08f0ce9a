using Engine.Randomness;

namespace Engine.Audio.Synthesis;

/// <summary>Renders voices into mono buffers. Deterministic: the same voices give the same samples.</summary>
public static class Synthesizer
{
    private const int CutoffUpdateInterval = 16;

    /// <summary>Renders <paramref name="voices"/> into a buffer of <paramref name="seconds"/>, summed and unnormalised.</summary>
    /// <remarks>Parts of voices that reach past the end are cut; see <see cref="Mastering"/> for the finishing passes.</remarks>
    public static AudioBuffer Render(double seconds, IEnumerable<Voice> voices, int sampleRate = AudioBuffer.DefaultSampleRate)
    {
        var buffer = AudioBuffer.Silence(seconds, sampleRate);
        foreach (var voice in voices)
            Add(buffer, voice);
        return buffer;
    }

    /// <summary>Mixes one voice into <paramref name="buffer"/>.</summary>
    public static void Add(AudioBuffer buffer, Voice voice)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(voice);
        var rate = buffer.SampleRate;
        var samples = buffer.Samples;
        var first = (int)Math.Round(voice.Start * rate);
        var last = Math.Min(samples.Length, (int)Math.Ceiling(voice.End * rate));
        var noise = new Pcg32(voice.Seed, 0x9E3779B97F4A7C15UL);
        var filter = new BiquadFilter();
        var pulseWidth = Math.Clamp(voice.PulseWidth, 0.05, 0.95);
        var phase = 0.0;
        for (var i = Math.Max(first, 0); i < last; i++)
        {
            var t = (double)(i - first) / rate;
            if (voice.Filter != FilterKind.None && (i - first) % CutoffUpdateInterval == 0)
                filter.Set(voice.Filter, voice.Cutoff.At(t), voice.Resonance, rate);
            var frequency = voice.Frequency.At(t);
            if (voice.VibratoDepth != 0)
                frequency *= Math.Pow(2, voice.VibratoDepth * Math.Sin(2 * Math.PI * voice.VibratoRate * t) / 12);
            var step = Math.Clamp(frequency / rate, 0, 0.5);
            var x = Oscillate(voice.Waveform, phase, step, pulseWidth, ref noise);
            phase += step;
            if (phase >= 1)
                phase -= Math.Floor(phase);
            if (voice.Filter != FilterKind.None)
                x = filter.Process(x);
            if (voice.Drive > 0)
                x = Math.Tanh(x * (1 + voice.Drive * 3)) / Math.Tanh(1 + voice.Drive * 3);
            samples[i] += (float)(x * voice.Envelope.Level(t, voice.Length) * voice.Gain);
        }
    }

    private static double Oscillate(Waveform waveform, double phase, double step, double pulseWidth, ref Pcg32 noise) => waveform switch
    {
        Waveform.Sine => Math.Sin(2 * Math.PI * phase),
        Waveform.Triangle => 1 - 4 * Math.Abs(phase - 0.5),
        Waveform.Saw => 2 * phase - 1 - PolyBlep(phase, step),
        Waveform.Pulse => (phase < pulseWidth ? 1 : -1) + PolyBlep(phase, step) - PolyBlep((phase + 1 - pulseWidth) % 1, step),
        Waveform.Noise => noise.NextUInt() / (double)uint.MaxValue * 2 - 1,
        _ => 0,
    };

    // Smooths the jump of a saw or pulse over one sample either side, which removes most of its aliasing.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
            return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
