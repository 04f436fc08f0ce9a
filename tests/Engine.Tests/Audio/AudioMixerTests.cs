/*
 * Exercises AudioMixer on a small bank of synthesised tones: a short one, a loud one and a looping
 * one. Sound is rendered only when a test pulls a number of seconds from the offline output, so
 * playback time moves with Pull and not with the clock. A test connects an output first, then
 * plays, pulls and examines the samples or the voice count. xUnit makes a new instance for each
 * test, so bank, mixer and output start fresh, while the static platform log is reset before and
 * after.
 */
using Engine.Audio;
using Engine.Audio.Synthesis;
using Engine.Logging;

namespace Engine.Tests.Audio;

[Collection(StaticStateCollection.Name)]
public sealed class AudioMixerTests : IDisposable
{
    private readonly SoundBank _bank = new();
    private readonly AudioMixer _mixer;
    private readonly OfflineAudioOutput _output = new();

    public AudioMixerTests()
    {
        PlatformLog.ResetForTests();
        // The peaks given here are the reference for later limits: beep 0.5, boom 0.9 and hum 0.3.
        _bank.Add("beep", Tone(440, 0.1, 0.5f));
        _bank.Add("boom", Tone(80, 0.5, 0.9f));
        _bank.Add("hum", Tone(220, 0.25, 0.3f), looping: true);
        _mixer = new AudioMixer(_bank);
    }

    public void Dispose() => PlatformLog.ResetForTests();

    [Fact]
    public void WithNoDevice_PlaysNothing_AndQueuesNothing()
    {
        // Connecting the silent output leaves the mixer unconnected, so requests are refused
        // instead of piling up as voices.
        _mixer.Connect(new SilentAudioOutput());

        Assert.False(_mixer.IsConnected);
        Assert.False(_mixer.Play("beep"));
        Assert.False(_mixer.StartLoop("hum"));
        var block = new float[256];
        _mixer.Render(block);
        Assert.Equal(0, _mixer.ActiveVoiceCount);
    }

    [Fact]
    public void OneSound_ComesOutAsSynthesised_AndEnds()
    {
        _mixer.Connect(_output);

        Assert.True(_mixer.Play("beep"));
        // Twice the beep's 0.1 s, which leaves room for the latency in front and silence behind.
        var mix = _output.Pull(0.2);

        // The mix comes out LatencySamples late, so the comparison splits it in three: leading
        // silence, the beep, trailing silence.
        var latency = _mixer.LatencySamples;
        var length = _bank["beep"].Buffer.Length;
        Assert.InRange(latency, 1, 100);
        Assert.All(mix.Samples[..latency], s => Assert.Equal(0f, s));
        Assert.Equal(_bank["beep"].Buffer.Samples, mix.Samples[latency..(latency + length)], new FloatTolerance(1e-5f));
        Assert.All(mix.Samples[(latency + length)..], s => Assert.Equal(0f, s));
        Assert.Equal(0, _mixer.ActiveVoiceCount);
    }

    [Theory]
    [InlineData(2f, 0.5)]
    [InlineData(0.5f, 2.0)]
    public void Pitch_ChangesTheLength(float pitch, double lengthRatio)
    {
        _mixer.Connect(_output);
        _mixer.Play("beep", 1f, pitch);

        var mix = _output.Pull(0.3);

        // The index of the last non-zero sample plus one is the end of the sound; taking off the
        // latency leaves its length. Pitch 2 turns 0.1 s into 0.05 s and pitch 0.5 into 0.2 s,
        // both within the 0.3 s pulled. Pure silence gives index -1 and fails the range.
        var heard = Array.FindLastIndex(mix.Samples, s => s != 0) + 1 - _mixer.LatencySamples;
        Assert.InRange(heard, _bank["beep"].Buffer.Length * lengthRatio - 2, _bank["beep"].Buffer.Length * lengthRatio + 2);
    }

    [Fact]
    public void ManyLoudSoundsAtOnce_AreLimited_NeverClipped()
    {
        _mixer.Connect(_output);
        for (var i = 0; i < 8; i++)
            _mixer.Play("boom");

        var mix = _output.Pull(0.5);

        // Eight booms starting together add up to about 8 × 0.9 = 7.2, so staying below 0.95 takes
        // a gain near 0.13.
        Assert.InRange(mix.Peak(), 0.9f, 0.95f);
        // The gain is read while the burst is only just ending; a longer pull would let it recover
        // first.
        Assert.True(_mixer.LimiterGain < 0.5f);
        // The limiter lets go once the burst has passed.
        _mixer.Play("beep");
        _output.Pull(1.0);
        Assert.True(_mixer.LimiterGain > 0.99f);
    }

    [Fact]
    public void VolumeAndMasterVolume_Scale_AndMuteSilencesWithoutStoppingTheLoop()
    {
        _mixer.Connect(_output);
        _mixer.MasterVolume = 0.5f;
        // Volume changes glide for a few milliseconds so they never click.
        _output.Pull(0.05);
        _mixer.Play("beep", 0.5f);
        var quiet = _output.Pull(0.1);
        // The two volumes multiply: 0.5 × 0.5 = 0.25, so a beep with peak 0.5 comes out near
        // 0.125, give or take one percent.
        Assert.InRange(quiet.Peak(), _bank["beep"].Buffer.Peak() * 0.25f * 0.99f, _bank["beep"].Buffer.Peak() * 0.25f * 1.01f);

        _mixer.MasterVolume = 1f;
        _mixer.StartLoop("hum");
        _output.Pull(0.1);
        _mixer.Muted = true;
        // This pull lets the mute glide finish; the next one is measured.
        _output.Pull(0.1);
        Assert.True(_output.Pull(0.1).Peak() < 1e-4f);
        // The muted loop keeps its voice, which is how it can be heard again below without another
        // StartLoop.
        Assert.Equal(1, _mixer.ActiveVoiceCount);

        _mixer.Muted = false;
        _output.Pull(0.05);
        Assert.True(_output.Pull(0.1).Peak() > 0.25f);
    }

    [Fact]
    public void Loop_RunsPastItsLength_StartsOnce_AndFadesOutWhenStopped()
    {
        _mixer.Connect(_output);
        _mixer.StartLoop("hum");
        // Starting a running loop again must not stack it: two hums in step would peak near 0.6,
        // above the 0.31 allowed below.
        _mixer.StartLoop("hum");

        var looped = _output.Pull(1.0);
        // The hum lasts 0.25 s, so sound at the end of a full second shows that it wrapped around.
        Assert.True(new AudioBuffer(looped.Samples[^4410..]).Peak() > 0.25f);
        Assert.True(looped.Peak() < 0.31f);
        Assert.Equal(1, _mixer.ActiveVoiceCount);

        _mixer.StopLoop("hum", fadeSeconds: 0.2f);
        var fading = _output.Pull(0.25);
        // The 0.25 s pull outlasts the 0.2 s fade, so its end must be exactly zero and the voice
        // released.
        Assert.True(new AudioBuffer(fading.Samples[^2000..]).Peak() == 0f);
        Assert.Equal(0, _mixer.ActiveVoiceCount);
    }

    [Fact]
    public void TooManySounds_TakeTheOldestPlace()
    {
        _mixer.Connect(_output);
        _mixer.StartLoop("hum");
        for (var i = 0; i < AudioMixer.MaxVoices + 10; i++)
            _mixer.Play("boom", 0.1f);

        _output.Pull(0.01);

        // With the loop, eleven more voices were requested than fit, yet the count stops at the
        // maximum.
        Assert.Equal(AudioMixer.MaxVoices, _mixer.ActiveVoiceCount);
        // The loop is never the one that goes.
        _output.Pull(0.6);
        // The booms last 0.5 s and are over by now, so the one voice left is the loop.
        Assert.Equal(1, _mixer.ActiveVoiceCount);
    }

    [Fact]
    public void UnknownSound_IsRefused_WithOneWarning()
    {
        using var log = new LogCapture();
        _mixer.Connect(_output);

        Assert.False(_mixer.Play("nope"));
        Assert.False(_mixer.Play("nope"));

        // The predicate form of Single fails on no match as well as on a second one: both calls
        // are refused, but only one is logged.
        Assert.Single(log.Lines, line => line.Level == LogLevel.Warning && line.Message.Contains("'nope'", StringComparison.Ordinal));
    }

    [Fact]
    public void ABankAtAnotherRate_IsRefused()
    {
        var bank = new SoundBank();
        bank.Add("slow", new AudioBuffer(new float[100], 22050));

        // The rate is checked when the mixer is constructed, so a mismatched bank never reaches
        // playback.
        var error = Assert.Throws<ArgumentException>(() => new AudioMixer(bank));
        Assert.Contains("22050", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Renders one voice with a 1 ms attack, full sustain and no release, then scales it to the
    /// exact peak that the tests calculate with.
    /// </summary>
    private static AudioBuffer Tone(double hz, double seconds, float peak) =>
        Mastering.Normalize(Synthesizer.Render(seconds, [new Voice { Frequency = Sweep.Fixed(hz), Length = seconds, Envelope = new Envelope(0.001, 0, 1, 0) }]), peak);

    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
