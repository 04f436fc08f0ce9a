using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>How a surface looks: a base colour, an optional procedural texture and an emission colour.</summary>
/// <remarks>Materials are shared by reference: changing one changes every renderer that uses it.</remarks>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    /// <summary>Light the surface gives off regardless of lighting; black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    public ProceduralTexture Texture { get; set; } = ProceduralTexture.None;

    /// <summary>Repeats of the texture across the surface.</summary>
    public float TextureScale { get; set; } = 1f;

    /// <summary>A generated picture that tints the colour; when set it takes the place of <see cref="Texture"/>.</summary>
    public TextureImage? Image { get; set; }

    /// <summary>The image's alpha scales the emission, so only parts of the surface glow (a pumpkin's carved face).</summary>
    public bool EmissionMasked { get; set; }

    /// <summary>Strength of the light's highlight, from 0 (matt) to 1 (polished).</summary>
    public float Specular { get; set; }

    /// <summary>Drawn without lighting (for sky gradients, markers and effects).</summary>
    public bool Unlit { get; set; }

    public Material Clone(string? name = null) => new(name ?? Name, Color)
    {
        Emission = Emission,
        Texture = Texture,
        TextureScale = TextureScale,
        Image = Image,
        EmissionMasked = EmissionMasked,
        Specular = Specular,
        Unlit = Unlit,
    };
}

/// <summary>Textures generated at run time.</summary>
public enum ProceduralTexture
{
    None,
    Checker,
    Stripes,
    Noise,
    Grid,
}
