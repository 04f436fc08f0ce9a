using Engine.Desktop.Drawing;
using Engine.Desktop.Text;
using Engine.Desktop.Ui;
using Engine.Effects;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>Draws the host's scene into the window in the host's render phase: sky, 3D world, user-interface canvases,
/// 2D layers, console.</summary>
/// <remarks>
/// The whole frame, from BeginDrawing to EndDrawing (which presents it and gathers the next input), happens inside
/// <see cref="Render"/>, after every other system's render hook. The 3D world is seen through <see cref="Camera.Main"/>;
/// without one only the sky and the 2D layers draw. Needs the window's OpenGL context: add it after the window opens.
/// </remarks>
public sealed class DesktopRenderer : EngineSystem, IDisposable
{
    private readonly List<IOverlay> _overlays = new();
    private readonly HashSet<object> _failedLayers = new(ReferenceEqualityComparer.Instance);
    private readonly SceneCollector _collector = new();
    private readonly ScreenCapture _capture = new();
    private LitShader? _shader;
    private PrimitiveMeshes? _meshes;
    private ProceduralTextures? _textures;
    private GeneratedAssets? _generated;
    private MeshPass? _meshPass;
    private SceneTarget? _target;
    private Antialiasing _antialiasing = Antialiasing.Surface;

    /// <summary>A renderer without user-interface canvases (the 2D layers still draw).</summary>
    public DesktopRenderer(FontLibrary fonts)
    {
        Fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
        Painter = new Painter2D(fonts);
    }

    /// <summary>A renderer that also draws the host's user-interface canvases with <paramref name="typeface"/>; the
    /// 2D layers get its regular face.</summary>
    public DesktopRenderer(Typeface typeface)
        : this((typeface ?? throw new ArgumentNullException(nameof(typeface))).Regular.Library) =>
        Ui = new CanvasRenderer(typeface);

    public override int Order => 1000;

    public FontLibrary Fonts { get; }

    /// <summary>The 2D drawing helper the layers receive.</summary>
    public Painter2D Painter { get; }

    /// <summary>Draws the user-interface canvases after the 3D world and before the 2D layers; null when none are drawn.</summary>
    public CanvasRenderer? Ui { get; }

    /// <summary>Drawn over everything else, last in the frame; null for none.</summary>
    public IConsoleLayer? Console { get; set; }

    /// <summary>How the 3D world's edges are smoothed: the window's <see cref="Platform.DesktopWindow.Antialiasing"/>.</summary>
    /// <remarks>Defaults to <see cref="Rendering.Antialiasing.Surface"/> (whatever the window's surface does); a change
    /// takes effect at the next frame.</remarks>
    public Antialiasing Antialiasing
    {
        get => _target?.Mode ?? _antialiasing;
        set
        {
            if (value == _antialiasing)
                return;
            _antialiasing = value;
            _target?.Dispose();
            _target = null;
        }
    }

    public RenderFrameStats LastFrame { get; private set; }

    /// <summary>Raised at the end of each rendered frame, after it was presented.</summary>
    public event Action<RenderFrameStats>? FrameRendered;

    public IReadOnlyList<IOverlay> Overlays => _overlays;

    public void AddOverlay(IOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (_overlays.Contains(overlay))
            return;
        var index = _overlays.FindIndex(o => o.Order > overlay.Order);
        _overlays.Insert(index < 0 ? _overlays.Count : index, overlay);
    }

    public bool RemoveOverlay(IOverlay overlay) => _overlays.Remove(overlay);

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/>; <paramref name="done"/> hears the path and whether it was saved.</summary>
    public void RequestScreenshot(string path, Action<string, bool>? done = null) => _capture.Request(path, done);

    public void Dispose()
    {
        Ui?.Dispose();
        _target?.Dispose();
        _target = null;
        _meshPass?.Dispose();
        _textures?.Dispose();
        _generated?.Dispose();
        _meshes?.Dispose();
        _shader?.Dispose();
        _meshPass = null;
        _textures = null;
        _generated = null;
        _meshes = null;
        _shader = null;
    }

    protected override void OnAttached()
    {
        _shader = new LitShader();
        _meshes = new PrimitiveMeshes();
        _textures = new ProceduralTextures();
        _generated = new GeneratedAssets();
        _meshPass = new MeshPass(_shader, _meshes, _textures, _generated);
    }

    protected override void OnDetached() => Dispose();

    protected override void Render()
    {
        if (_meshPass is null)
            return;
        var clock = Host.Clock;
        var start = clock.Seconds;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var settings = Host.GetOrAddSystem<RenderSettings>();
        var camera = Camera.Main;

        Raylib.BeginDrawing();
        _target ??= new SceneTarget(_antialiasing);
        _target.BeginFrame(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.ClearBackground(settings.Sky.Horizon.ToRaylib());
        SkyPass.Draw(camera, settings.Sky, width, height);
        var (particles, shadows) = camera is null ? (0, 0) : DrawWorld(camera, settings, width, height);
        _target.SubmitWorld();
        var sceneEnd = clock.Seconds;

        var ui = default(CanvasFrameStats);
        long uiAllocated = 0;
        if (Ui is { } canvases)
        {
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                ui = canvases.Draw(Host, Painter);
            }
            catch (Exception e)
            {
                Report(canvases, e);
            }
            uiAllocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        }
        var canvasesEnd = clock.Seconds;
        _target.EndWorld();
        var uiEnd = clock.Seconds;

        foreach (var overlay in _overlays)
        {
            try
            {
                overlay.Draw(Painter);
            }
            catch (Exception e)
            {
                Report(overlay, e);
            }
        }
        Painter.EndFrame();
        var overlayEnd = clock.Seconds;

        if (Console is { } console)
        {
            try
            {
                console.Draw();
            }
            catch (Exception e)
            {
                Report(console, e);
            }
        }
        var consoleEnd = clock.Seconds;

        _target.EndFrame();
        var resolveEnd = clock.Seconds;
        _capture.CaptureIfRequested();
        Raylib.EndDrawing();
        var end = clock.Seconds;

        LastFrame = new RenderFrameStats(
            (sceneEnd - start) * 1000.0,
            (canvasesEnd - sceneEnd) * 1000.0,
            (overlayEnd - uiEnd) * 1000.0,
            (consoleEnd - overlayEnd) * 1000.0,
            (end - resolveEnd) * 1000.0,
            camera is null ? 0 : _collector.Meshes.Count,
            particles,
            camera is null ? 0 : _collector.Lines.Count,
            shadows,
            ui,
            uiAllocated)
        {
            SmoothingMilliseconds = (uiEnd - canvasesEnd + resolveEnd - consoleEnd) * 1000.0,
        };
        FrameRendered?.Invoke(LastFrame);
    }

    private (int Particles, int Shadows) DrawWorld(Camera camera, RenderSettings settings, int width, int height)
    {
        _collector.Collect(Host.Scene);
        var node = camera.Node;
        var cameraPosition = node.Position;
        WorldView.Begin(camera, width, height);
        _meshPass!.Draw(_collector.Meshes, settings, cameraPosition);
        var shadows = ShadowPass.Draw(_collector.ShadowGroups, settings, _textures!.ShadowBlob);
        EffectsPass.Begin();
        EffectsPass.DrawLines(_collector.Lines, cameraPosition, node.Right);
        var effects = Host.GetSystem<ParticleSimulation>()?.Effects;
        var particles = effects is null ? 0 : EffectsPass.DrawParticles(effects, cameraPosition, node.Right, node.Up, _textures);
        EffectsPass.End();
        WorldView.End();
        return (particles, shadows);
    }

    private void Report(object layer, Exception e)
    {
        if (_failedLayers.Add(layer))
            PlatformLog.Error($"The 2D layer {layer.GetType().Name} failed and is skipped while it fails: {e}");
    }
}
