/*
 * Turns level JSON into a scene tree. Register ties the kind "Level" to a loader that passes the
 * template's data through Read, which parses and validates it, and hands the result to Build.
 * Build makes the root with its behaviour, then calls BuildField, whose returned field component
 * is filled further by BuildPoints and passed to BuildMatch, so the field has to exist before
 * either runs. No state is kept between builds; everything a step needs comes in as arguments.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Templates;
using Game.Flow;
using Game.Match;

namespace Game.Content.Levels;

/// <summary>Builds a level from its JSON template (kind "Level"): the walled field with its blocks, the walkable
/// halves, the teams' spawn and target points, the field looks, the camera views, the confetti launchers and the
/// match, under a root that carries the <see cref="LevelBehaviour"/>.</summary>
public static partial class LevelBuilder
{
    public const string Kind = "Level";

    /// <summary>Margin between the walls and the walkable area, about a character's radius.</summary>
    public const float WalkMargin = 0.45f;

    /// <summary>Registers the builder with the resources, so "Levels/Level_" + name loads from content/Levels.</summary>
    public static void Register() => Resources.RegisterBuilder(Kind, template => Build(template.Name, Read(template.Data)));

    /// <summary>Reads a level's data; the template's "kind" entry is ignored.</summary>
    /// <exception cref="InvalidDataException">The data is not a usable level.</exception>
    public static LevelData Read(JsonElement data)
    {
        var level = TemplateJson.Read<LevelData>(data, "A level template could not be read: ");
        if (level is null)
            throw new InvalidDataException("A level template is empty.");
        // BuildField and Point index the coordinate arrays without checking their lengths, so data
        // should come through here before it reaches Build.
        Validate(level);
        return level;
    }

    /// <summary>Builds the level's object tree; the root is named <paramref name="name"/>.</summary>
    public static SceneObject Build(string name, LevelData level)
    {
        var root = new SceneObject(name);
        var behaviour = root.AddComponent<LevelBehaviour>();
        behaviour.Skybox = Sky(level.Sky);
        behaviour.Ambient = Colour(level.Sky.Ambient);
        behaviour.LightDirection = Vector3(level.LightDirection);

        var field = BuildField(root.Node, level);
        BuildPoints(field, level);
        BuildMatch(root, behaviour, field, level);
        BuildConfetti(root.Node, level);
        return root;
    }

    private static GameFieldBehaviour BuildField(SceneNode root, LevelData level)
    {
        // The type name is written in full because this class also has a method called Vector3,
        // and a plain Vector3.Zero would bind to that method. After "new" only a type can follow,
        // so the short name works there.
        var fieldObject = Child("Field", root, System.Numerics.Vector3.Zero);
        var field = fieldObject.AddComponent<GameFieldBehaviour>();
        var halfWidth = level.Width / 2f;
        var halfLength = level.Length / 2f;
        var t = level.WallThickness;
        var h = level.WallHeight;

        // Sits 3 cm below the ground's top so the two surfaces do not flicker where they overlap.
        // A field 10 wide gets an x scale of (10 + 160) / 10 = 17.
        Mesh("Surround", fieldObject.Node, new Vector3(0f, -0.03f, 0f), PrimitiveShape.Plane,
            new Vector3((level.Width + 160f) / 10f, 1f, (level.Length + 160f) / 10f), new Material("Surround", Colour(level.SurroundColor)), false);
        // The box is 0.1 thick and centred at -0.05, which puts its top at y = 0, the height at
        // which walls and points are placed.
        var ground = Mesh("Ground", fieldObject.Node, new Vector3(0f, -0.05f, 0f), PrimitiveShape.Box,
            new Vector3(level.Width, 0.1f, level.Length), null, false);
        Collide(ground.SceneObject, PhysicsLayers.Ground);
        field.GroundRenderers.Add(ground);
        // Spans y = 0 to 0.01, just proud of the ground, and gets no collider here, so it is only
        // a marking.
        Mesh("Centre line", fieldObject.Node, new Vector3(0f, 0.005f, 0f), PrimitiveShape.Box,
            new Vector3(level.Width, 0.01f, 0.12f), new Material("Line", Colour(level.LineColor)) { Unlit = true }, false);

        var walls = Child("Walls", fieldObject.Node, System.Numerics.Vector3.Zero).Node;
        // Walls are shifted outward by half their thickness, keeping the inner faces exactly on
        // the field's edge. With width 10 and thickness 0.35 the centre is at -5.175 and the wall
        // covers -5.35 to -5. The side walls run two thicknesses longer than the field to close
        // the corners, so the near and far walls need only its width.
        Wall(field, walls, "Left wall", new Vector3(-halfWidth - t / 2f, h / 2f, 0f), new Vector3(t, h, level.Length + 2f * t), 0f, false);
        Wall(field, walls, "Right wall", new Vector3(halfWidth + t / 2f, h / 2f, 0f), new Vector3(t, h, level.Length + 2f * t), 0f, false);
        Wall(field, walls, "Near wall", new Vector3(0f, h / 2f, -halfLength - t / 2f), new Vector3(level.Width, h, t), 0f, false);
        Wall(field, walls, "Far wall", new Vector3(0f, h / 2f, halfLength + t / 2f), new Vector3(level.Width, h, t), 0f, false);
        for (var i = 0; i < level.Blocks.Count; i++)
        {
            var block = level.Blocks[i];
            // Zero or a negative height falls back to the wall height; half of the result becomes
            // the centre's y, so the block stands on the ground.
            var height = block.Height > 0f ? block.Height : h;
            Wall(field, walls, "Block " + (i + 1), new Vector3(block.Center[0], height / 2f, block.Center[1]),
                new Vector3(block.Size[0], height, block.Size[1]), block.RotationY, block.Round);
        }

        foreach (var pair in level.Materials)
            field.MaterialPairs.Add(MaterialPair(pair));

        var surface = fieldObject.AddComponent<NavSurface>();
        var area = new NavArea();
        // An outline given in the data replaces the default rectangle. The two default halves meet
        // at z = 0, the centre line.
        area.AddPolygon(Corners(level.HomeArea) ?? Inset(-halfWidth, -halfLength, halfWidth, 0f));
        area.AddPolygon(Corners(level.AwayArea) ?? Inset(-halfWidth, 0f, halfWidth, halfLength));
        surface.Area = area;
        return field;
    }

    private static void BuildPoints(GameFieldBehaviour field, LevelData level)
    {
        var points = Child("Points", field.SceneObject.Node, System.Numerics.Vector3.Zero).Node;
        var toAway = Quaternion.Identity;
        var toHome = Rotations.Euler(0f, 180f, 0f);
        // List order is kept, since a spawn point's index is the member's index.
        for (var i = 0; i < level.HomeSpawns.Count; i++)
            field.HomeSpawnPoints.Add(Point("Home spawn " + (i + 1), points, level.HomeSpawns[i], toAway));
        for (var i = 0; i < level.AwaySpawns.Count; i++)
            field.AwaySpawnPoints.Add(Point("Away spawn " + (i + 1), points, level.AwaySpawns[i], toHome));
        for (var i = 0; i < level.HomeTargets.Count; i++)
            field.homeTeamTargetPoints.Add(Point("Home target " + (i + 1), points, level.HomeTargets[i], toAway));
        for (var i = 0; i < level.AwayTargets.Count; i++)
            field.awayTeamTargetPoints.Add(Point("Away target " + (i + 1), points, level.AwayTargets[i], toHome));
    }

    private static void Wall(GameFieldBehaviour field, SceneNode parent, string name, Vector3 center, Vector3 size, float rotationY, bool round)
    {
        var renderer = Mesh(name, parent, center, round ? PrimitiveShape.Cylinder : PrimitiveShape.Box,
            round ? new Vector3(size.X, size.Y / 2f, size.Z) : size, null, true);
        renderer.SceneObject.Node.LocalRotation = Rotations.Euler(0f, rotationY, 0f);
        var collider = Collide(renderer.SceneObject, PhysicsLayers.Wall);
        // Undoes the halved y scale of the cylinder: for a height of 0.9 the scale is 0.45, and a
        // collider 2 units tall comes out at 0.9 again.
        if (round)
            collider.Size = new Vector3(1f, 2f, 1f);
        field.WallRenderers.Add(renderer);
    }

    private static BoxCollider Collide(SceneObject sceneObject, int layer)
    {
        sceneObject.Layer = layer;
        // The box collider spans the unit cube that the node's scale stretches to the mesh's size.
        var collider = sceneObject.AddComponent<BoxCollider>();
        collider.Size = System.Numerics.Vector3.One;
        return collider;
    }

    private static SceneNode Point(string name, SceneNode parent, float[] xz, Quaternion rotation)
    {
        // The second number of the pair is z, not y.
        var point = Child(name, parent, new Vector3(xz[0], 0f, xz[1]));
        point.Node.Rotation = rotation;
        return point.Node;
    }
}
