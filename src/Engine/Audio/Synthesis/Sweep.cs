namespace Engine.Audio.Synthesis;

/// <summary>A value that glides from <see cref="Start"/> to <see cref="End"/> over a time, exponentially (in equal
/// ratios per second, as pitch is heard), with an optional bend: above 1 lingers near the start, below 1 hurries away.</summary>
public readonly record struct Sweep(double Start, double End, double Seconds, double Bend = 1)
{
    /// <summary>A value that does not move.</summary>
    public static Sweep Fixed(double value) => new(value, value, 0);

    public double At(double time)
    {
        if (Seconds <= 0 || Start == End)
            return time >= Seconds ? End : Start;
        var x = Math.Clamp(time / Seconds, 0, 1);
        if (Bend != 1)
            x = Math.Pow(x, Bend);
        if (Start > 0 && End > 0)
            return Start * Math.Pow(End / Start, x);
        return Start + (End - Start) * x;
    }
}
