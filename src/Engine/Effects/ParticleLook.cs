namespace Engine.Effects;

/// <summary>How each particle of an effect is drawn.</summary>
public enum ParticleLook
{
    /// <summary>A round sprite with a soft edge, facing the camera.</summary>
    SoftDisc,

    /// <summary>A soft sprite stretched along the particle's motion by <see cref="ParticleEffect.VelocityStretch"/>: sparks and streaks.</summary>
    Streak,

    /// <summary>A soft ring, for shock waves; usually with <see cref="ParticleAlignment.Ground"/>.</summary>
    Ring,

    /// <summary>A hard-edged paper rectangle that tumbles (its width follows the cosine of its tumble angle) and darkens edge-on.</summary>
    Paper,
}

/// <summary>How particle colours combine with what lies behind them.</summary>
public enum ParticleBlend
{
    /// <summary>Ordinary transparency: smoke, paper, dust.</summary>
    Alpha,

    /// <summary>Light added to the scene: fire, flashes, sparks.</summary>
    Additive,
}

/// <summary>Which way a particle's sprite faces.</summary>
public enum ParticleAlignment
{
    /// <summary>Toward the camera.</summary>
    Camera,

    /// <summary>Lying flat, facing up (rings and marks on the ground).</summary>
    Ground,
}
