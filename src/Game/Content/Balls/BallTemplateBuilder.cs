/*
 * Turns checked ball data into a scene tree, in two stages. Register hands Build(DataTemplate) to
 * the resources; that overload calls Read, which deserialises and checks the data, then passes it
 * to Build(name, data), which assembles the mesh, the effects and finally the physics and
 * behaviours. Check stops bad names, numbers and colours before any object exists, while layer
 * names, value pairs and emitter shapes are resolved only as the tree grows and can still throw
 * there. BuildLooks is shared static state: replacing it changes every later build of a "Standard"
 * model.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Effects;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Templates;
using Game.Balls;
using Game.Content.Looks;

namespace Game.Content.Balls;

/// <summary>Builds ball templates from their JSON ("kind": "Ball"): a kinematic trigger sphere with its model and effects.</summary>
/// <remarks>
/// The tree: the root on the ball layer carries the <see cref="BallBehaviour"/>, a kinematic <see cref="RigidBody"/>,
/// a trigger <see cref="SphereCollider"/> of the ball's radius and the <see cref="ParticleBehaviour"/>; under it the
/// "Mesh" (hidden at an explosion) and one child per effect. Bad data is an <see cref="InvalidDataException"/> that
/// names the template.
/// </remarks>
public static class BallTemplateBuilder
{
    /// <summary>The template kind this builder is registered for.</summary>
    public const string Kind = "Ball";

    /// <summary>Builds the generated model of a kind under the ball's mesh node, for templates whose model is "Standard".</summary>
    public static Action<BallType, SceneObject, float, BallTemplateData> BuildLooks { get; set; } =
        static (type, mesh, radius, _) => BallLooks.Build(type, mesh, radius);

    /// <summary>The effect look that takes the kind's generated effect.</summary>
    public const string StandardLook = "Standard";

    // The explosion plays on a ball that goes back to its pool 1 s later, which clears its particles: every part
    // of the explosion ends a little before that.
    private const float ExplosionPartLifetime = BallBehaviour.DisposeDelay - 0.1f;

    /// <summary>
    /// Passes the overload that takes a DataTemplate, so it has to run before a template of this
    /// kind is built through the resources.
    /// </summary>
    public static void Register() => Resources.RegisterBuilder(Kind, Build);

    /// <summary>Reads a template's data; bad data is an error that names the template.</summary>
    public static BallTemplateData Read(DataTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var data = TemplateJson.Read<BallTemplateData>(template.Data, $"Ball template '{template.Name}': ");
        // A null result is refused here instead of being replaced by a default ball, so an empty
        // template can't pass as a white one.
        if (data is null)
            throw new InvalidDataException($"Ball template '{template.Name}' is empty.");
        Check(template.Name, data);
        return data;
    }

    public static SceneObject Build(DataTemplate template) => Build(template.Name, Read(template));

    /// <summary>Builds the ball tree from checked data.</summary>
    public static SceneObject Build(string name, BallTemplateData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Read has already checked data that came from a template, but this overload is public and
        // can be handed data made in code. The Enum.Parse calls below rely on this check to not
        // throw.
        Check(name, data);
        var ballType = Enum.Parse<BallType>(data.BallType);
        var root = new SceneObject(name) { Layer = Layer(name, data.Layer) };

        var mesh = new SceneObject("Mesh") { Layer = root.Layer };
        // Keeps the local pose as it is, so the mesh sits at the root's origin, where the trigger
        // sphere is.
        mesh.Node.SetParent(root.Node, worldPositionStays: false);
        if (data.Model == StandardLook)
            BuildLooks(ballType, mesh, data.Radius, data);
        else
            BuildPlainModel(ballType, mesh, data);

        // Filled completely before ParticleBehaviour is configured with it below. A kind that the
        // data doesn't list simply has no entry.
        var particles = new ParticleDictionary();
        foreach (var (effectName, effectData) in data.Effects)
        {
            var kind = Enum.Parse<BallParticle>(effectName);
            // Both branches get the root and not the mesh as their parent: an effect under the
            // mesh would vanish when the mesh is hidden. The ball's main colour serves effects
            // that list no colours of their own.
            particles[kind] = effectData.Look == StandardLook
                ? StandardEffect(kind, ballType, root, data)
                : BuildEffect(effectName, effectData, root.Node, Colour(name, data.Color));
        }

        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = data.Mass;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = data.Radius;
        trigger.IsTrigger = true;
        var particleBehaviour = root.AddComponent<ParticleBehaviour>();
        particleBehaviour.Configure(particles);
        var ball = root.AddComponent<BallBehaviour>();
        // Comes after the mesh, the effects and the particle behaviour because it takes references
        // to them. An unknown ground or wall layer throws here, with the tree already built.
        ball.Configure(ballType, data.Radius, mesh, Mask(name, data.GroundLayers), Mask(name, data.WallLayers), particleBehaviour);
        ball.ConfigureExplosion(data.ExplosionRadius, data.ExplosionForce);
        return root;
    }

    /// <summary>A plain sphere of the data's colour, for templates without the kind's generated model.</summary>
    private static void BuildPlainModel(BallType ballType, SceneObject mesh, BallTemplateData data)
    {
        var model = new SceneObject("Plain model") { Layer = mesh.Layer };
        model.Node.SetParent(mesh.Node, worldPositionStays: false);
        // The scale is a diameter: a radius of 0.3 gives 0.6 on each axis, matching the trigger
        // sphere.
        model.Node.LocalScale = new Vector3(2f * data.Radius);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Shape = PrimitiveShape.Sphere;
        // Check has already rejected colours that don't parse, so the white fallback isn't reached
        // through Build.
        renderer.Material = new Material(ballType + " plain", Color.TryParseHex(data.Color, out var colour) ? colour : Color.White);
    }

    /// <summary>
    /// Picks the generated effect by kind; the default case is the explosion, since Check lets
    /// through no names but defined kinds. Only the explosion needs adjusting after it is made.
    /// </summary>
    private static ParticleEffect StandardEffect(BallParticle kind, BallType ballType, SceneObject root, BallTemplateData data)
    {
        switch (kind)
        {
            case BallParticle.Trail:
                return BallLooks.CreateTrail(ballType, root, data.Radius);
            case BallParticle.Hit:
                return BallLooks.CreateHit(ballType, root, data.Radius);
            default:
                // Check allows an explosion radius of 0, so the size has a floor of 0.1 to keep
                // the look from collapsing to nothing.
                var explosion = ExplosionLooks.Create(MathF.Max(data.ExplosionRadius, 0.1f), root);
                // The ring lies flat at the effect's height: put it on the ground the ball touches.
                explosion.Node.LocalPosition = new Vector3(0f, -data.Radius, 0f);
                foreach (var part in explosion.SceneObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true))
                {
                    // The maximum must be capped first, because the minimum is then held to the
                    // new maximum. With a limit of 0.9, a range of 0.4 to 1.5 becomes 0.4 to 0.9,
                    // and 1 to 1.5 becomes 0.9 to 0.9.
                    part.MaxLifetime = MathF.Min(part.MaxLifetime, ExplosionPartLifetime);
                    part.MinLifetime = MathF.Min(part.MinLifetime, part.MaxLifetime);
                }
                return explosion;
        }
    }

    /// <summary>
    /// Builds one effect from its numbers and recurses for nested ones. The fallback is used when
    /// the data lists no colours.
    /// </summary>
    private static ParticleEffect BuildEffect(string name, EffectData data, SceneNode parent, Color fallback)
    {
        var holder = new SceneObject(name);
        holder.Node.SetParent(parent, worldPositionStays: false);
        var effect = holder.AddComponent<ParticleEffect>();
        effect.Looping = data.Looping;
        effect.PlayOnAwake = false;
        effect.Duration = data.Duration;
        effect.EmissionRate = data.Rate;
        // A burst of 0 or less adds no entry, leaving the emission rate as the source of
        // particles.
        if (data.Burst > 0)
            effect.Bursts.Add(new ParticleBurst(0f, data.Burst));
        (effect.MinLifetime, effect.MaxLifetime) = Pair(name, "lifetime", data.Lifetime);
        (effect.MinSpeed, effect.MaxSpeed) = Pair(name, "speed", data.Speed);
        (effect.MinSize, effect.MaxSize) = Pair(name, "size", data.Size);
        effect.EndSizeMultiplier = data.EndSize;
        effect.StartColor = data.Colors.Length > 0 ? Colour(name, data.Colors[0]) : fallback;
        if (data.Colors.Length > 1)
            effect.StartColorAlt = Colour(name, data.Colors[1]);
        // White at both ends leaves the hue alone, so only the alpha changes over a particle's
        // life; the default EndAlpha of 0 fades it out fully.
        effect.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(data.EndAlpha));
        effect.GravityModifier = data.Gravity;
        effect.Drag = data.Drag;
        effect.MaxAngularSpeed = data.Spin;
        effect.Shape = Enum.TryParse<EmitterShape>(data.Shape, out var shape)
            ? shape
            : throw new InvalidDataException($"Effect '{name}': unknown shape '{data.Shape}'.");
        effect.ShapeRadius = data.ShapeRadius;
        effect.ConeAngle = data.ConeAngle;
        effect.MaxParticles = data.MaxParticles;
        // Children inherit this effect's start colour as their fallback, not the ball's colour.
        // Their return values are dropped because they hang under the holder; only the top-level
        // effect goes into the dictionary.
        foreach (var (childName, childData) in data.Children)
            BuildEffect(childName, childData, holder.Node, effect.StartColor);
        return effect;
    }

    private static void Check(string name, BallTemplateData data)
    {
        // TryParse also accepts numeric text, so IsDefined is needed to refuse a number that
        // matches no member. The effect names below are tested the same way.
        if (!Enum.TryParse<BallType>(data.BallType, out var ballType) || !Enum.IsDefined(ballType))
            throw new InvalidDataException($"Ball template '{name}': unknown ball type '{data.BallType}'.");
        // The negated comparison makes NaN fail as well, since every comparison with NaN is false;
        // IsFinite then rules out infinity.
        if (!(data.Radius > 0f) || !float.IsFinite(data.Radius))
            throw new InvalidDataException($"Ball template '{name}': the radius must be a positive number.");
        if (!(data.Mass > 0f) || !float.IsFinite(data.Mass))
            throw new InvalidDataException($"Ball template '{name}': the mass must be a positive number.");
        if (!(data.ExplosionRadius >= 0f) || !float.IsFinite(data.ExplosionRadius) || !float.IsFinite(data.ExplosionForce))
            throw new InvalidDataException($"Ball template '{name}': the explosion radius and force must be numbers, the radius not negative.");
        // Called only for the exception; the parsed colours are discarded.
        Colour(name, data.Color);
        Colour(name, data.AccentColor);
        if (data.Model != StandardLook && data.Model != "Plain")
            throw new InvalidDataException($"Ball template '{name}': the model is \"Standard\" or \"Plain\", not '{data.Model}'.");
        foreach (var (effect, effectData) in data.Effects)
        {
            if (effectData.Look != StandardLook && effectData.Look.Length > 0)
                throw new InvalidDataException($"Ball template '{name}': effect '{effect}' has an unknown look '{effectData.Look}'.");
            if (!Enum.TryParse<BallParticle>(effect, out var kind) || !Enum.IsDefined(kind))
                throw new InvalidDataException($"Ball template '{name}': unknown effect '{effect}' (Hit, Explosion or Trail).");
        }
    }

    /// <summary>
    /// Sets one bit per layer: indices 3 and 5 give 8 | 32 = 40. Repeated names change nothing, and
    /// an empty list gives 0, which selects no layer.
    /// </summary>
    private static LayerMask Mask(string name, string[] layers)
    {
        var value = 0;
        foreach (var layer in layers)
            value |= 1 << Layer(name, layer);
        return new LayerMask(value);
    }

    private static int Layer(string name, string layer)
    {
        var index = PhysicsLayers.NameToLayer(layer);
        // A negative index means the name is unknown. It must not reach Mask, where a shift by -1
        // would silently set bit 31.
        return index >= 0 ? index : throw new InvalidDataException($"Ball template '{name}': no physics layer is named '{layer}'.");
    }

    private static Color Colour(string name, string text) =>
        Color.TryParseHex(text, out var colour) ? colour : throw new InvalidDataException($"Ball template '{name}': '{text}' is not a colour.");

    /// <summary>
    /// One number stands for both ends, so [0.5] gives 0.5 to 0.5. An empty array, more than two
    /// numbers or a reversed pair such as [2, 1] throws.
    /// </summary>
    private static (float Min, float Max) Pair(string name, string what, float[] pair) => pair.Length switch
    {
        1 => (pair[0], pair[0]),
        2 when pair[0] <= pair[1] => (pair[0], pair[1]),
        _ => throw new InvalidDataException($"Effect '{name}': {what} is [min, max]."),
    };
}
