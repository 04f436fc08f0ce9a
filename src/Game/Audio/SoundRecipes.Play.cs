using Engine.Audio;
using Engine.Audio.Synthesis;

namespace Game.Audio;

/// <summary>How each of the game's sounds is synthesised. Every recipe returns the raw voices' mix; the sound set
/// normalises it to its level.</summary>
internal static partial class SoundRecipes
{
    /// <summary>Air torn by the ball: band-passed noise sweeping up and back down.</summary>
    public static AudioBuffer Throw() => Synthesizer.Render(0.34,
    [
        new Voice
        {
            Waveform = Waveform.Noise, Seed = 11, Length = 0.12, Envelope = new Envelope(0.07, 0.05, 0.8, 0.16),
            Filter = FilterKind.BandPass, Cutoff = new Sweep(450, 2600, 0.2), Resonance = 1.6,
        },
        new Voice
        {
            Waveform = Waveform.Noise, Seed = 12, Start = 0.1, Length = 0.06, Envelope = new Envelope(0.04, 0.04, 0.6, 0.14),
            Filter = FilterKind.BandPass, Cutoff = new Sweep(2400, 800, 0.2), Resonance = 2.2, Gain = 0.7,
        },
        new Voice
        {
            Waveform = Waveform.Sine, Frequency = new Sweep(180, 320, 0.18), Length = 0.1,
            Envelope = new Envelope(0.05, 0.08, 0.3, 0.08), Gain = 0.25,
        },
    ]);

    /// <summary>The ball landing in the hands: a short low thump with a soft slap on top.</summary>
    public static AudioBuffer Catch() => Synthesizer.Render(0.26,
    [
        new Voice { Frequency = new Sweep(170, 55, 0.12), Length = 0.02, Envelope = Envelope.Percussive(0.2), Drive = 0.6 },
        new Voice
        {
            Waveform = Waveform.Noise, Seed = 21, Length = 0.005, Envelope = Envelope.Percussive(0.035, 0.001),
            Filter = FilterKind.LowPass, Cutoff = new Sweep(2600, 900, 0.04), Gain = 0.55,
        },
        new Voice
        {
            Waveform = Waveform.Pulse, PulseWidth = 0.3, Frequency = Sweep.Fixed(240), Length = 0.01, Envelope = Envelope.Percussive(0.06),
            Filter = FilterKind.LowPass, Cutoff = Sweep.Fixed(900), Gain = 0.3,
        },
    ]);

    /// <summary>A catch in the air: a rising swish, the thump, and a bright two-note chime for the feat.</summary>
    public static AudioBuffer JumpCatch()
    {
        var buffer = Synthesizer.Render(0.62,
        [
            new Voice
            {
                Waveform = Waveform.Noise, Seed = 31, Length = 0.08, Envelope = new Envelope(0.06, 0.04, 0.5, 0.06),
                Filter = FilterKind.BandPass, Cutoff = new Sweep(700, 3200, 0.16), Resonance = 1.8, Gain = 0.5,
            },
            new Voice { Start = 0.1, Frequency = new Sweep(180, 60, 0.12), Length = 0.02, Envelope = Envelope.Percussive(0.2), Drive = 0.6 },
            new Voice { Waveform = Waveform.Triangle, Start = 0.12, Frequency = Sweep.Fixed(Notes.Hz(Notes.E6)), Length = 0.01, Envelope = Envelope.Percussive(0.3), Gain = 0.3 },
            new Voice { Start = 0.2, Frequency = Sweep.Fixed(Notes.Hz(Notes.G6)), Length = 0.01, Envelope = Envelope.Percussive(0.35), Gain = 0.3 },
        ]);
        return Mastering.Echo(buffer, 0.09, 0.3, 0.35);
    }

    /// <summary>The ball glancing off a wall: a woody tick.</summary>
    public static AudioBuffer WallBounce() => Synthesizer.Render(0.14,
    [
        new Voice { Waveform = Waveform.Triangle, Frequency = new Sweep(1300, 850, 0.04), Length = 0.002, Envelope = Envelope.Percussive(0.05, 0.0005) },
        new Voice { Frequency = new Sweep(340, 190, 0.06), Length = 0.003, Envelope = Envelope.Percussive(0.09, 0.0005), Gain = 0.8 },
        new Voice
        {
            Waveform = Waveform.Noise, Seed = 41, Length = 0.001, Envelope = Envelope.Percussive(0.02, 0.0005),
            Filter = FilterKind.BandPass, Cutoff = Sweep.Fixed(3200), Resonance = 1.2, Gain = 0.6,
        },
    ]);

    /// <summary>A boom with a low tail. <paramref name="size"/> 0 is a small ball's pop, 1 the biggest blast:
    /// larger blasts last longer, reach lower and rumble for longer.</summary>
    public static AudioBuffer Explosion(double size)
    {
        var length = 0.9 + 1.1 * size;
        var buffer = Synthesizer.Render(length,
        [
            new Voice
            {
                Frequency = new Sweep(120 - 30 * size, 34 - 6 * size, 0.45 + 0.3 * size, Bend: 0.6), Length = 0.03,
                Envelope = Envelope.Percussive(length * 0.55, 0.004), Drive = 0.9,
            },
            new Voice
            {
                Waveform = Waveform.Noise, Seed = 51, Length = 0.04, Envelope = Envelope.Percussive(length * 0.9, 0.002),
                Filter = FilterKind.LowPass, Cutoff = new Sweep(6000 - 1500 * size, 160, length * 0.8, Bend: 0.8), Resonance = 0.9, Gain = 0.9,
            },
            new Voice
            {
                Waveform = Waveform.Noise, Seed = 54, Length = 0.05, Envelope = Envelope.Percussive(0.3 + 0.25 * size, 0.003),
                Filter = FilterKind.BandPass, Cutoff = new Sweep(900, 350, 0.4), Resonance = 1.3, Gain = 0.9, Drive = 0.5,
            },
            new Voice
            {
                Waveform = Waveform.Noise, Seed = 52, Length = 0.01, Envelope = Envelope.Percussive(0.12, 0.001),
                Filter = FilterKind.HighPass, Cutoff = Sweep.Fixed(2200), Gain = 0.35,
            },
            new Voice
            {
                Waveform = Waveform.Noise, Seed = 53, Start = 0.05, Length = length * 0.3, Envelope = new Envelope(0.08, length * 0.3, 0.5, length * 0.4),
                Filter = FilterKind.LowPass, Cutoff = Sweep.Fixed(130 - 30 * size), Resonance = 1.1, Gain = 1.6 + size,
            },
        ]);
        return Mastering.FadeEdges(Mastering.Saturate(Mastering.RemoveDc(buffer), drive: 2.5), fadeOutSeconds: 0.1);
    }

    /// <summary>A character going down: a falling, wobbling cartoon whine and a soft thud as it lands.</summary>
    public static AudioBuffer Death() => Synthesizer.Render(0.85,
    [
        new Voice
        {
            Waveform = Waveform.Saw, Frequency = new Sweep(520, 130, 0.5, Bend: 1.4), Length = 0.45, Envelope = new Envelope(0.01, 0.2, 0.7, 0.08),
            Filter = FilterKind.LowPass, Cutoff = new Sweep(2400, 500, 0.5), Resonance = 2.5, VibratoDepth = 0.6, VibratoRate = 9, Gain = 0.5,
        },
        new Voice { Start = 0.5, Frequency = new Sweep(110, 45, 0.1), Length = 0.02, Envelope = Envelope.Percussive(0.25), Drive = 0.5 },
        new Voice
        {
            Waveform = Waveform.Noise, Seed = 61, Start = 0.5, Length = 0.005, Envelope = Envelope.Percussive(0.08),
            Filter = FilterKind.LowPass, Cutoff = Sweep.Fixed(700), Gain = 0.5,
        },
    ]);
}
