using Engine.Logging;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>Where a frame is drawn before it reaches the window, for the smoothing the renderer was given.</summary>
/// <remarks>
/// <para><see cref="Antialiasing.Multisample"/>: the whole frame goes into a four-sample framebuffer, resolved into
/// the window by <see cref="EndFrame"/>. <see cref="Antialiasing.EdgeFilter"/>: the sky and the 3D world go into a
/// one-sample texture and the user interface into a clear layer of its own (so the driver can draw the world while
/// the interface is built); <see cref="EndWorld"/> filters the world into the window and lays the layer over it
/// unfiltered, so text is not softened. Otherwise everything is drawn straight into the window.</para>
/// <para>The buffers follow the window's size and are made again when it changes. When the driver refuses them the
/// target says so once and draws straight into the window from then on. Needs the window's OpenGL context.</para>
/// </remarks>
internal sealed class SceneTarget(Antialiasing mode) : IDisposable
{
    private const int WantedSamples = 4;
    private const int One = 1;
    private const int SrcAlpha = 0x0302;
    private const int OneMinusSrcAlpha = 0x0303;
    private const int FuncAdd = 0x8006;

    private uint _framebuffer;
    private uint _colorBuffer;
    private uint _depthBuffer;
    private Texture2D _colorTexture;
    private uint _overlayFramebuffer;
    private Texture2D _overlayTexture;
    private bool _overlaying;
    private bool _overlayStale = true;
    private EdgeFilter? _filter;
    private int _width;
    private int _height;
    private bool _drawing;

    public Antialiasing Mode { get; private set; } = mode;

    /// <summary>Makes the target current for a frame of <paramref name="width"/> × <paramref name="height"/>
    /// pixels (the window's framebuffer size); call right after BeginDrawing, before clearing.</summary>
    public void BeginFrame(int width, int height)
    {
        _drawing = false;
        if (Mode is not (Antialiasing.Multisample or Antialiasing.EdgeFilter) || width <= 0 || height <= 0)
            return;
        if ((width != _width || height != _height || _framebuffer == 0) && !Create(width, height))
            return;
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, _framebuffer);
        _drawing = true;
    }

    /// <summary>After the 3D world: hands it to the driver now, so that a software rasteriser draws it while the user
    /// interface is being built. With the edge filter the interface is then drawn into a clear layer of its own, laid
    /// over the filtered world by <see cref="EndWorld"/>.</summary>
    public void SubmitWorld()
    {
        Rlgl.DrawRenderBatchActive();
        if (!_drawing || Mode != Antialiasing.EdgeFilter)
        {
            if (GlFunctions.Available)
                GlFunctions.Flush();
            return;
        }
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, _overlayFramebuffer);
        if (_overlayStale)
            ClearOverlay();
        // Straight-alpha drawing into a clear layer leaves its colour premultiplied by its coverage, which is what
        // laying it over the world needs.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        _overlaying = true;
    }

    /// <summary>After the user interface: the edge filter copies the world into the window with the interface's layer
    /// over it; the rest of the frame draws straight into the window.</summary>
    public void EndWorld()
    {
        if (!_overlaying)
            return;
        _overlaying = false;
        _drawing = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
        _filter!.Draw(_colorTexture, _overlayTexture);
        Rlgl.DrawRenderBatchActive();
        // Emptied for the next frame now, at the end of this one: a clear at the start of the next frame's interface
        // would make llvmpipe wait there until it has drawn that frame's world.
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, _overlayFramebuffer);
        ClearOverlay();
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
    }

    private void ClearOverlay()
    {
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        _overlayStale = false;
    }

    /// <summary>Before the frame is read or presented: a multisampled frame is resolved into the window.</summary>
    public void EndFrame()
    {
        if (!_drawing)
            return;
        _drawing = false;
        Rlgl.DrawRenderBatchActive();
        GlFunctions.BindFramebuffer(GlFunctions.ReadFramebuffer, _framebuffer);
        GlFunctions.BindFramebuffer(GlFunctions.DrawFramebuffer, 0);
        GlFunctions.BlitColor(_width, _height);
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
    }

    public void Dispose()
    {
        Release();
        _filter?.Dispose();
        _filter = null;
    }

    private bool Create(int width, int height)
    {
        Release();
        _width = width;
        _height = height;
        _framebuffer = GlFunctions.GenFramebuffer();
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, _framebuffer);
        if (Mode == Antialiasing.Multisample)
        {
            var samples = Math.Min(WantedSamples, GlFunctions.GetInteger(GlFunctions.MaxSamples));
            _colorBuffer = GlFunctions.AttachRenderbuffer(GlFunctions.ColorAttachment0, GlFunctions.Rgba8, samples, width, height);
            _depthBuffer = GlFunctions.AttachRenderbuffer(GlFunctions.DepthAttachment, GlFunctions.DepthComponent24, samples, width, height);
        }
        else
        {
            _colorTexture = AttachTexture(width, height);
            _depthBuffer = GlFunctions.AttachRenderbuffer(GlFunctions.DepthAttachment, GlFunctions.DepthComponent24, 0, width, height);
        }
        var complete = GlFunctions.CheckFramebufferStatus(GlFunctions.Framebuffer) == GlFunctions.FramebufferComplete;
        if (complete && Mode == Antialiasing.EdgeFilter)
        {
            _overlayFramebuffer = GlFunctions.GenFramebuffer();
            GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, _overlayFramebuffer);
            _overlayTexture = AttachTexture(width, height);
            _overlayStale = true;
            complete = GlFunctions.CheckFramebufferStatus(GlFunctions.Framebuffer) == GlFunctions.FramebufferComplete;
        }
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
        if (complete)
        {
            try
            {
                if (Mode == Antialiasing.EdgeFilter)
                    _filter ??= new EdgeFilter();
                return true;
            }
            catch (InvalidOperationException e)
            {
                PlatformLog.Warning($"{e.Message} Edges are drawn unsmoothed.");
            }
        }
        else
        {
            PlatformLog.Warning($"The driver refused a {width} x {height} {Describe(Mode)} framebuffer; edges are drawn unsmoothed.");
        }
        Release();
        Mode = Antialiasing.None;
        return false;
    }

    /// <summary>A one-level RGBA texture of the window's size as the bound framebuffer's colour buffer.</summary>
    private static unsafe Texture2D AttachTexture(int width, int height)
    {
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        GlFunctions.AttachColorTexture(id);
        return texture;
    }

    private void Release()
    {
        GlFunctions.DeleteFramebuffer(_overlayFramebuffer);
        if (_overlayTexture.Id != 0)
            Rlgl.UnloadTexture(_overlayTexture.Id);
        _overlayFramebuffer = 0;
        _overlayTexture = default;
        GlFunctions.DeleteFramebuffer(_framebuffer);
        GlFunctions.DeleteRenderbuffer(_colorBuffer);
        GlFunctions.DeleteRenderbuffer(_depthBuffer);
        if (_colorTexture.Id != 0)
            Rlgl.UnloadTexture(_colorTexture.Id);
        _framebuffer = _colorBuffer = _depthBuffer = 0;
        _colorTexture = default;
        _width = _height = 0;
    }

    private static string Describe(Antialiasing mode) => mode == Antialiasing.Multisample ? "four-sample" : "one-sample";
}
