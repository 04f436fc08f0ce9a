namespace Game.Content.Balls;

/// <summary>The JSON of a ball template (content/Balls/*.json, "kind": "Ball").</summary>
/// <remarks>Sizes are in world units, forces in units per second, colours as "#RRGGBB" or "#RRGGBBAA".</remarks>
public sealed class BallTemplateData
{
    /// <summary>The kind's name (<c>BallType</c>): "Bomb", "Skull", …</summary>
    public string BallType { get; set; } = "";

    /// <summary>The ball's radius: its model, its trigger volume and the prediction's sphere.</summary>
    public float Radius { get; set; } = 0.3f;

    /// <summary>Mass of the kinematic rigid body (the prediction's launch speed is force / mass × step).</summary>
    public float Mass { get; set; } = 1f;

    /// <summary>The physics layer of the ball.</summary>
    public string Layer { get; set; } = "Ball";

    /// <summary>Layers that count as ground: touching them in flight explodes the ball.</summary>
    public string[] GroundLayers { get; set; } = ["Ground"];

    /// <summary>Layers that count as wall: touching them in flight plays the hit effect.</summary>
    public string[] WallLayers { get; set; } = ["Wall"];

    public float ExplosionRadius { get; set; } = 3f;

    public float ExplosionForce { get; set; } = 10f;

    /// <summary>"Standard" builds the kind's generated model; "Plain" a sphere of <see cref="Color"/>.</summary>
    public string Model { get; set; } = "Plain";

    /// <summary>The main colour of a plain ball and the default colour of effects built from numbers.</summary>
    public string Color { get; set; } = "#FFFFFF";

    /// <summary>The second colour (seams, lines, the fuse).</summary>
    public string AccentColor { get; set; } = "#000000";

    /// <summary>The effects by <c>BallParticle</c> name: "Hit", "Explosion", "Trail".</summary>
    public Dictionary<string, EffectData> Effects { get; set; } = new();
}
