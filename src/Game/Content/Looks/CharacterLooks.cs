using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Match;

namespace Game.Content.Looks;

/// <summary>The team colours of the characters and the marker that finds the player's own character at a glance.</summary>
/// <remarks>Blue against orange: they stay far apart for the common colour-vision deficiencies, where red against
/// green would not. Each call makes a new material, so one character's change of colour touches no other.</remarks>
public static class CharacterLooks
{
    /// <summary>The player's side: blue, #2F7CF6.</summary>
    public static readonly Color HomeColor = new(0.184f, 0.486f, 0.965f);

    /// <summary>The bots' side: orange, #FF8A2A.</summary>
    public static readonly Color AwayColor = new(1f, 0.541f, 0.165f);

    /// <summary>The name of the marker's object under the character.</summary>
    public const string MarkerName = "Player marker";

    private static readonly Lazy<MeshData> RingMesh = new(() => MeshShapes.Ring("Player ring", 0.48f, 0.62f, 48));
    private static readonly Lazy<MeshData> ArrowMesh = new(() => MeshShapes.Prism("Player arrow", ArrowOutline(1f), 0.06f));
    private static readonly Lazy<MeshData> ArrowEdgeMesh = new(() => MeshShapes.Prism("Player arrow edge", ArrowOutline(1.22f), 0.02f));

    /// <summary>Metres from the ground to the arrow's tip: clear above the health bar that floats over the head.</summary>
    public const float ArrowTipHeight = 2.95f;

    private static readonly Color ArrowEdgeColor = new(0.09f, 0.12f, 0.2f);

    public static Color TeamColor(Team team) => team switch
    {
        Team.Home => HomeColor,
        Team.Away => AwayColor,
        _ => throw new ArgumentOutOfRangeException(nameof(team), team, "Unknown team."),
    };

    /// <summary>A new material in the team's colour, for the character's clothes.</summary>
    public static Material TeamMaterial(Team team) => new($"{team} team", TeamColor(team)) { Specular = 0.1f };

    /// <summary>A new material in a darker shade of the team's colour, for limbs and trims.</summary>
    public static Material TeamShadeMaterial(Team team) => new($"{team} team shade", Shaded(TeamColor(team)));

    /// <summary>A new material in the darker shade of <paramref name="material"/>'s colour, as glossy as it is.</summary>
    public static Material ShadeOf(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        return new Material($"{material.Name} shade", Shaded(material.Color)) { Specular = material.Specular };
    }

    private static Color Shaded(Color color) => (color * 0.68f) with { A = 1f };

    /// <summary>Adds the player's marker under <paramref name="character"/> (whose node stands on the ground): a white
    /// ring at the feet and a flat white arrow with a dark rim, pointing down at the head from above the health bar.
    /// Adding it again does nothing.</summary>
    /// <remarks>The arrow's face looks toward −Z and up, where the game camera stands behind the player's side; it keeps
    /// that heading whichever way the character turns.</remarks>
    /// <returns>The marker's root object.</returns>
    public static SceneObject AddPlayerMarker(SceneObject character, float tipHeight = ArrowTipHeight)
    {
        ArgumentNullException.ThrowIfNull(character);
        for (var i = 0; i < character.Node.ChildCount; i++)
        {
            if (character.Node.GetChild(i).Name == MarkerName)
                return character.Node.GetChild(i).SceneObject;
        }
        var marker = LookParts.Child(MarkerName, character.Node, Vector3.Zero);
        var white = new Material("Player marker", Color.White) { Unlit = true };
        LookParts.Mesh("Ring", marker.Node, new Vector3(0f, 0.03f, 0f), RingMesh.Value, white, castShadows: false);
        var arrow = LookParts.Child("Arrow", marker.Node, new Vector3(0f, tipHeight, 0f));
        LookParts.Mesh("Face", arrow.Node, Vector3.Zero, ArrowMesh.Value, white, castShadows: false);
        // A dark rim just behind the face keeps the white arrow readable over pale grounds and skies.
        var edge = new Material("Player arrow edge", ArrowEdgeColor) { Unlit = true };
        LookParts.Mesh("Edge", arrow.Node, new Vector3(0f, 0f, 0.03f), ArrowEdgeMesh.Value, edge, castShadows: false);
        marker.AddComponent<PlayerMarkerMotion>().Arrow = arrow.Node;
        return marker;
    }

    /// <summary>A flat arrow pointing down (a wide head under a short shaft), its tip at the origin, grown by
    /// <paramref name="scale"/> about the middle of the head so that a larger copy rims a smaller one evenly.</summary>
    /// <remarks>Counter-clockwise from the tip; every corner is seen from the tip, so the fan the prism makes is sound.</remarks>
    private static Vector2[] ArrowOutline(float scale)
    {
        Vector2[] corners =
        [
            new(0f, 0f), new(0.42f, 0.4f), new(0.15f, 0.4f), new(0.15f, 0.78f),
            new(-0.15f, 0.78f), new(-0.15f, 0.4f), new(-0.42f, 0.4f),
        ];
        var centre = new Vector2(0f, 0.3f);
        return Array.ConvertAll(corners, c => centre + (c - centre) * scale);
    }
}
