/*
 * Synthesises the interface and match-result sounds by listing voices, rendering them into one
 * buffer and, for the longer ones, adding an echo or a closing fade. GameSoundSet calls these
 * recipes while building the bank and normalises each result to its own peak, so a voice's gain
 * sets its balance within its recipe, not the final loudness. It renders sounds in parallel, so a
 * recipe must keep its working state local, as the voice lists here are. LeagueClimb and Win share
 * Pluck for their arpeggios.
 */
using Engine.Audio;
using Engine.Audio.Synthesis;

namespace Game.Audio;

internal static partial class SoundRecipes
{
    /// <summary>One coin arriving: a short glassy tick, played at rising pitches as the coins fly in.</summary>
    public static AudioBuffer CoinTick() => Synthesizer.Render(0.14,
    [
        new Voice { Frequency = Sweep.Fixed(Notes.Hz(Notes.G6)), Length = 0.003, Envelope = Envelope.Percussive(0.1, 0.001) },
        new Voice { Frequency = Sweep.Fixed(Notes.Hz(Notes.G6) * 1.5), Length = 0.002, Envelope = Envelope.Percussive(0.05, 0.001), Gain = 0.4 },
        new Voice { Waveform = Waveform.Triangle, Frequency = Sweep.Fixed(Notes.Hz(Notes.G5)), Length = 0.002, Envelope = Envelope.Percussive(0.06, 0.001), Gain = 0.3 },
    ]);

    /// <summary>Moving up the league: a quick rising arpeggio with a shimmer above it.</summary>
    public static AudioBuffer LeagueClimb()
    {
        int[] notes = [Notes.C5, Notes.E5, Notes.G5, Notes.C6];
        var voices = new List<Voice>();
        for (var i = 0; i < notes.Length; i++)
        {
            // Notes start 0.07 s apart and each rings 0.1 s longer than the one before: the last
            // starts at 0.21 s and decays over 0.52 s, ending near 0.74 s, inside the 0.9 s
            // rendered.
            voices.Add(Pluck(notes[i], i * 0.07, decay: 0.22 + 0.1 * i, gain: 0.8));
            // Twice the frequency is one octave up, so the top C6 at about 1047 Hz gets a shimmer
            // at about 2093 Hz.
            voices.Add(new Voice { Start = i * 0.07, Frequency = Sweep.Fixed(Notes.Hz(notes[i]) * 2), Length = 0.01, Envelope = Envelope.Percussive(0.3), Gain = 0.2 });
        }
        return Mastering.Echo(Synthesizer.Render(0.9, voices), 0.11, 0.3, 0.3);
    }

    /// <summary>A soft click for buttons.</summary>
    public static AudioBuffer Button() => Synthesizer.Render(0.07,
    [
        new Voice { Frequency = new Sweep(950, 620, 0.02), Length = 0.002, Envelope = Envelope.Percussive(0.035, 0.0008) },
        new Voice
        {
            Waveform = Waveform.Noise, Seed = 81, Length = 0.001, Envelope = Envelope.Percussive(0.008, 0.0005),
            Filter = FilterKind.LowPass, Cutoff = Sweep.Fixed(3000), Gain = 0.4,
        },
    ]);

    /// <summary>The win stinger: a bright rising arpeggio that lands on a held major chord.</summary>
    public static AudioBuffer Win()
    {
        int[] run = [Notes.C5, Notes.E5, Notes.G5, Notes.C6, Notes.E6];
        var voices = new List<Voice>();
        for (var i = 0; i < run.Length; i++)
            voices.Add(Pluck(run[i], i * 0.085, decay: 0.3, gain: 0.7));
        // The run's fifth note starts at 4 * 0.085 = 0.34 s, so the chord enters 0.11 s later,
        // while that note still rings. Adding notes or widening their spacing means moving this
        // too.
        const double chordAt = 0.45;
        foreach (var note in (int[])[Notes.C5, Notes.E5, Notes.G5, Notes.C6])
        {
            voices.Add(new Voice
            {
                Waveform = Waveform.Pulse, PulseWidth = 0.35, Start = chordAt, Frequency = Sweep.Fixed(Notes.Hz(note)), Length = 0.55,
                Envelope = new Envelope(0.01, 0.3, 0.45, 0.45), Filter = FilterKind.LowPass, Cutoff = new Sweep(4500, 1800, 0.9),
                VibratoDepth = 0.08, VibratoRate = 5.5, Gain = 0.35,
            });
        }
        // C3 lies two octaves below the chord's lowest note, C5, and puts the root in the bass.
        voices.Add(new Voice { Waveform = Waveform.Triangle, Start = chordAt, Frequency = Sweep.Fixed(Notes.Hz(Notes.C3)), Length = 0.5, Envelope = new Envelope(0.01, 0.3, 0.5, 0.4), Gain = 0.6 });
        return Mastering.FadeEdges(Mastering.Echo(Synthesizer.Render(1.7, voices), 0.16, 0.3, 0.25), fadeOutSeconds: 0.15);
    }

    /// <summary>The loss stinger: a falling minor arpeggio, slower, ending on a wobbling low note.</summary>
    public static AudioBuffer Loss()
    {
        // E flat in place of E makes this a C minor triad, played from the top down.
        int[] run = [Notes.G4, Notes.Eb4, Notes.C4];
        var voices = new List<Voice>();
        for (var i = 0; i < run.Length; i++)
        {
            // Each note is held for 0.16 s and released over 0.12 s, so it overlaps the next, 0.2
            // s after it, by 0.08 s.
            voices.Add(new Voice
            {
                Waveform = Waveform.Triangle, Start = i * 0.2, Frequency = Sweep.Fixed(Notes.Hz(run[i])), Length = 0.16,
                Envelope = new Envelope(0.01, 0.1, 0.6, 0.12), Gain = 0.8,
            });
        }
        // Enters at 3 * 0.2 = 0.6 s, where a fourth note would fall. The 0.97 ends the glide about
        // half a semitone below G3, near 190 Hz, so it sounds sour.
        voices.Add(new Voice
        {
            Waveform = Waveform.Saw, Start = 0.6, Frequency = new Sweep(Notes.Hz(Notes.B3), Notes.Hz(Notes.G3) * 0.97, 0.8, Bend: 2), Length = 0.6,
            Envelope = new Envelope(0.02, 0.3, 0.6, 0.35), Filter = FilterKind.LowPass, Cutoff = new Sweep(1400, 500, 0.9),
            VibratoDepth = 0.35, VibratoRate = 4.5, Gain = 0.6,
        });
        // Shares the glide's start, length and envelope so that both fade together, by about 1.55
        // s.
        voices.Add(new Voice { Waveform = Waveform.Triangle, Start = 0.6, Frequency = Sweep.Fixed(Notes.Hz(Notes.C3)), Length = 0.6, Envelope = new Envelope(0.02, 0.3, 0.6, 0.35), Gain = 0.5 });
        return Mastering.FadeEdges(Synthesizer.Render(1.6, voices), fadeOutSeconds: 0.1);
    }

    /// <summary>A plucked note: a narrow pulse through a closing low-pass.</summary>
    private static Voice Pluck(int note, double start, double decay, double gain) => new()
    {
        Waveform = Waveform.Pulse, PulseWidth = 0.25, Start = start, Frequency = Sweep.Fixed(Notes.Hz(note)), Length = 0.01,
        Envelope = Envelope.Percussive(decay, 0.002), Filter = FilterKind.LowPass, Cutoff = new Sweep(5000, 900, decay), Gain = gain,
    };
}
