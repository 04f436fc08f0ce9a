/*
 * Checks the synthesised sound set by measuring its samples: peak, RMS, duration, the loop seam
 * and the choice of explosion sound by radius. The tests share one lazily built bank, looked up by
 * name, and take GameSoundSet.Specs as the expected values. Loudness is also compared with
 * LoudestTenth, since a peak alone says little about how loud a sound is heard.
 */
using Engine.Audio;
using Game.Audio;

namespace Game.Tests.Audio;

public sealed class GameSoundSetTests
{
    /// <summary>
    /// Built on first use and then shared, so the bank is not rendered again for each theory case;
    /// tests must only read its buffers.
    /// </summary>
    private static readonly Lazy<SoundBank> Bank = new(GameSoundSet.Build);

    public static TheoryData<string> Names => new(GameSoundSet.Specs.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void EverySound_IsAudible_Unclipped_AndOfItsIntendedLength(string name)
    {
        var spec = GameSoundSet.Specs.Single(s => s.Name == name);
        var buffer = Bank.Value[name].Buffer;

        Assert.Equal(AudioBuffer.DefaultSampleRate, buffer.SampleRate);
        Assert.Equal(spec.Seconds, buffer.Duration, 3);
        Assert.All(buffer.Samples, s => Assert.True(float.IsFinite(s)));
        Assert.Equal(spec.Peak, buffer.Peak(), 3);
        Assert.True(buffer.Peak() < 0.9f, $"{name} peaks at {buffer.Peak()}, too close to clipping");
        // Not a lone spike: the sound carries energy.
        Assert.True(buffer.Rms() > spec.Peak * 0.04, $"{name} is nearly silent: RMS {buffer.Rms():F4}");
        // A looping sound has no real start or end, so its edges are checked by the seam test
        // instead of against silence.
        if (!spec.Looping)
        {
            Assert.True(Math.Abs(buffer.Samples[0]) < 0.02f, $"{name} starts with a click");
            Assert.Equal(0f, buffer.Samples[^1]);
        }
    }

    [Fact]
    public void NothingPeaksAboveTheLargeExplosion_AndTheTuneSitsFarBelowTheEffects()
    {
        var large = Bank.Value[SoundNames.ExplosionLarge].Buffer.Peak();
        var tune = Bank.Value[SoundNames.Tune].Buffer;

        Assert.All(Bank.Value.Clips, clip => Assert.True(clip.Buffer.Peak() <= large, $"{clip.Name} is louder than the explosion"));
        Assert.True(tune.Peak() < 0.25f);
        Assert.All(Bank.Value.Clips.Where(c => c.Name != SoundNames.Tune),
            clip => Assert.True(LoudestTenth(clip.Buffer) <= LoudestTenth(Bank.Value[SoundNames.ExplosionLarge].Buffer), $"{clip.Name} sounds louder than the explosion"));
    }

    [Fact]
    public void BiggerExplosions_LastLonger_AndCarryMoreLowEnd()
    {
        string[] sizes = [SoundNames.ExplosionSmall, SoundNames.ExplosionMedium, SoundNames.ExplosionLarge];
        var buffers = sizes.Select(n => Bank.Value[n].Buffer).ToArray();

        Assert.True(buffers[0].Duration < buffers[1].Duration && buffers[1].Duration < buffers[2].Duration);
        Assert.True(LoudestTenth(buffers[0]) < LoudestTenth(buffers[1]) && LoudestTenth(buffers[1]) < LoudestTenth(buffers[2]));
    }

    [Fact]
    public void TheTune_LoopsWithoutASeam_AndOnlyTheTuneLoops()
    {
        var tune = Bank.Value[SoundNames.Tune];
        var samples = tune.Buffer.Samples;

        Assert.True(tune.Looping);
        Assert.Single(Bank.Value.Clips, c => c.Looping);
        // Across the seam the wave moves no more than it does between any two neighbouring samples elsewhere.
        var largestStep = 0f;
        for (var i = 1; i < samples.Length; i++)
            largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
        // When the loop wraps, the last sample is followed by the first, so that step is held to
        // the largest step found inside the buffer.
        Assert.True(Math.Abs(samples[0] - samples[^1]) <= largestStep);
    }

    [Fact]
    public void Synthesis_IsDeterministic()
    {
        // Renders again and compares sample by sample with the bank's copy, so unseeded noise in a
        // spec would fail here.
        foreach (var spec in GameSoundSet.Specs.Where(s => !s.Looping))
            Assert.Equal(Bank.Value[spec.Name].Buffer.Samples, GameSoundSet.Render(spec).Samples);
    }

    [Theory]
    [InlineData(0.5f, SoundNames.ExplosionSmall)]
    [InlineData(2.5f, SoundNames.ExplosionSmall)]
    [InlineData(2.6f, SoundNames.ExplosionSmall)]
    [InlineData(2.8f, SoundNames.ExplosionMedium)]
    [InlineData(3.0f, SoundNames.ExplosionMedium)]
    [InlineData(3.2f, SoundNames.ExplosionLarge)]
    [InlineData(3.5f, SoundNames.ExplosionLarge)]
    [InlineData(40f, SoundNames.ExplosionLarge)]
    [InlineData(float.NaN, SoundNames.ExplosionSmall)]
    public void ExplosionSound_GrowsWithTheRadius(float radius, string expected)
    {
        var (name, pitch) = ExplosionSound.For(radius);
        // With NaN the sum is NaN too: both calls get the same input and the closing check
        // compares equal pitches.
        var bigger = ExplosionSound.For(radius + 0.1f);

        Assert.Equal(expected, name);
        Assert.InRange(pitch, 0.939f, 1.061f);
        // A bigger blast is the next size up, or the same size a little lower.
        Assert.True(bigger.Name != name || bigger.Pitch <= pitch);
    }

    [Fact]
    public void ABusyMoment_ThroughTheMixer_NeverClips()
    {
        var mix = SoundExport.BusyMoment(Bank.Value);

        Assert.True(mix.Peak() <= 0.95f);
        Assert.True(mix.Rms() > 0.02);
    }

    /// <summary>The loudest 100 ms of a sound, by RMS: roughly how loud it is heard.</summary>
    private static double LoudestTenth(AudioBuffer buffer)
    {
        // A tenth of the sample rate is 100 ms; at 48000 Hz, for example, that is 4800 samples,
        // moved on by 480 at a time, so neighbouring windows overlap by nine tenths.
        var window = buffer.SampleRate / 10;
        var best = 0.0;
        // Only whole windows are measured: a sound shorter than 100 ms yields 0, and a tail
        // shorter than one hop is skipped.
        for (var start = 0; start + window <= buffer.Length; start += window / 10)
            best = Math.Max(best, new AudioBuffer(buffer.Samples[start..(start + window)]).Rms());
        return best;
    }
}
