namespace Engine.Audio.Synthesis;

/// <summary>One sounding part of a synthesised sound: an oscillator with its pitch sweep, amplitude envelope and
/// filter, placed at <see cref="Start"/> seconds into the sound.</summary>
/// <remarks>The voice sounds for <see cref="Length"/> seconds (its gate) plus the envelope's release.</remarks>
public sealed record Voice
{
    public Waveform Waveform { get; init; } = Waveform.Sine;

    /// <summary>Frequency in hertz over the voice's time.</summary>
    public Sweep Frequency { get; init; } = Sweep.Fixed(440);

    public Envelope Envelope { get; init; } = Envelope.Percussive(0.3);

    /// <summary>Seconds from the start of the sound to the start of this voice.</summary>
    public double Start { get; init; }

    /// <summary>Seconds the gate stays open.</summary>
    public double Length { get; init; } = 0.3;

    /// <summary>Linear gain of the voice before the sound is normalised.</summary>
    public double Gain { get; init; } = 1;

    /// <summary>Share of a <see cref="Waveform.Pulse"/> cycle spent high (0.05..0.95).</summary>
    public double PulseWidth { get; init; } = 0.5;

    public FilterKind Filter { get; init; }

    /// <summary>The filter's cutoff (or centre) in hertz over the voice's time.</summary>
    public Sweep Cutoff { get; init; } = Sweep.Fixed(8000);

    /// <summary>The filter's Q; 0.707 is flat, higher rings at the cutoff.</summary>
    public double Resonance { get; init; } = 0.707;

    /// <summary>Depth of a slow pitch wobble, in semitones either side.</summary>
    public double VibratoDepth { get; init; }

    public double VibratoRate { get; init; } = 5;

    /// <summary>Soft saturation: 0 is clean, 1 and more round the peaks into grit.</summary>
    public double Drive { get; init; }

    /// <summary>Seed of the noise generator, so a sound renders the same every time.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Seconds from the start of the sound to the voice's last sample.</summary>
    public double End => Start + Length + Envelope.Release;
}
