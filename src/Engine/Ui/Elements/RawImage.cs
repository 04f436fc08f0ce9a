using Engine.Mathematics;
using Engine.Ui.Layout;

namespace Engine.Ui.Elements;

/// <summary>A rectangle showing part of a renderer texture, named by a handle the renderer understands.</summary>
/// <remarks>Handle 0 means no texture: the rectangle is drawn in its colour (for backdrops).</remarks>
public sealed class RawImage : Graphic
{
    private int _textureHandle;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public int TextureHandle
    {
        get => _textureHandle;
        set
        {
            if (_textureHandle == value)
                return;
            _textureHandle = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The part of the texture shown, in texture coordinates with (0, 0) at the lower left.</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value)
                return;
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    public override UiTexture MainTexture => _textureHandle == 0 ? UiTexture.None : UiTexture.FromHandle(_textureHandle);

    protected override void PopulateMesh(UiMesh mesh, Rect rect, Color color) => ImageGeometry.Quad(mesh, rect, color, _uvRect);
}
