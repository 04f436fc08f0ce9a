using System.Numerics;
using System.Text.Json;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Templates;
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

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Registers the builder with the resources; safe to call more than once.</summary>
    public static void Register() => Resources.RegisterBuilder(Kind, Build);

    /// <summary>Reads the template's data; a member of the wrong type fails with the template's name in the message.</summary>
    public static CharacterTemplateData Read(DataTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        try
        {
            return template.Data.Deserialize<CharacterTemplateData>(Options) ?? new CharacterTemplateData();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The character template '{template.Name}' does not read: {e.Message}", e);
        }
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

        var body = root.AddComponent<CharacterBodyBehaviour>();
        body.SetModel(humanoid.Body);
        var character = root.AddComponent<CharacterBehaviour>();
        character.SetParts(humanoid.Body.BallSocket, agent);
        return root;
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
