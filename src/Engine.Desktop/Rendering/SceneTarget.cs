using Engine.Logging;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>Where a frame is drawn before it reaches the window, for the smoothing the renderer was given.</summary>
/// <remarks>
/// <para><see cref="Antialiasing.Multisample"/>: the whole frame goes into a four-sample framebuffer, resolved into
/// the window by <see cref="EndFrame"/>. <see cref="Antialiasing.EdgeFilter"/>: the sky and the 3D world go into a
/// one-sample texture, which <see cref="EndWorld"/> filters into the window; the user interface is then drawn
/// straight into the window, so text is not softened. Otherwise everything is drawn straight into the window.</para>
/// <para>The buffers follow the window's size and are made again when it changes. When the driver refuses them the
/// target says so once and draws straight into the window from then on. Needs the window's OpenGL context.</para>
/// </remarks>
internal sealed class SceneTarget(Antialiasing mode) : IDisposable
{
    private const int WantedSamples = 4;

    private uint _framebuffer;
    private uint _colorBuffer;
    private uint _depthBuffer;
    private Texture2D _colorTexture;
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

    /// <summary>After the 3D world, unless the edge filter takes it next: hands the world to the driver now, so that a
    /// software rasteriser draws it while the user interface is being built instead of holding the interface's first
    /// textured draw until it has.</summary>
    public void SubmitWorld()
    {
        if (_drawing && Mode == Antialiasing.EdgeFilter)
            return;
        Rlgl.DrawRenderBatchActive();
        if (GlFunctions.Available)
            GlFunctions.Flush();
    }

    /// <summary>After the 3D world: the edge filter copies it into the window, which the rest of the frame draws on.</summary>
    public void EndWorld()
    {
        if (!_drawing || Mode != Antialiasing.EdgeFilter)
            return;
        Rlgl.DrawRenderBatchActive();
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
        _drawing = false;
        _filter!.Draw(_colorTexture);
        Rlgl.DrawRenderBatchActive();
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
            unsafe
            {
                var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
                _colorTexture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            Raylib.SetTextureFilter(_colorTexture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_colorTexture, TextureWrap.Clamp);
            GlFunctions.AttachColorTexture(_colorTexture.Id);
            _depthBuffer = GlFunctions.AttachRenderbuffer(GlFunctions.DepthAttachment, GlFunctions.DepthComponent24, 0, width, height);
        }
        var complete = GlFunctions.CheckFramebufferStatus(GlFunctions.Framebuffer) == GlFunctions.FramebufferComplete;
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

    private void Release()
    {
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
