using Engine.Desktop.Rendering;
using Engine.Hosting;
using Engine.Logging;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Desktop.Platform;

/// <summary>The one native window of the process, and what it tells the host: size, minimising, focus and closing.</summary>
/// <remarks>
/// Opening makes the OpenGL context current on the calling thread, which must then run every frame.
/// <see cref="SyncState"/> turns window changes into host notifications once a frame, before the frame runs.
/// </remarks>
public sealed class DesktopWindow : IDisposable
{
    private bool _open;
    private bool _minimised;
    private bool _focused;
    private int _appliedFrameRate = int.MinValue;
    private EngineHost? _host;

    private DesktopWindow()
    {
    }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>The user closed the window (or the window system asked it to close).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsOpen => _open;

    /// <summary>The OpenGL renderer's name (GL_RENDERER), or null where it cannot be read.</summary>
    public string? Renderer { get; private set; }

    /// <summary>The quality the window's options asked for, decided: never <see cref="RenderQuality.Auto"/>.</summary>
    public RenderQuality Quality { get; private set; }

    /// <summary>How the renderer is to smooth edges in this window (give it to <see cref="DesktopRenderer.Antialiasing"/>).</summary>
    public Antialiasing Antialiasing { get; private set; }

    /// <exception cref="NoDisplayException">There is no display to open a window on (checked before the window library starts).</exception>
    /// <exception cref="InvalidOperationException">No window could be opened (no OpenGL 3.3).</exception>
    public static DesktopWindow Open(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width <= 0 || options.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), $"{options.Width} x {options.Height} is not a window size.");
        if (Raylib.IsWindowReady())
            throw new InvalidOperationException("A window is already open; the desktop has one window per process.");
        // Started without a display the window library fails and then crashes the process instead of reporting it.
        if (DisplayCheck.Problem() is { } noDisplay)
            throw new NoDisplayException(noDisplay);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        if (options.VerticalSync)
            flags |= ConfigFlags.VSyncHint;
        // The renderer smooths in targets of its own, chosen once the renderer is known; without the functions for
        // them the window's surface is multisampled instead, whatever the renderer.
        var ownTargets = GlFunctions.Available;
        var surfaceSamples = options.Antialiasing && !ownTargets && options.Quality is RenderQuality.Auto or RenderQuality.Full;
        if (surfaceSamples)
            flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("Could not open a window: is a display available (DISPLAY) and OpenGL 3.3 supported?");
        // Escape belongs to the game (back), not to raylib's built-in close key.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 160);
        var window = new DesktopWindow { _open = true };
        window._minimised = Raylib.IsWindowMinimized();
        window._focused = Raylib.IsWindowFocused();
        window.Renderer = ownTargets ? GlFunctions.RendererName() : null;
        window.Quality = options.Quality != RenderQuality.Auto ? options.Quality
            : ownTargets && GlFunctions.IsSoftwareRasteriser(window.Renderer) ? RenderQuality.Plain : RenderQuality.Full;
        window.Antialiasing = !options.Antialiasing || window.Quality == RenderQuality.Plain ? Antialiasing.None
            : surfaceSamples ? Antialiasing.Surface
            : !ownTargets ? Antialiasing.None
            : window.Quality == RenderQuality.Full ? Antialiasing.Multisample : Antialiasing.EdgeFilter;
        PlatformLog.Info($"Window open: {window.Width} x {window.Height}, {Describe(Rlgl.GetVersion())}, " +
            $"{window.Renderer ?? "renderer unknown"}; {Describe(window.Quality, window.Antialiasing)}.");
        return window;
    }

    /// <summary>Makes the window the host's screen: its size, and requests for another resolution.</summary>
    public void Attach(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (_host is not null)
            _host.Screen.ResolutionRequested -= OnResolutionRequested;
        _host = host;
        host.Screen.SetSize(Width, Height);
        var scale = Raylib.GetWindowScaleDPI();
        host.Screen.Dpi = 96f * MathF.Max(1f, scale.X);
        host.Screen.ResolutionRequested += OnResolutionRequested;
    }

    /// <summary>Applies the host's frame-rate target (-1: as fast as vertical sync allows).</summary>
    public void ApplyFrameRate(int targetFrameRate)
    {
        if (targetFrameRate == _appliedFrameRate)
            return;
        _appliedFrameRate = targetFrameRate;
        Raylib.SetTargetFPS(targetFrameRate > 0 ? targetFrameRate : 0);
    }

    /// <summary>Passes window changes since the last frame to the host: size, pause on minimise, focus.</summary>
    public void SyncState(EngineHost host)
    {
        var width = Width;
        var height = Height;
        if (width > 0 && height > 0 && (width != host.Screen.Width || height != host.Screen.Height))
            host.Screen.SetSize(width, height);
        var minimised = (bool)Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            host.NotifyPause(minimised);
        }
        var focused = (bool)Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            host.NotifyFocus(focused);
        }
    }

    /// <summary>Shows or hides the system mouse pointer while it is over the window.</summary>
    public void SetPointerVisible(bool visible)
    {
        if (!_open)
            return;
        if (visible)
            Raylib.ShowCursor();
        else
            Raylib.HideCursor();
    }

    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        if (_host is not null)
            _host.Screen.ResolutionRequested -= OnResolutionRequested;
        Raylib.CloseWindow();
    }

    private static string Describe(GlVersion version) => version switch
    {
        GlVersion.OpenGl33 => "OpenGL 3.3",
        GlVersion.OpenGl43 => "OpenGL 4.3",
        GlVersion.OpenGl21 => "OpenGL 2.1",
        _ => version.ToString(),
    };

    private static string Describe(RenderQuality quality, Antialiasing antialiasing) =>
        quality.ToString().ToLowerInvariant() + " quality" + antialiasing switch
        {
            Antialiasing.Surface or Antialiasing.Multisample => ", four samples per pixel",
            Antialiasing.EdgeFilter => ", edge filter",
            _ => ", edges unsmoothed",
        };

    private void OnResolutionRequested(int width, int height)
    {
        if (_open && (width != Width || height != Height))
            Raylib.SetWindowSize(width, height);
    }
}
