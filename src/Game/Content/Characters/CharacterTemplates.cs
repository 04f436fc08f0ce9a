using System.Numerics;
using System.Text.Json;
using Engine.Mathematics;
using Engine.Effects;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Templates;
using Game.Balls;
using Game.Characters;

namespace Game.Content.Characters;

/// <summary>Builds the character that both teams spawn from its JSON template (kind "Character").</summary>
/// <remarks>
/// The tree: the root on the "Character" layer with its capsule, animator, <see cref="CharacterBodyBehaviour"/>,
/// <see cref="CharacterBehaviour"/> and <see cref="NavAgent"/>; the humanoid model with its ragdoll; a child tagged
/// "CameraTarget". The agent never turns the character: characters keep the facing their behaviour gives them.
/// </remarks>
public static class CharacterTemplates
{
    /// <summary>The builder's kind in template files.</summary>
    public const string Kind = "Character";

    /// <summary>The resource path of the one character template.</summary>
    public const string CharacterPath = "Characters/Character";

    /// <summary>Registers the builder with the resources; safe to call more than once.</summary>
    public static void Register() => Resources.RegisterBuilder(Kind, Build);

    /// <summary>Reads the template's data; a member of the wrong type fails with the template's name in the message.</summary>
    public static CharacterTemplateData Read(DataTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return TemplateJson.Read<CharacterTemplateData>(template.Data, $"The character template '{template.Name}' does not read: ") ??
               new CharacterTemplateData();
    }

    /// <summary>Builds one character from <paramref name="template"/>.</summary>
    public static SceneObject Build(DataTemplate template) => Build(template.Name, Read(template));

    /// <summary>Builds one character named <paramref name="name"/> from <paramref name="data"/>, at the origin.</summary>
    public static SceneObject Build(string name, CharacterTemplateData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var builder = new HumanoidCharacterBuilder
        {
            ColliderRadius = data.ColliderRadius,
            ColliderHeight = data.ColliderHeight,
        };
        builder.Humanoid.SkinMaterial = new Material("Skin", ToColor(data.SkinColor, nameof(data.SkinColor)));
        builder.Humanoid.DetailMaterial = new Material("Detail", ToColor(data.DetailColor, nameof(data.DetailColor)));
        var defaultTeam = new Material("Team", ToColor(data.DefaultTeamColor, nameof(data.DefaultTeamColor)));
        var humanoid = builder.Build(name, defaultTeam, Vector3.Zero, Quaternion.Identity);
        var root = humanoid.Root;

        var agent = root.AddComponent<NavAgent>();
        agent.Speed = data.Agent.Speed;
        agent.Acceleration = data.Agent.Acceleration;
        agent.StoppingDistance = data.Agent.StoppingDistance;
        agent.Radius = data.Agent.Radius;
        agent.UpdateRotation = false;
        agent.AngularSpeed = 0f;

        var cameraTarget = new SceneObject("CameraTarget") { Tag = "CameraTarget" };
        cameraTarget.Node.SetParent(root.Node, worldPositionStays: false);
        cameraTarget.Node.LocalPosition = new Vector3(0f, data.CameraTargetHeight, 0f);

        var visualizer = BuildTrajectoryDisplay(root, data.Trajectory);
        var shooting = root.AddComponent<ShootingController>();
        shooting.Configure(PhysicsLayers.Mask(data.Trajectory.HitLayers), PhysicsLayers.Mask(data.Trajectory.TargetLayers), visualizer,
            data.Trajectory.FlightSpeed);

        var body = root.AddComponent<CharacterBodyBehaviour>();
        body.SetModel(humanoid.Body);
        root.AddComponent<LimbShade>().SetBody(humanoid.Body);
        var character = root.AddComponent<CharacterBehaviour>();
        character.SetParts(humanoid.Body.BallSocket, shooting, agent);
        return root;
    }

    /// <summary>The path line, the landing marker and the bounce markers, on a child of the root.</summary>
    /// <remarks>The markers are discs that lie in their node's local X/Y plane, since the visualizer turns a marker's forward to the surface normal.</remarks>
    private static TrajectoryVisualizer BuildTrajectoryDisplay(SceneObject root, CharacterTemplateData.TrajectoryDisplayData data)
    {
        var display = new SceneObject("TrajectoryDisplay");
        display.Node.SetParent(root.Node, worldPositionStays: false);
        var visualizer = display.AddComponent<TrajectoryVisualizer>();

        var lineObject = new SceneObject("Path");
        lineObject.Node.SetParent(display.Node, worldPositionStays: false);
        lineObject.AddComponent<LineRenderer>();
        var line = lineObject.AddComponent<LineBehaviour>();

        var target = Marker(display, "LandingMarker", ToColor(data.TargetMarkerColor, nameof(data.TargetMarkerColor)), data.TargetMarkerRadius);
        var hitColor = ToColor(data.HitMarkerColor, nameof(data.HitMarkerColor));
        var count = Math.Max(data.HitMarkerCount, TrajectoryBuilder.MaxTrajectories);
        var hits = new TargetIndicatorElement[count];
        for (var i = 0; i < count; i++)
            hits[i] = Marker(display, "BounceMarker" + i, hitColor, data.HitMarkerRadius);
        visualizer.Configure(ToGradient(data.LineGradient), line, target, hits);
        return visualizer;
    }

    private static TargetIndicatorElement Marker(SceneObject display, string name, Color color, float radius)
    {
        var marker = new SceneObject(name);
        marker.Node.SetParent(display.Node, worldPositionStays: false);
        var element = marker.AddComponent<TargetIndicatorElement>();
        var container = new SceneObject(name + "Disc");
        container.Node.SetParent(marker.Node, worldPositionStays: false);
        container.Node.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        container.Node.LocalScale = new Vector3(2f * radius, 0.01f, 2f * radius);
        var renderer = container.AddComponent<MeshRenderer>();
        renderer.Shape = PrimitiveShape.Cylinder;
        renderer.CastShadows = false;
        renderer.Material = new Material(name, color) { Unlit = true };
        element.Configure(container);
        element.Toggle(false);
        return element;
    }

    /// <summary>The line gradient of the path display.</summary>
    public static ColorGradient ToGradient(CharacterTemplateData.GradientKey[] keys)
    {
        var gradient = new ColorGradient();
        foreach (var key in keys ?? [])
        {
            var color = ToColor(key.Color, "LineGradient");
            gradient.AddColorKey(key.Time, color with { A = 1f });
            gradient.AddAlphaKey(key.Time, color.A);
        }
        return gradient;
    }

    public static Color ToColor(float[]? rgba, string member)
    {
        if (rgba is null || rgba.Length is < 3 or > 4)
            throw new InvalidDataException($"The character template's {member} needs 3 or 4 numbers.");
        return new Color(rgba[0], rgba[1], rgba[2], rgba.Length == 4 ? rgba[3] : 1f);
    }
}
