using Engine.Audio;
using Engine.Audio.Synthesis;

namespace Game.Audio;

internal static partial class SoundRecipes
{
    private const double Beat = 0.6; // 100 beats a minute
    private const double Bar = 4 * Beat;

    // C, A minor, F, G, C, A minor, D minor, G: each chord's root, third and fifth.
    private static readonly int[][] Progression =
    [
        [Notes.C4, Notes.E4, Notes.G4], [Notes.A3, Notes.C4, Notes.E4], [Notes.F3, Notes.A3, Notes.C4], [Notes.G3, Notes.B3, Notes.D4],
        [Notes.C4, Notes.E4, Notes.G4], [Notes.A3, Notes.C4, Notes.E4], [Notes.D4, Notes.F4, Notes.A4], [Notes.G3, Notes.B3, Notes.D4],
    ];

    private static readonly int[] ArpeggioSteps = [0, 1, 2, 3, 2, 1, 2, 1];

    /// <summary>Length of the looping tune: eight bars.</summary>
    public static double TuneSeconds => Progression.Length * Bar;

    /// <summary>A quiet, easy-going loop under play: a soft pad, a plucked arpeggio, a round bass, a light kick and hats.
    /// The tails of the last bar are folded onto the first, so the loop has no seam.</summary>
    public static AudioBuffer Tune()
    {
        var voices = new List<Voice>();
        for (var bar = 0; bar < Progression.Length; bar++)
        {
            var chord = Progression[bar];
            var at = bar * Bar;
            foreach (var note in chord)
            {
                voices.Add(new Voice
                {
                    Waveform = Waveform.Saw, Start = at, Frequency = Sweep.Fixed(Notes.Hz(note)), Length = Bar - 0.3,
                    Envelope = new Envelope(0.4, 0.6, 0.7, 0.6), Filter = FilterKind.LowPass, Cutoff = Sweep.Fixed(750),
                    VibratoDepth = 0.06, VibratoRate = 4 + note % 3 * 0.4, Gain = 0.16,
                });
            }
            for (var beat = 0; beat < 4; beat++)
            {
                var onBeat = at + beat * Beat;
                if (beat % 2 == 0)
                {
                    voices.Add(new Voice
                    {
                        Waveform = Waveform.Triangle, Start = onBeat, Frequency = Sweep.Fixed(Notes.Hz(chord[0] - 12)), Length = Beat * 1.5,
                        Envelope = new Envelope(0.01, 0.5, 0.5, 0.15), Gain = 0.55,
                    });
                    voices.Add(new Voice { Start = onBeat, Frequency = new Sweep(95, 45, 0.09), Length = 0.01, Envelope = Envelope.Percussive(0.16), Gain = 0.35 });
                }
                voices.Add(new Voice
                {
                    Waveform = Waveform.Noise, Seed = (ulong)(100 + bar * 4 + beat), Start = onBeat + Beat / 2, Length = 0.002,
                    Envelope = Envelope.Percussive(0.03, 0.001), Filter = FilterKind.HighPass, Cutoff = Sweep.Fixed(7000), Gain = 0.12,
                });
            }
            for (var step = 0; step < ArpeggioSteps.Length; step++)
            {
                var index = ArpeggioSteps[step];
                var note = (index < 3 ? chord[index] : chord[0] + 12) + 12;
                voices.Add(new Voice
                {
                    Waveform = Waveform.Pulse, PulseWidth = 0.3, Start = at + step * Beat / 2, Frequency = Sweep.Fixed(Notes.Hz(note)), Length = 0.01,
                    Envelope = Envelope.Percussive(0.28, 0.003), Filter = FilterKind.LowPass, Cutoff = new Sweep(2600, 700, 0.25), Gain = 0.22,
                });
            }
        }
        var rendered = Synthesizer.Render(TuneSeconds + 1.5, voices);
        return Mastering.FoldLoop(Mastering.Echo(rendered, Beat * 0.75, 0.25, 0.2), TuneSeconds);
    }
}
