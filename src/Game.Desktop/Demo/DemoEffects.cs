/*
 * Builds two particle effects in code, each on a new scene object of its own, and returns them
 * idle until the caller calls Play. Both set the steady emission rate to zero and release their
 * particles in a single burst at time zero. The explosion is short and swells as it fades; the
 * confetti is thrown hard from a cone and lives for seconds.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Mathematics;
using Engine.Scenes;

namespace Game.Desktop.Demo;

/// <summary>The demo's particle effects: an explosion where the ball lands and a burst of confetti.</summary>
internal static class DemoEffects
{
    public static ParticleEffect Explosion()
    {
        var effect = new SceneObject("Explosion").AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        effect.Duration = 0.2f;
        effect.EmissionRate = 0f;
        effect.Bursts.Add(new ParticleBurst(0f, 70));
        effect.MinLifetime = 0.45f;
        effect.MaxLifetime = 0.9f;
        effect.MinSpeed = 1.5f;
        effect.MaxSpeed = 5.5f;
        effect.MinSize = 0.25f;
        effect.MaxSize = 0.6f;
        // Particles grow to twice their size while the alpha keys below take them to zero, so they
        // thin out instead of vanishing at full strength.
        effect.EndSizeMultiplier = 2f;
        effect.Drag = 2.5f;
        // Negative, so the particles drift upwards; the confetti's positive factor makes it fall.
        effect.GravityModifier = -0.15f;
        effect.Shape = EmitterShape.Hemisphere;
        effect.ShapeRadius = 0.3f;
        effect.StartColor = new Color(1f, 0.9f, 0.45f);
        effect.StartColorAlt = new Color(1f, 0.55f, 0.15f);
        effect.ColorOverLifetime = new ColorGradient()
            .AddColorKey(0f, Color.White)
            .AddColorKey(0.5f, new Color(1f, 0.6f, 0.25f))
            .AddColorKey(1f, new Color(0.5f, 0.15f, 0.1f))
            .AddAlphaKey(0f, 1f)
            .AddAlphaKey(0.6f, 0.8f)
            .AddAlphaKey(1f, 0f);
        return effect;
    }

    public static ParticleEffect Confetti(Vector3 position)
    {
        var effect = new SceneObject("Confetti").AddComponent<ParticleEffect>();
        effect.Node.Position = position;
        effect.PlayOnAwake = false;
        effect.Duration = 0.3f;
        effect.EmissionRate = 0f;
        effect.Bursts.Add(new ParticleBurst(0f, 160));
        // Lifetimes run well past the 0.3 s duration, which limits the emission and not the
        // particles already released.
        effect.MinLifetime = 2.2f;
        effect.MaxLifetime = 3.4f;
        effect.MinSpeed = 6f;
        effect.MaxSpeed = 10f;
        effect.MinSize = 0.14f;
        effect.MaxSize = 0.24f;
        effect.GravityModifier = 0.55f;
        effect.Drag = 0.9f;
        effect.MaxAngularSpeed = 400f;
        effect.Shape = EmitterShape.Cone;
        effect.ConeAngle = 35f;
        effect.StartColor = new Color(1f, 0.3f, 0.65f);
        effect.StartColorAlt = new Color(0.25f, 0.9f, 1f);
        // Opaque for the first four fifths of a particle's life, then fading: one that lives 3 s
        // starts to fade at 2.4 s.
        effect.ColorOverLifetime = new ColorGradient().AddAlphaKey(0f, 1f).AddAlphaKey(0.8f, 1f).AddAlphaKey(1f, 0f);
        return effect;
    }
}
