using Engine.Desktop.Drawing;
using Engine.Desktop.Text;
using Engine.Hosting;
using Engine.Logging;
using Engine.Ui;
using Engine.Ui.Elements;
using Engine.Ui.Layout;
using Engine.Ui.Sprites;
using Raylib_cs;

namespace Engine.Desktop.Ui;

using TextElement = Engine.Ui.Elements.Text;

/// <summary>Draws the host's user-interface canvases into the window: meshes with their sprite or raw textures, texts
/// glyph by glyph with the typeface, masks as scissor rectangles.</summary>
/// <remarks>
/// <para>Each frame it walks <see cref="CanvasRegistry.GetDrawList"/> back to front. Meshes arrive in screen pixels
/// with the origin at the lower left and are flipped into the window's rows; texture coordinates (origin lower left)
/// sample top-row-first textures at (u, 1 − v). A procedural sprite is uploaded once, on first draw, and its texture
/// is released after <see cref="ReleaseAfterFrames"/> frames without being drawn, or on <see cref="Dispose"/>.</para>
/// <para>Raw images name textures by handles from <see cref="RegisterTexture"/> or <see cref="CreateTexture"/>;
/// handle 0 draws the plain colour, an unknown handle the plain colour and a warning once.</para>
/// <para>Nothing is allocated per frame once textures are uploaded and text layouts are built. Needs the window's
/// OpenGL context; call <see cref="Draw"/> between BeginDrawing and EndDrawing. Main thread only.</para>
/// </remarks>
public sealed class CanvasRenderer : IDisposable
{
    private const int SweepInterval = 60;

    private readonly SpriteTextureCache _sprites = new();
    private readonly TextureHandleTable _handles = new();
    private readonly HashSet<int> _reportedHandles = new();
    private readonly UiRenderBatch _batch = new();
    private readonly UiTextPainter _text;
    private readonly RoundClipper _roundClipper = new();
    private long _frame;
    private bool _disposed;

    public CanvasRenderer(Typeface typeface) => _text = new UiTextPainter(typeface ?? throw new ArgumentNullException(nameof(typeface)));

    /// <summary>What texts are drawn with when their metrics are not a <see cref="Desktop.Text.Typeface"/> of their own.</summary>
    public Typeface Typeface => _text.Typeface;

    /// <summary>Frames a sprite's texture stays loaded without being drawn.</summary>
    public int ReleaseAfterFrames
    {
        get => _sprites.ReleaseAfterFrames;
        set => _sprites.ReleaseAfterFrames = Math.Max(1, value);
    }

    /// <summary>Sprite textures now on the GPU.</summary>
    public int SpriteTextureCount => _sprites.Count;

    /// <summary>Sprite textures uploaded so far (a released sprite drawn again counts again).</summary>
    public int SpriteUploads => _sprites.Uploads;

    public CanvasFrameStats LastFrame { get; private set; }

    /// <summary>Whether <paramref name="sprite"/> has a texture on the GPU now.</summary>
    public bool HasTexture(ProceduralSprite sprite) => _sprites.Contains(sprite);

    /// <summary>A handle for raw images to show a texture the caller keeps owning (and unloads after releasing the handle).</summary>
    public int RegisterTexture(Texture2D texture)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _handles.Add(texture, owned: false);
    }

    /// <summary>A texture made from straight RGBA bytes (rows from the top), owned by the renderer, and its handle.</summary>
    /// <exception cref="ArgumentException">The bytes are not <paramref name="width"/> × <paramref name="height"/> RGBA pixels.</exception>
    public unsafe int CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool smooth = true)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (width <= 0 || height <= 0 || rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not {width} x {height} RGBA pixels.", nameof(rgba));
        Texture2D texture;
        fixed (byte* data = rgba)
        {
            texture = Engine.Desktop.Rendering.RgbaTextures.Load(data, width, height);
        }
        Raylib.SetTextureFilter(texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return _handles.Add(texture, owned: true);
    }

    /// <summary>Forgets a handle; a texture made by <see cref="CreateTexture"/> is unloaded. False for an unknown handle.</summary>
    public bool ReleaseTexture(int handle) => _handles.Release(handle);

    /// <summary>Draws every canvas of <paramref name="host"/>, back to front.</summary>
    /// <param name="painter">Its clip stack carries the masks' scissor rectangles.</param>
    public CanvasFrameStats Draw(EngineHost host, Painter2D painter)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(painter);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _frame++;
        _text.ResetCount();
        var windowHeight = Raylib.GetScreenHeight();
        var items = CanvasRegistry.For(host).GetDrawList();
        var clock = host.Clock;
        var triangles = 0;
        var flushSeconds = 0.0;
        var clipping = false;
        Rect clip = default;
        _batch.Begin();
        try
        {
            foreach (ref readonly var item in items)
            {
                if (item.HasClip != clipping || (clipping && item.Clip != clip))
                {
                    // Scissor changes flush the batch drawn so far: time the driver takes is counted apart.
                    var flushStart = clock.Seconds;
                    if (clipping)
                        painter.PopClip();
                    clipping = item.HasClip;
                    clip = item.Clip;
                    if (clipping)
                        painter.PushClip(PixelRect.FromEngine(clip.X, clip.Y, clip.Width, clip.Height, windowHeight));
                    flushSeconds += clock.Seconds - flushStart;
                }
                if (item.Graphic is TextElement text)
                    _text.Draw(text, windowHeight, clipping ? painter.Clip : null, item.HasRoundClip ? item.RoundClip : null);
                else if (item.HasRoundClip)
                    triangles += DrawRoundClipped(item.Graphic, item.RoundClip, windowHeight);
                else
                    triangles += DrawMesh(item.Graphic, windowHeight);
            }
        }
        finally
        {
            var flushStart = clock.Seconds;
            if (clipping)
                painter.PopClip();
            _batch.End();
            flushSeconds += clock.Seconds - flushStart;
        }
        if (_frame % SweepInterval == 0)
            _sprites.Sweep(_frame);
        LastFrame = new CanvasFrameStats(items.Length, triangles, _text.Glyphs, _sprites.Count, flushSeconds * 1000.0);
        return LastFrame;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _sprites.Dispose();
        _handles.Dispose();
        _batch.Dispose();
    }

    private int DrawMesh(Graphic graphic, int windowHeight)
    {
        var mesh = graphic.GetMesh();
        var indices = mesh.Indices;
        if (indices.Length == 0)
            return 0;
        var vertices = mesh.Vertices;
        var texture = TextureOf(graphic.MainTexture);
        RlBatch.Begin(DrawMode.Triangles, texture, indices.Length);
        foreach (var index in indices)
            Emit(vertices[index], windowHeight);
        RlBatch.End();
        return indices.Length / 3;
    }

    private int DrawRoundClipped(Graphic graphic, RoundClip clip, int windowHeight)
    {
        var vertices = _roundClipper.Clip(graphic.GetMesh(), clip);
        if (vertices.Length == 0)
            return 0;
        RlBatch.Begin(DrawMode.Triangles, TextureOf(graphic.MainTexture), vertices.Length);
        foreach (var vertex in vertices)
            Emit(vertex, windowHeight);
        RlBatch.End();
        return vertices.Length / 3;
    }

    /// <summary>Sends one vertex, flipping screen space (origin lower left) and texture rows to the window's.</summary>
    private static void Emit(in UiVertex vertex, int windowHeight)
    {
        var color = vertex.Color.ToRaylib();
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(vertex.Uv.X, 1f - vertex.Uv.Y);
        Rlgl.Vertex2f(vertex.Position.X, windowHeight - vertex.Position.Y);
    }

    private uint TextureOf(UiTexture texture)
    {
        if (texture.Sprite is { } sprite)
            return _sprites.Get(sprite, _frame).Id;
        if (texture.Handle == 0)
            return Rlgl.GetTextureIdDefault();
        if (_handles.TryGet(texture.Handle, out var raw))
            return raw.Id;
        if (_reportedHandles.Add(texture.Handle))
            PlatformLog.Warning($"A raw image names texture handle {texture.Handle}, which the canvas renderer did not hand out; it is drawn in its colour.");
        return Rlgl.GetTextureIdDefault();
    }
}
