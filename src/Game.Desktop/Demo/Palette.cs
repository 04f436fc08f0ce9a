/*
 * Holds the colours and materials that the demo's builders share. The fixed materials are created
 * once, when the class is initialised, and the same field is read by each builder that needs it,
 * while Shirt makes a new material on each call from a team colour.
 */
using Engine.Mathematics;
using Engine.Rendering;

namespace Game.Desktop.Demo;

/// <summary>The demo's materials.</summary>
internal static class Palette
{
    public static readonly Color RedTeam = new(0.86f, 0.22f, 0.2f);
    public static readonly Color BlueTeam = new(0.2f, 0.42f, 0.92f);

    public static readonly Material Field = new("Field", new Color(0.33f, 0.66f, 0.34f)) { Texture = ProceduralTexture.Grid, TextureScale = 6f };
    public static readonly Material Surround = new("Surround", new Color(0.46f, 0.5f, 0.44f)) { Texture = ProceduralTexture.Noise, TextureScale = 8f };
    public static readonly Material Wall = new("Wall", new Color(0.86f, 0.88f, 0.93f)) { Texture = ProceduralTexture.Stripes, TextureScale = 1f };
    public static readonly Material Line = new("Line", new Color(0.97f, 0.97f, 0.97f)) { Unlit = true };
    public static readonly Material Skin = new("Skin", new Color(0.96f, 0.79f, 0.64f));
    public static readonly Material Shoe = new("Shoe", new Color(0.16f, 0.16f, 0.18f));
    public static readonly Material Ball = new("Ball", new Color(1f, 0.78f, 0.15f)) { Texture = ProceduralTexture.Stripes, TextureScale = 2f, Emission = new Color(0.12f, 0.08f, 0f) };
    /// <summary>
    /// The alpha of 0.55 here and 0.45 on the start marker is meant to let the field show through
    /// the discs.
    /// </summary>
    public static readonly Material Marker = new("Marker", new Color(1f, 0.9f, 0.3f, 0.55f)) { Unlit = true };
    public static readonly Material StartMarker = new("Start marker", new Color(1f, 1f, 1f, 0.45f)) { Unlit = true };

    /// <summary>
    /// Called once per figure, so the demo's six figures get six shirt materials, three in each
    /// team colour.
    /// </summary>
    public static Material Shirt(Color team) => new("Shirt", team) { Texture = ProceduralTexture.Checker, TextureScale = 2f };
}
