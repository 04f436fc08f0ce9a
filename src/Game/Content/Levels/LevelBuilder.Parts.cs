/*
 * Checks a level's data and turns its raw values into engine types for the rest of the builder.
 * Validate throws InvalidDataException at the first broken rule on field size, spawn and target
 * points or material pairs. The converters for colours, patterns, positions and corners make their
 * own checks when called, so a malformed colour surfaces only when the part that uses it is built.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Match;

namespace Game.Content.Levels;

public static partial class LevelBuilder
{
    private static void Validate(LevelData level)
    {
        // Written as a negated "at least" so that NaN, which fails every comparison, is rejected
        // too.
        if (!(level.Width >= 4f && level.Length >= 8f))
            throw new InvalidDataException($"Level '{level.Title}': the field must be at least 4 m wide and 8 m long.");
        // Both teams must have room for the largest side in any configured match: sizes (3, 5) and
        // (4, 2) ask for 5 spawns in each half.
        var largestTeam = 0;
        foreach (var (home, away) in Flow.GameConfig.TeamSizes)
            largestTeam = Math.Max(largestTeam, Math.Max(home, away));
        if (level.HomeSpawns.Count < largestTeam || level.AwaySpawns.Count < largestTeam)
            throw new InvalidDataException($"Level '{level.Title}': each team needs at least {largestTeam} spawn points.");
        if (level.HomeTargets.Count == 0 || level.AwayTargets.Count == 0)
            throw new InvalidDataException($"Level '{level.Title}': each half needs target points.");
        if (level.Materials.Count == 0)
            throw new InvalidDataException($"Level '{level.Title}': at least one material pair is needed.");
        CheckPoints(level, level.HomeSpawns, home: true, "home spawn");
        CheckPoints(level, level.HomeTargets, home: true, "home target");
        CheckPoints(level, level.AwaySpawns, home: false, "away spawn");
        CheckPoints(level, level.AwayTargets, home: false, "away target");
    }

    private static void CheckPoints(LevelData level, List<float[]> points, bool home, string what)
    {
        foreach (var p in points)
        {
            // The length test comes first, so the indexing after it cannot run past the array.
            // Home owns z below 0 and away owns z from 0 up, so a point on the halfway line counts
            // as away. On a field 10 wide, x may reach 5 less WalkMargin to either side.
            if (p.Length != 2 || MathF.Abs(p[0]) > level.Width / 2f - WalkMargin || MathF.Abs(p[1]) > level.Length / 2f - WalkMargin ||
                (home ? p[1] >= 0f : p[1] < 0f))
                throw new InvalidDataException($"Level '{level.Title}': the {what} ({string.Join(", ", p)}) is not inside its half.");
        }
    }

    private static SceneObject Child(string name, SceneNode parent, Vector3 localPosition) => Looks.LookParts.Child(name, parent, localPosition);

    private static MeshRenderer Mesh(string name, SceneNode parent, Vector3 localPosition, PrimitiveShape shape, Vector3 scale,
        Material? material, bool castShadows) =>
        Looks.LookParts.Primitive(name, parent, localPosition, shape, scale, material, castShadows);

    private static MaterialPair MaterialPair(MaterialPairData data)
    {
        var wall = new Material("Wall", Colour(data.Wall));
        if (data.WallGlow is { } glow)
            wall.Emission = Colour(glow);
        var ground = new Material("Ground", Colour(data.Ground));
        if (data.GroundPattern is { } pattern)
        {
            // The name is matched without regard to case; the scale below is applied only when a
            // pattern is given.
            ground.Texture = Enum.TryParse<ProceduralTexture>(pattern, ignoreCase: true, out var texture)
                ? texture
                : throw new InvalidDataException($"Unknown ground pattern '{pattern}'.");
            ground.TextureScale = data.PatternScale;
        }
        return new MaterialPair(wall, ground);
    }

    private static SkySettings Sky(SkyData sky) => new()
    {
        Top = Colour(sky.Top),
        Horizon = Colour(sky.Horizon),
        Ground = Colour(sky.Ground),
        GradientDegrees = sky.GradientDegrees,
    };

    private static Color Colour(string hex) =>
        Color.TryParseHex(hex, out var color) ? color : throw new InvalidDataException($"'{hex}' is not a colour (#RRGGBB).");

    /// <summary>
    /// Shares its name with the vector type, so in these partial classes an expression such as
    /// Vector3.UnitY would bind to this method; static members need the full System.Numerics name.
    /// </summary>
    private static Vector3 Vector3(float[] xyz) =>
        xyz.Length == 3 ? new Vector3(xyz[0], xyz[1], xyz[2]) : throw new InvalidDataException("A position needs three numbers (x, y, z).");

    /// <summary>
    /// Null passes through as null, while an empty list gives an empty array.
    /// </summary>
    private static Vector2[]? Corners(List<float[]>? corners) =>
        corners?.Select(c => c.Length == 2 ? new Vector2(c[0], c[1]) : throw new InvalidDataException("A corner needs two numbers (x, z).")).ToArray();

    /// <summary>
    /// Corners run around the rectangle from (minX, minZ) through (maxX, minZ), each pulled in by
    /// WalkMargin. A rectangle narrower than twice that margin would come out with its sides
    /// crossed over.
    /// </summary>
    private static Vector2[] Inset(float minX, float minZ, float maxX, float maxZ) =>
    [
        new(minX + WalkMargin, minZ + WalkMargin), new(maxX - WalkMargin, minZ + WalkMargin),
        new(maxX - WalkMargin, maxZ - WalkMargin), new(minX + WalkMargin, maxZ - WalkMargin),
    ];
}
