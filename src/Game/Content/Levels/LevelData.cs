namespace Game.Content.Levels;

/// <summary>A level template as stored in content/Levels: the field, its walls, the teams' points, looks, cameras,
/// sky and confetti. Distances in metres; the home half is z &lt; 0.</summary>
public sealed record LevelData
{
    /// <summary>The name players see in logs and the autoplay report.</summary>
    public string Title { get; init; } = "";

    /// <summary>Inner width (x) and length (z) of the field between the walls.</summary>
    public float Width { get; init; } = 10f;

    public float Length { get; init; } = 18f;

    public float WallHeight { get; init; } = 0.9f;

    public float WallThickness { get; init; } = 0.35f;

    /// <summary>Extra walls inside the field (bumpers, centre blocks) that balls bank off.</summary>
    public List<BlockData> Blocks { get; init; } = new();

    /// <summary>Walkable outline of each half as (x, z) corners; the field rectangle inset by a margin when absent.</summary>
    public List<float[]>? HomeArea { get; init; }

    public List<float[]>? AwayArea { get; init; }

    /// <summary>Spawn points (x, z) by member index; home members face +z, away members −z.</summary>
    public List<float[]> HomeSpawns { get; init; } = new();

    public List<float[]> AwaySpawns { get; init; } = new();

    /// <summary>Points (x, z) where each team's bots stand and where the other side aims.</summary>
    public List<float[]> HomeTargets { get; init; } = new();

    public List<float[]> AwayTargets { get; init; } = new();

    /// <summary>Looks of walls and ground; one is picked at random when the field starts.</summary>
    public List<MaterialPairData> Materials { get; init; } = new();

    /// <summary>Colour of the plane around the field (hex).</summary>
    public string SurroundColor { get; init; } = "#5E7A55";

    /// <summary>Colour of the centre line (hex).</summary>
    public string LineColor { get; init; } = "#F4F1E8";

    public SkyData Sky { get; init; } = new();

    /// <summary>Where the sunlight travels (pointing down).</summary>
    public float[] LightDirection { get; init; } = [0.35f, -1f, 0.45f];

    /// <summary>The wide view while the level opens.</summary>
    public CameraData LevelStartCamera { get; init; } = new() { Position = [0f, 16f, -20f], LookAt = [0f, 0f, 1f], FieldOfView = 50f };

    /// <summary>The view that follows the player during the match: its offset from the player and where it looks relative to the player.</summary>
    public CameraData CenterCamera { get; init; } = new() { Position = [0f, 10f, -10.5f], LookAt = [0f, 0f, 4f], FieldOfView = 55f };

    /// <summary>Confetti launchers around the field.</summary>
    public List<ConfettiData> Confetti { get; init; } = new();
}

/// <summary>A box-shaped wall inside the field.</summary>
public sealed record BlockData
{
    /// <summary>Centre (x, z) on the ground.</summary>
    public float[] Center { get; init; } = [0f, 0f];

    /// <summary>Size (x, z) before rotation.</summary>
    public float[] Size { get; init; } = [1f, 1f];

    /// <summary>Turn about the vertical axis in degrees.</summary>
    public float RotationY { get; init; }

    /// <summary>Height; the field's wall height when 0.</summary>
    public float Height { get; init; }

    /// <summary>Drawn as a round pillar (the collider stays a box).</summary>
    public bool Round { get; init; }
}

public sealed record MaterialPairData
{
    public string Wall { get; init; } = "#D8D2C4";

    public string Ground { get; init; } = "#6DAA4F";

    /// <summary>Glow of the walls (hex), for night levels.</summary>
    public string? WallGlow { get; init; }

    /// <summary>"Checker", "Stripes", "Noise", "Grid" or none.</summary>
    public string? GroundPattern { get; init; }

    public float PatternScale { get; init; } = 1f;
}

public sealed record SkyData
{
    public string Top { get; init; } = "#3A73D9";

    public string Horizon { get; init; } = "#B8D6F2";

    public string Ground { get; init; } = "#5C6B5C";

    public float GradientDegrees { get; init; } = 30f;

    /// <summary>Light from all around (hex).</summary>
    public string Ambient { get; init; } = "#61666F";
}

public sealed record CameraData
{
    public float[] Position { get; init; } = [0f, 10f, -10f];

    public float[] LookAt { get; init; } = [0f, 0f, 0f];

    public float FieldOfView { get; init; } = 55f;
}

public sealed record ConfettiData
{
    /// <summary>Position (x, y, z).</summary>
    public float[] Position { get; init; } = [0f, 0f, 0f];

    /// <summary>Seconds after the launch for each burst.</summary>
    public List<float> Bursts { get; init; } = [0f, 0.4f];
}
