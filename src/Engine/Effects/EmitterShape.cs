namespace Engine.Effects;

/// <summary>Where particles are born and which way they start moving.</summary>
public enum EmitterShape
{
    /// <summary>From the centre, in every direction.</summary>
    Sphere,

    /// <summary>From the centre, in every direction of the node's upper half.</summary>
    Hemisphere,

    /// <summary>From the centre, within <see cref="ParticleEffect.ConeAngle"/> of the node's up axis.</summary>
    Cone,

    /// <summary>Anywhere in a box of <see cref="ParticleEffect.BoxSize"/>, moving along the node's up axis.</summary>
    Box,
}
