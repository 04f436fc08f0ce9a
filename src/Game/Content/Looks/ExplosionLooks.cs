using System.Numerics;
using Engine.Effects;
using Engine.Mathematics;
using Engine.Scenes;

namespace Game.Content.Looks;

/// <summary>The explosion: a white flash, a fireball that grows and fades, dark smoke rising, sparks and a ring on the
/// ground that opens to the damage radius, so the player learns how far a blast reaches.</summary>
public static class ExplosionLooks
{
    /// <summary>Seconds the ground ring takes to open to the full radius.</summary>
    public const float RingSeconds = 0.45f;

    /// <summary>Makes the explosion, sized for <paramref name="explosionRadius"/>, under <paramref name="parent"/> (at its
    /// origin) or as a root object when there is none.</summary>
    /// <returns>The flash, the root effect: playing it (with its children, the default) plays the whole explosion once.
    /// Nothing plays until then. Place the node on the point of impact; the ring lies flat at the node's height.</returns>
    public static ParticleEffect Create(float explosionRadius, SceneObject? parent = null)
    {
        if (!(explosionRadius > 0f) || !float.IsFinite(explosionRadius))
            throw new ArgumentOutOfRangeException(nameof(explosionRadius), explosionRadius, "An explosion's radius is a positive number of metres.");
        var r = explosionRadius;
        var rootObject = parent is null ? new SceneObject("Explosion") : LookParts.Child("Explosion", parent.Node, Vector3.Zero);
        var node = rootObject.Node;
        // Set up asleep, so that no part plays on waking.
        rootObject.SetActive(false);

        // Drawn in the order made: smoke first, then the fire and light over it.
        var smoke = Part(LookParts.Child("Smoke", node, Vector3.Zero), 12, at: 0.06f);
        smoke.Shape = EmitterShape.Hemisphere;
        smoke.ShapeRadius = r * 0.25f;
        smoke.MinSpeed = r * 0.4f;
        smoke.MaxSpeed = r * 0.9f;
        smoke.Drag = 2.2f;
        smoke.GravityModifier = -0.12f;
        smoke.MinLifetime = 0.9f;
        smoke.MaxLifetime = 1.4f;
        smoke.MinSize = r * 0.55f;
        smoke.MaxSize = r * 0.85f;
        smoke.EndSizeMultiplier = 2f;
        smoke.EaseOutSize = true;
        smoke.MaxAngularSpeed = 40f;
        smoke.StartColor = new Color(0.22f, 0.2f, 0.2f, 0.75f);
        smoke.StartColorAlt = new Color(0.38f, 0.35f, 0.33f, 0.7f);
        smoke.ColorOverLifetime = new ColorGradient(Color.White.WithAlpha(0.9f), Color.White.WithAlpha(0f));

        var fireball = Part(LookParts.Child("Fireball", node, Vector3.Zero), 16, at: 0f);
        fireball.Shape = EmitterShape.Sphere;
        fireball.ShapeRadius = r * 0.2f;
        fireball.MinSpeed = r * 0.6f;
        fireball.MaxSpeed = r * 1.6f;
        fireball.Drag = 5f;
        fireball.GravityModifier = -0.15f;
        fireball.MinLifetime = 0.32f;
        fireball.MaxLifetime = 0.5f;
        fireball.MinSize = r * 0.5f;
        fireball.MaxSize = r * 0.8f;
        fireball.EndSizeMultiplier = 1.7f;
        fireball.EaseOutSize = true;
        fireball.MaxAngularSpeed = 90f;
        fireball.StartColor = new Color(1f, 0.92f, 0.5f);
        fireball.StartColorAlt = new Color(1f, 0.62f, 0.18f);
        fireball.ColorOverLifetime = new ColorGradient()
            .AddColorKey(0f, Color.White)
            .AddColorKey(0.3f, new Color(1f, 0.62f, 0.25f))
            .AddColorKey(0.65f, new Color(0.9f, 0.28f, 0.08f))
            .AddColorKey(1f, new Color(0.45f, 0.1f, 0.05f))
            .AddAlphaKey(0f, 1f)
            .AddAlphaKey(0.6f, 0.85f)
            .AddAlphaKey(1f, 0f);

        var core = Part(LookParts.Child("Core", node, Vector3.Zero), 5, at: 0f);
        core.ShapeRadius = r * 0.1f;
        core.MinSpeed = r * 0.2f;
        core.MaxSpeed = r * 0.5f;
        core.Drag = 4f;
        core.MinLifetime = 0.18f;
        core.MaxLifetime = 0.28f;
        core.MinSize = r * 0.6f;
        core.MaxSize = r * 0.8f;
        core.EndSizeMultiplier = 1.2f;
        core.Blend = ParticleBlend.Additive;
        core.StartColor = new Color(1f, 0.85f, 0.45f, 0.9f);
        core.ColorOverLifetime = new ColorGradient(Color.White, new Color(1f, 0.4f, 0.1f, 0f));

        var sparks = Part(LookParts.Child("Sparks", node, Vector3.Zero), 28, at: 0f);
        sparks.Shape = EmitterShape.Hemisphere;
        sparks.ShapeRadius = r * 0.15f;
        sparks.MinSpeed = r * 3f;
        sparks.MaxSpeed = r * 6f;
        sparks.Drag = 1.8f;
        sparks.GravityModifier = 1f;
        sparks.MinLifetime = 0.35f;
        sparks.MaxLifetime = 0.7f;
        sparks.MinSize = 0.06f + r * 0.02f;
        sparks.MaxSize = 0.1f + r * 0.03f;
        sparks.EndSizeMultiplier = 0.4f;
        sparks.Look = ParticleLook.Streak;
        sparks.VelocityStretch = 0.035f;
        sparks.Blend = ParticleBlend.Additive;
        sparks.StartColor = new Color(1f, 0.9f, 0.45f);
        sparks.ColorOverLifetime = new ColorGradient(Color.White, new Color(1f, 0.35f, 0.05f, 0f));

        var ring = Part(LookParts.Child("Ground ring", node, Vector3.Zero), 1, at: 0f);
        ring.Look = ParticleLook.Ring;
        ring.Alignment = ParticleAlignment.Ground;
        ring.MinSpeed = 0f;
        ring.MaxSpeed = 0f;
        ring.MinLifetime = RingSeconds;
        ring.MaxLifetime = RingSeconds;
        // The sprite's rim is its edge, so a size of twice the radius puts the rim on the damage radius.
        ring.MinSize = r * 0.5f;
        ring.MaxSize = r * 0.5f;
        ring.EndSizeMultiplier = 4f;
        ring.EaseOutSize = true;
        ring.StartColor = new Color(1f, 0.95f, 0.85f);
        ring.ColorOverLifetime = new ColorGradient()
            .AddColorKey(0f, Color.White)
            .AddColorKey(1f, new Color(1f, 0.55f, 0.2f))
            .AddAlphaKey(0f, 0.95f)
            .AddAlphaKey(0.7f, 0.7f)
            .AddAlphaKey(1f, 0f);

        var flash = Part(rootObject, 1, at: 0f);
        flash.MinSpeed = 0f;
        flash.MaxSpeed = 0f;
        flash.MinLifetime = 0.12f;
        flash.MaxLifetime = 0.12f;
        flash.MinSize = r * 1.6f;
        flash.MaxSize = r * 1.6f;
        flash.EndSizeMultiplier = 1.4f;
        flash.Blend = ParticleBlend.Additive;
        flash.StartColor = Color.White;
        flash.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0f));
        rootObject.SetActive(true);
        return flash;
    }

    private static ParticleEffect Part(SceneObject owner, int count, float at)
    {
        var effect = owner.AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        effect.Looping = false;
        effect.Duration = 0.1f;
        effect.EmissionRate = 0f;
        effect.Bursts.Add(new ParticleBurst(at, count));
        effect.MaxParticles = Math.Max(4, count * 2);
        return effect;
    }
}
