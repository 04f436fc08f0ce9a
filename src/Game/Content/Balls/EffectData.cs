namespace Game.Content.Balls;

/// <summary>The JSON of one particle effect of a ball template.</summary>
/// <remarks>Pairs are [min, max]. An effect may nest child effects, which play and stop with it.</remarks>
public sealed class EffectData
{
    /// <summary>"Standard" takes the kind's own generated effect (its trail, its hit puff, the explosion sized by the
    /// explosion radius) and ignores the numbers below; empty builds the effect from them.</summary>
    public string Look { get; set; } = "";

    /// <summary>Looping effects (a trail) are switched on and off with their object; one-shot ones restart on every play.</summary>
    public bool Looping { get; set; }

    public float Duration { get; set; } = 1f;

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; }

    /// <summary>Particles emitted at once when the effect starts.</summary>
    public int Burst { get; set; }

    public float[] Lifetime { get; set; } = [0.5f, 1f];

    public float[] Speed { get; set; } = [1f, 2f];

    public float[] Size { get; set; } = [0.1f, 0.2f];

    /// <summary>Size at the end of a particle's life, as a multiple of its start size.</summary>
    public float EndSize { get; set; } = 1f;

    /// <summary>Start colours: one, or two to pick between.</summary>
    public string[] Colors { get; set; } = [];

    /// <summary>The alpha at the end of a particle's life (faded linearly from 1).</summary>
    public float EndAlpha { get; set; }

    public float Gravity { get; set; }

    public float Drag { get; set; }

    /// <summary>"Sphere", "Hemisphere", "Cone" or "Box".</summary>
    public string Shape { get; set; } = "Sphere";

    public float ShapeRadius { get; set; }

    public float ConeAngle { get; set; } = 25f;

    /// <summary>Turning speed of the particles in degrees per second.</summary>
    public float Spin { get; set; }

    public int MaxParticles { get; set; } = 500;

    public Dictionary<string, EffectData> Children { get; set; } = new();
}
