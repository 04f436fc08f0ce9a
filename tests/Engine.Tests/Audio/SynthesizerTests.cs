/*
 * Renders short voices with Synthesizer and measures the resulting buffers: pitch by counting zero
 * crossings, loudness by peak or RMS, timing by looking at slices. Many voices use an envelope
 * with no attack, decay or release and full sustain, so the level stays constant and the
 * measurement reflects the part under test. The remaining tests check Envelope directly, the
 * Mastering helpers on small buffers, and the bytes that WaveFile writes.
 */
using Engine.Audio;
using Engine.Audio.Synthesis;

namespace Engine.Tests.Audio;

public sealed class SynthesizerTests
{
    private const int Rate = AudioBuffer.DefaultSampleRate;

    [Theory]
    [InlineData(Waveform.Sine, 220)]
    [InlineData(Waveform.Sine, 1000)]
    [InlineData(Waveform.Triangle, 440)]
    [InlineData(Waveform.Saw, 330)]
    [InlineData(Waveform.Pulse, 550)]
    public void Oscillator_HasTheAskedFrequency_AndStaysInRange(Waveform waveform, double hz)
    {
        var buffer = Synthesizer.Render(1.0, [new Voice { Waveform = waveform, Frequency = Sweep.Fixed(hz), Length = 1.0, Envelope = new Envelope(0, 0, 1, 0) }]);

        Assert.Equal(Rate, buffer.Length);
        // The bounds come from the measured frequency, so the requested one must lie within two
        // percent of it.
        Assert.InRange(hz, Frequency(buffer.Samples) * 0.98, Frequency(buffer.Samples) * 1.02);
        // The band-limited edges overshoot a little, never far.
        Assert.InRange(buffer.Peak(), 0.9f, 1.15f);
    }

    [Fact]
    public void PitchSweep_EndsAtItsTarget()
    {
        var buffer = Synthesizer.Render(1.0, [new Voice { Frequency = new Sweep(200, 800, 0.5), Length = 1.0, Envelope = new Envelope(0, 0, 1, 0) }]);

        // The first twentieth of a second covers a tenth of the 0.5 s sweep, so the pitch has
        // barely left 200 Hz.
        Assert.InRange(Frequency(buffer.Samples.AsSpan(0, Rate / 20)), 190, 240);
        // The second half starts as the sweep arrives, so 800 Hz has to hold from there on.
        Assert.InRange(Frequency(buffer.Samples.AsSpan(Rate / 2)), 790, 810);
    }

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.005, 0.5)] // half-way through the attack
    [InlineData(0.01, 1.0)] // the attack's top
    [InlineData(0.5, 0.4)] // long after the decay: the sustain level
    [InlineData(1.0, 0.4)] // the gate closes
    [InlineData(1.2, 0.0)] // after the release
    public void Envelope_Levels(double time, double expected)
    {
        var envelope = new Envelope(Attack: 0.01, Decay: 0.1, Sustain: 0.4, Release: 0.2);

        Assert.Equal(expected, envelope.Level(time, gate: 1.0), 3);
    }

    [Fact]
    public void Envelope_ReleaseFallsFromTheLevelReached_WhenTheGateClosesEarly()
    {
        var envelope = new Envelope(Attack: 0.1, Decay: 0.1, Sustain: 1, Release: 0.1);

        // The gate closes halfway through the 0.1 s attack, at level 0.5. The release must start
        // from there; starting from the sustain level of 1 would make an audible jump.
        Assert.Equal(0.5, envelope.Level(0.05, gate: 0.05), 3);
        Assert.InRange(envelope.Level(0.07, gate: 0.05), 0.05, 0.5);
    }

    [Theory]
    [InlineData(FilterKind.LowPass, 500, 6000, 0.05)]
    [InlineData(FilterKind.HighPass, 6000, 300, 0.05)]
    [InlineData(FilterKind.BandPass, 1000, 8000, 0.2)]
    public void Filter_KeepsItsBand_AndCutsTheOther(FilterKind kind, double cutoff, double rejectedHz, double maxRatio)
    {
        // Both tones go through the same cutoff, so only their frequency and the filter kind
        // differ.
        Voice Tone(double hz, FilterKind filter) => new()
        {
            Frequency = Sweep.Fixed(hz), Length = 0.5, Envelope = new Envelope(0, 0, 1, 0), Filter = filter, Cutoff = Sweep.Fixed(cutoff),
        };
        // The passed tone sits right at the cutoff, where a filter already takes something away,
        // so keeping half the dry level is enough.
        var passed = Synthesizer.Render(0.5, [Tone(cutoff, kind)]).Rms();
        var rejected = Synthesizer.Render(0.5, [Tone(rejectedHz, kind)]).Rms();
        // The unfiltered tone is the reference for both ratios, which avoids relying on an
        // absolute loudness.
        var dry = Synthesizer.Render(0.5, [Tone(rejectedHz, FilterKind.None)]).Rms();

        Assert.True(passed > dry * 0.5, $"the band lost too much: {passed:F3} of {dry:F3}");
        Assert.True(rejected < dry * maxRatio, $"{rejectedHz} Hz got through: {rejected:F3} of {dry:F3}");
    }

    [Fact]
    public void Noise_IsTheSameForTheSameSeed_AndDiffersForAnother()
    {
        Voice Noise(ulong seed) => new() { Waveform = Waveform.Noise, Seed = seed, Length = 0.1 };

        // The arrays are compared sample by sample with no tolerance, so the noise has to be fully
        // determined by its seed.
        Assert.Equal(Synthesizer.Render(0.1, [Noise(3)]).Samples, Synthesizer.Render(0.1, [Noise(3)]).Samples);
        Assert.NotEqual(Synthesizer.Render(0.1, [Noise(3)]).Samples, Synthesizer.Render(0.1, [Noise(4)]).Samples);
    }

    [Fact]
    public void Voices_StartWhereTheySay_AndAreCutAtTheEnd()
    {
        // The voice would run from 0.25 s to 1.25 s, but the 0.5 s buffer cuts it off.
        var buffer = Synthesizer.Render(0.5, [new Voice { Start = 0.25, Length = 1.0, Envelope = new Envelope(0, 0, 1, 0) }]);

        Assert.All(buffer.Samples.AsSpan(0, Rate / 4).ToArray(), s => Assert.Equal(0f, s));
        Assert.True(new AudioBuffer(buffer.Samples[(Rate / 4)..]).Peak() > 0.9f);
    }

    [Fact]
    public void Normalize_SetsThePeak_AndSaturateKeepsItWithinOne()
    {
        var buffer = Synthesizer.Render(0.2, [new Voice { Frequency = Sweep.Fixed(100), Length = 0.2, Gain = 3 }]);

        Assert.Equal(0.5f, Mastering.Normalize(buffer, 0.5f).Peak(), 4);
        Assert.InRange(Mastering.Saturate(buffer, 3).Peak(), 0.99f, 1.0001f);
        // Silence has no peak to scale by; the result must stay at zero instead of turning into
        // NaN.
        Assert.Equal(0f, Mastering.Normalize(AudioBuffer.Silence(0.1), 0.5f).Peak());
    }

    [Fact]
    public void FoldLoop_AddsTheTailOntoTheStart()
    {
        var buffer = new AudioBuffer([1f, 2f, 3f, 4f, 10f, 20f], 8000);

        // The loop is 4 / 8000 s, or four samples, long. The two left over are added to the front:
        // 1 + 10 = 11 and 2 + 20 = 22.
        var loop = Mastering.FoldLoop(buffer, 4 / 8000.0);

        Assert.Equal([11f, 22f, 3f, 4f], loop.Samples);
    }

    [Fact]
    public void WaveFile_WritesA16BitMonoRiff()
    {
        var buffer = new AudioBuffer([0f, 0.5f, -1f, 1f]);
        using var stream = new MemoryStream();

        WaveFile.Write(stream, buffer);

        var bytes = stream.ToArray();
        // A 44-byte header, then four samples of two bytes each.
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // Byte 24 of the header holds the sample rate and byte 34 the bits per sample. The buffer
        // was created without a rate, so the default is expected.
        Assert.Equal(Rate, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        // Full scale is 32767 in both directions, so -1 becomes -32767 and not -32768; 0.5 gives
        // 16383.5, which rounds to 16384.
        Assert.Equal([0, 16384, -32767, 32767], Enumerable.Range(0, 4).Select(i => (int)BitConverter.ToInt16(bytes, 44 + 2 * i)));
    }

    /// <summary>Frequency from the count of upward zero crossings.</summary>
    private static double Frequency(ReadOnlySpan<float> samples)
    {
        var crossings = 0;
        var first = -1;
        var last = -1;
        for (var i = 1; i < samples.Length; i++)
        {
            // Strictly below zero, then zero or above: a sample that lands exactly on zero counts
            // once.
            if (samples[i - 1] < 0 && samples[i] >= 0)
            {
                if (first < 0)
                    first = i;
                last = i;
                crossings++;
            }
        }
        // Between n crossings lie n - 1 full cycles. Five crossings from index 100 to 500 are 4
        // cycles in 400 samples, or Rate / 100 Hz. Fewer than two crossings span no cycle, and
        // returning 0 then also avoids dividing by zero.
        return crossings < 2 ? 0 : (crossings - 1) * (double)Rate / (last - first);
    }
}
