using Engine.Ui.Sprites;

namespace Engine.Ui.Elements;

/// <summary>What an element's mesh samples: nothing (plain colour), a procedural sprite, or a renderer texture handle.</summary>
public readonly record struct UiTexture(ProceduralSprite? Sprite, int Handle)
{
    public static UiTexture None => default;

    public static UiTexture FromSprite(ProceduralSprite sprite) => new(sprite, 0);

    public static UiTexture FromHandle(int handle) => new(null, handle);

    /// <summary>No texture: the renderer fills the triangles with the vertex colours.</summary>
    public bool IsNone => Sprite is null && Handle == 0;
}
