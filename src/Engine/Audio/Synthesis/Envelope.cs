namespace Engine.Audio.Synthesis;

/// <summary>An attack-decay-sustain-release amplitude envelope, in seconds and a 0..1 sustain level.</summary>
/// <remarks>The gate is the voice's length: attack and decay run from its start, release starts when the gate
/// closes (from whatever level the envelope had reached) and ends at silence. Decay and release are exponential,
/// which sounds natural for struck and plucked sounds; the attack is linear.</remarks>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>A struck sound: near-instant attack, then a decay to silence over <paramref name="decay"/>.</summary>
    public static Envelope Percussive(double decay, double attack = 0.002) => new(attack, decay, 0, 0.01);

    /// <summary>A held note: short attack, full sustain, soft release.</summary>
    public static Envelope Held(double attack = 0.01, double release = 0.08) => new(attack, 0.05, 1, release);

    /// <summary>The level <paramref name="time"/> seconds after the start of a gate of <paramref name="gate"/> seconds.</summary>
    public double Level(double time, double gate)
    {
        if (time < 0)
            return 0;
        if (time <= gate)
            return Open(time);
        var released = time - gate;
        if (Release <= 0 || released >= Release)
            return 0;
        return Open(gate) * Fall(released / Release);
    }

    private double Open(double time)
    {
        if (Attack > 0 && time < Attack)
            return time / Attack;
        var sinceDecay = time - Attack;
        if (Decay <= 0)
            return Sustain;
        return Sustain + (1 - Sustain) * Fall(Math.Min(sinceDecay / Decay, 1));
    }

    // Exponential fall from 1 at x = 0 to exactly 0 at x = 1 (about -60 dB near the end, then a short ramp).
    private static double Fall(double x) => x >= 1 ? 0 : (Math.Exp(-6.9 * x) - Math.Exp(-6.9)) / (1 - Math.Exp(-6.9));
}
