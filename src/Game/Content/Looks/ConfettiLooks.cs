using System.Numerics;
using Engine.Effects;
using Engine.Mathematics;
using Engine.Scenes;

namespace Game.Content.Looks;

/// <summary>Confetti: a burst of coloured paper shot upward that tumbles, flutters and drifts down.</summary>
public static class ConfettiLooks
{
    /// <summary>The paper colours; gold stays for money, so none here is gold.</summary>
    public static IReadOnlyList<Color> Colors { get; } =
    [
        new(0.18f, 0.49f, 0.96f),
        new(1f, 0.54f, 0.16f),
        new(0.96f, 0.3f, 0.55f),
        new(0.36f, 0.85f, 0.62f),
        new(0.62f, 0.42f, 0.96f),
        new(1f, 1f, 1f),
        new(0.3f, 0.86f, 0.95f),
    ];

    /// <summary>Makes one launcher's confetti under <paramref name="parent"/> (or as a root object), shooting along the
    /// node's up axis within <paramref name="spreadDegrees"/>. It does not play until told to.</summary>
    public static ParticleEffect Create(SceneObject? parent = null, int pieces = 90, float speed = 11f, float spreadDegrees = 22f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pieces);
        if (!(speed > 0f) || !float.IsFinite(speed))
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "Confetti needs a positive launch speed.");
        var owner = parent is null ? new SceneObject("Confetti") : LookParts.Child("Confetti", parent.Node, Vector3.Zero);
        // Set up asleep, so that it does not play on waking.
        owner.SetActive(false);
        var effect = owner.AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        effect.Looping = false;
        effect.Duration = 0.25f;
        effect.EmissionRate = 0f;
        effect.Bursts.Add(new ParticleBurst(0f, pieces * 2 / 3));
        effect.Bursts.Add(new ParticleBurst(0.12f, pieces - pieces * 2 / 3));
        effect.Shape = EmitterShape.Cone;
        effect.ConeAngle = spreadDegrees;
        effect.ShapeRadius = 0.15f;
        effect.MinSpeed = speed * 0.7f;
        effect.MaxSpeed = speed;
        // Paper falls slowly: strong drag against a weakened pull gives it a gentle drift at the end.
        effect.GravityModifier = 0.45f;
        effect.Drag = 1.7f;
        effect.Flutter = 4f;
        effect.FlutterFrequency = 1.1f;
        effect.MinLifetime = 3f;
        effect.MaxLifetime = 4.5f;
        effect.MinSize = 0.14f;
        effect.MaxSize = 0.2f;
        effect.MaxAngularSpeed = 220f;
        effect.MaxTumbleSpeed = 540f;
        effect.Look = ParticleLook.Paper;
        foreach (var color in Colors)
            effect.Palette.Add(color);
        effect.ColorOverLifetime = new ColorGradient()
            .AddAlphaKey(0f, 1f)
            .AddAlphaKey(0.85f, 1f)
            .AddAlphaKey(1f, 0f);
        effect.MaxParticles = pieces + 8;
        owner.SetActive(true);
        return effect;
    }
}
