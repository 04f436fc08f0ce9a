using System.Numerics;
using Engine.Effects;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Balls;

namespace Game.Content.Looks;

/// <summary>The models and effects of the eight ball kinds, made from generated meshes and painted textures.</summary>
/// <remarks>
/// Meshes and pictures are made once on first use and shared; every model gets its own materials, so changing
/// one ball's material leaves the others alone. A model is built for a ball of the given radius, centred on its
/// parent. The skull's face and the pumpkin's grin look back along the parent's −Z and up, toward the game camera
/// behind and above the player's side, so an unturned ball shows its face in flight both ways; the football's long
/// axis is the parent's Z, its laces on top, and turns along the flight while the ball flies.
/// </remarks>
public static class BallLooks
{
    private static readonly Lazy<TextureImage>[] Images = MakeImages();

    /// <summary>The kind's main colour (its trail and the first colour of its hit puff).</summary>
    public static Color PrimaryColor(BallType type) => type switch
    {
        BallType.Bomb => new Color(0.16f, 0.16f, 0.18f),
        BallType.Skull => BallPatterns.Bone,
        BallType.Pumpkin => BallPatterns.PumpkinOrange,
        BallType.Baseball => BallPatterns.BaseballLeather,
        BallType.Basketball => BallPatterns.BasketballOrange,
        BallType.Football => BallPatterns.FootballBrown,
        BallType.Soccer => BallPatterns.SoccerWhite,
        BallType.Tennis => BallPatterns.TennisFelt,
        _ => throw Unknown(type),
    };

    /// <summary>The kind's second colour (seams, lines, panels, fuse flame).</summary>
    public static Color SecondaryColor(BallType type) => type switch
    {
        BallType.Bomb => new Color(1f, 0.62f, 0.15f),
        BallType.Skull => BallPatterns.Socket,
        BallType.Pumpkin => BallPatterns.PumpkinGlow,
        BallType.Baseball => BallPatterns.BaseballStitch,
        BallType.Basketball => BallPatterns.BasketballLine,
        BallType.Football => BallPatterns.FootballLace,
        BallType.Soccer => BallPatterns.SoccerBlack,
        BallType.Tennis => BallPatterns.TennisSeam,
        _ => throw Unknown(type),
    };

    /// <summary>The painted surface of a kind; null for the bomb, which is plain.</summary>
    public static TextureImage? Image(BallType type) => type == BallType.Bomb ? null : Images[(int)CheckKnown(type)].Value;

    /// <summary>Builds the model of a <paramref name="type"/> ball of <paramref name="radius"/> under <paramref name="parent"/>.</summary>
    /// <returns>The model's root object (hide it to hide the ball's look, for example when it explodes).</returns>
    public static SceneObject Build(BallType type, SceneObject parent, float radius)
    {
        ArgumentNullException.ThrowIfNull(parent);
        CheckKnown(type);
        if (!(radius > 0f) || !float.IsFinite(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A ball's radius is a positive number of metres.");
        var model = LookParts.Child($"{type} model", parent.Node, Vector3.Zero);
        model.Node.LocalScale = new Vector3(radius * 2f);
        var node = model.Node;
        switch (type)
        {
            case BallType.Bomb:
                BuildBomb(node);
                break;
            case BallType.Skull:
                node.LocalRotation = FaceUp(50f);
                LookParts.Mesh("Skull", node, Vector3.Zero, BallMeshes.Skull, Painted(type, specular: 0.15f));
                break;
            case BallType.Pumpkin:
                var pumpkin = Painted(type, specular: 0.2f);
                pumpkin.Emission = new Color(1f, 0.5f, 0.08f);
                pumpkin.EmissionMasked = true;
                node.LocalRotation = FaceUp(35f);
                LookParts.Mesh("Pumpkin", node, Vector3.Zero, BallMeshes.Pumpkin, pumpkin);
                LookParts.Mesh("Stem", node, Vector3.Zero, BallMeshes.Stem, new Material("Pumpkin stem", new Color(0.32f, 0.42f, 0.14f)));
                break;
            case BallType.Football:
                LookParts.Mesh("Football", node, Vector3.Zero, BallMeshes.Football, Painted(type, specular: 0.25f));
                model.AddComponent<FlightHeading>();
                break;
            default:
                LookParts.Mesh(type.ToString(), node, Vector3.Zero, BallMeshes.Sphere,
                    Painted(type, specular: type == BallType.Basketball ? 0.2f : 0.12f));
                break;
        }
        return model;
    }

    /// <summary>A short trail in the kind's colour: a looping effect under <paramref name="parent"/> whose particles stay
    /// where they were born, so a moving ball leaves them behind. It does not play until told to.</summary>
    public static ParticleEffect CreateTrail(BallType type, SceneObject parent, float radius)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var color = PrimaryColor(type);
        // Set up asleep, so that it does not play on waking.
        var owner = LookParts.Child($"{type} trail", parent.Node, Vector3.Zero);
        owner.SetActive(false);
        var effect = owner.AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        effect.Looping = true;
        effect.Duration = 1f;
        effect.EmissionRate = 90f;
        effect.MinLifetime = 0.28f;
        effect.MaxLifetime = 0.36f;
        effect.MinSpeed = 0f;
        effect.MaxSpeed = 0.15f;
        effect.MinSize = radius * 1.6f;
        effect.MaxSize = radius * 1.9f;
        effect.EndSizeMultiplier = 0.15f;
        effect.ShapeRadius = radius * 0.25f;
        effect.StartColor = Color.Lerp(color, Color.White, 0.2f) with { A = 0.85f };
        effect.ColorOverLifetime = new ColorGradient()
            .AddAlphaKey(0f, 1f)
            .AddAlphaKey(0.5f, 0.6f)
            .AddAlphaKey(1f, 0f);
        effect.MaxParticles = 64;
        owner.SetActive(true);
        return effect;
    }

    /// <summary>A one-shot puff in the kind's two colours for a bounce or a catch; play it where the ball hit.</summary>
    public static ParticleEffect CreateHit(BallType type, SceneObject parent, float radius)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // Set up asleep, so that it does not play on waking.
        var owner = LookParts.Child($"{type} hit", parent.Node, Vector3.Zero);
        owner.SetActive(false);
        var effect = owner.AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        effect.Duration = 0.1f;
        effect.EmissionRate = 0f;
        effect.Bursts.Add(new ParticleBurst(0f, 14));
        effect.MinLifetime = 0.25f;
        effect.MaxLifetime = 0.45f;
        effect.MinSpeed = 1.5f;
        effect.MaxSpeed = 3.5f;
        effect.Drag = 3f;
        effect.GravityModifier = 0.4f;
        effect.MinSize = radius * 0.35f;
        effect.MaxSize = radius * 0.6f;
        effect.EndSizeMultiplier = 0.3f;
        effect.ShapeRadius = radius;
        effect.Palette.Add(PrimaryColor(type));
        effect.Palette.Add(SecondaryColor(type));
        effect.Palette.Add(Color.White);
        effect.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0f));
        effect.MaxParticles = 32;
        owner.SetActive(true);
        return effect;
    }

    private static void BuildBomb(SceneNode node)
    {
        LookParts.Mesh("Bomb", node, Vector3.Zero, BallMeshes.Sphere,
            new Material("Bomb", new Color(0.07f, 0.07f, 0.09f)) { Specular = 0.7f });
        LookParts.Mesh("Cap", node, Vector3.Zero, BallMeshes.BombCap,
            new Material("Bomb cap", new Color(0.42f, 0.42f, 0.46f)) { Specular = 0.5f });
        LookParts.Mesh("Fuse", node, Vector3.Zero, BallMeshes.Fuse, new Material("Fuse", new Color(0.78f, 0.66f, 0.46f)));
        var tip = BallMeshes.FuseTip;
        LookParts.Primitive("Ember", node, tip, PrimitiveShape.Sphere, new Vector3(0.1f),
            new Material("Ember", new Color(1f, 0.55f, 0.1f)) { Emission = new Color(1f, 0.5f, 0.1f) }, castShadows: false);
        var spark = LookParts.Child("Fuse spark", node, tip).AddComponent<ParticleEffect>();
        spark.Looping = true;
        spark.Duration = 1f;
        spark.EmissionRate = 45f;
        spark.Shape = EmitterShape.Cone;
        spark.ConeAngle = 40f;
        spark.MinLifetime = 0.15f;
        spark.MaxLifetime = 0.3f;
        spark.MinSpeed = 0.4f;
        spark.MaxSpeed = 1.2f;
        spark.GravityModifier = -0.1f;
        spark.Drag = 1.5f;
        // Sizes are in metres: the spark is sized for a ball of the common 0.2 to 0.35 m radius.
        spark.MinSize = 0.05f;
        spark.MaxSize = 0.11f;
        spark.EndSizeMultiplier = 0.2f;
        spark.Blend = ParticleBlend.Additive;
        spark.StartColor = new Color(1f, 0.85f, 0.35f);
        spark.StartColorAlt = new Color(1f, 0.45f, 0.08f);
        spark.ColorOverLifetime = new ColorGradient(Color.White, new Color(1f, 0.3f, 0.05f, 0f));
        spark.MaxParticles = 32;
    }

    /// <summary>Turns a front from +Z to face −Z, raised by <paramref name="degrees"/> toward +Y.</summary>
    private static Quaternion FaceUp(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return Rotations.LookRotation(new Vector3(0f, sin, -cos), new Vector3(0f, cos, sin));
    }

    private static Material Painted(BallType type, float specular) =>
        new($"{type} ball", Color.White) { Image = Image(type), Specular = specular };

    private static Lazy<TextureImage>[] MakeImages()
    {
        var images = new Lazy<TextureImage>[Enum.GetValues<BallType>().Length];
        foreach (var type in Enum.GetValues<BallType>())
        {
            images[(int)type] = type switch
            {
                BallType.Skull => new(() => BallPatterns.PaintSphere("Skull", BallPatterns.Skull)),
                BallType.Pumpkin => new(() => BallPatterns.PaintSphere("Pumpkin", BallPatterns.Pumpkin)),
                BallType.Baseball => new(() => BallPatterns.PaintSphere("Baseball", BallPatterns.Baseball)),
                BallType.Basketball => new(() => BallPatterns.PaintSphere("Basketball", BallPatterns.Basketball)),
                BallType.Football => new(() => TextureImage.Paint("Football", 512, 256, BallPatterns.Football)),
                BallType.Soccer => new(() => BallPatterns.PaintSphere("Soccer", BallPatterns.Soccer)),
                BallType.Tennis => new(() => BallPatterns.PaintSphere("Tennis", BallPatterns.Tennis)),
                _ => new(() => TextureImage.Paint("Plain", 1, 1, static (_, _) => Color.White)),
            };
        }
        return images;
    }

    private static BallType CheckKnown(BallType type) =>
        Enum.IsDefined(type) ? type : throw Unknown(type);

    private static ArgumentOutOfRangeException Unknown(BallType type) =>
        new(nameof(type), type, "No look is made for this ball kind.");
}
