using System.Numerics;
using Engine.Mathematics;

namespace Engine.Effects;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public float AngularVelocity;
    public Color StartColor;

    /// <summary>Degrees of a paper particle's flip about its own axis.</summary>
    public float Tumble;
    public float TumbleSpeed;

    /// <summary>Radians that place the particle's flutter: the direction and the moment of its sway.</summary>
    public float Phase;

    /// <summary>Age over lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}
