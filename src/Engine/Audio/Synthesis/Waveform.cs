namespace Engine.Audio.Synthesis;

/// <summary>The shape of an oscillator's cycle.</summary>
public enum Waveform
{
    Sine,
    Triangle,

    /// <summary>Band-limited sawtooth (polyBLEP), so high notes do not alias into a hiss.</summary>
    Saw,

    /// <summary>Band-limited pulse with the voice's pulse width; 0.5 is a square.</summary>
    Pulse,

    /// <summary>White noise from the voice's own seeded generator; the frequency is ignored.</summary>
    Noise,
}
