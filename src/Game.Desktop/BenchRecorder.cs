/*
 * Sums the renderer's per-frame statistics over a fixed span of time, then logs the averages and
 * asks the host to quit. Record runs once per rendered frame and passes through three phases:
 * warm-up, one frame that only marks the start, and measuring. When the span is over it calls
 * Finish, which divides the sums by the frame count.
 */
using System.Globalization;
using Engine.Desktop.Rendering;
using Engine.Hosting;
using Engine.Logging;

namespace Game.Desktop;

/// <summary>Measures frame rate and CPU time per frame for a number of seconds after a short warm-up, prints them and quits.</summary>
internal sealed class BenchRecorder(DesktopRenderer renderer, double seconds) : EngineSystem
{
    private const double WarmUpSeconds = 1.0;

    /// <summary>
    /// NaN means that measuring has not begun; Record tests for it to find the first frame after
    /// the warm-up.
    /// </summary>
    private double _start = double.NaN;
    private double _last;
    private long _frames;
    private double _scene;
    private double _smoothing;
    private double _ui;
    private double _uiFlush;
    private long _uiItems;
    private long _uiTriangles;
    private long _uiGlyphs;
    private long _uiAllocated;
    private long _uiAllocatingFrames;
    private double _overlay;
    private double _console;
    private double _present;
    /// <summary>
    /// Frame time left over once the timed render stages are taken away; the report calls it game
    /// update.
    /// </summary>
    private double _rest;
    private long _meshes;
    private long _particles;
    private long _shadows;
    private bool _done;

    protected override void OnAttached() => renderer.FrameRendered += Record;

    protected override void OnDetached() => renderer.FrameRendered -= Record;

    private void Record(RenderFrameStats stats)
    {
        var now = Host.Clock.Seconds;
        // _done keeps a frame that arrives after Finish from adding to the sums or logging the
        // results twice.
        if (_done || Host.Time.RealtimeSinceStartup < WarmUpSeconds)
        {
            _last = now;
            return;
        }
        // This frame only opens the span and is not counted, so frames and intervals match: events
        // at 1.00, 1.02 and 1.04 s give two frames in 0.04 s, or 50 per second.
        if (double.IsNaN(_start))
        {
            _start = _last = now;
            return;
        }
        var frameMs = (now - _last) * 1000.0;
        _last = now;
        _frames++;
        _scene += stats.SceneMilliseconds;
        _smoothing += stats.SmoothingMilliseconds;
        _ui += stats.UiMilliseconds;
        _uiFlush += stats.Ui.FlushMilliseconds;
        _uiItems += stats.Ui.Items;
        _uiTriangles += stats.Ui.Triangles;
        _uiGlyphs += stats.Ui.Glyphs;
        _uiAllocated += stats.UiAllocatedBytes;
        if (stats.UiAllocatedBytes > 0)
            _uiAllocatingFrames++;
        _overlay += stats.OverlayMilliseconds;
        _console += stats.ConsoleMilliseconds;
        _present += stats.PresentMilliseconds;
        // frameMs runs from one event to the next and so covers the whole loop: a 16 ms frame
        // whose stages add up to 6 ms leaves 10 ms here.
        _rest += frameMs - stats.SceneMilliseconds - stats.SmoothingMilliseconds - stats.UiMilliseconds - stats.OverlayMilliseconds - stats.ConsoleMilliseconds - stats.PresentMilliseconds;
        _meshes += stats.Meshes;
        _particles += stats.Particles;
        _shadows += stats.Shadows;
        if (now - _start >= seconds)
            Finish(now - _start);
    }

    private void Finish(double elapsed)
    {
        _done = true;
        var n = Math.Max(1, _frames);
        string F(double value) => value.ToString("0.00", CultureInfo.InvariantCulture);
        PlatformLog.Info($"Bench: {Host.Screen.Width} x {Host.Screen.Height}, {_frames} frames in {F(elapsed)} s, smoothing: {renderer.Antialiasing}");
        PlatformLog.Info($"Bench: {F(_frames / elapsed)} frames per second, {F(elapsed * 1000.0 / n)} ms per frame");
        PlatformLog.Info($"Bench: CPU ms per frame: 3D scene {F(_scene / n)}, edge smoothing {F(_smoothing / n)}, canvases {F(_ui / n)}, 2D layers {F(_overlay / n)}, console {F(_console / n)}, " +
            $"present {F(_present / n)}, game update {F(_rest / n)}");
        // These are whole-number divisions that drop the fraction: 7 shadows over 4 frames print
        // as 1.
        PlatformLog.Info($"Bench: per frame {_meshes / n} meshes, {_particles / n} particles, {_shadows / n} shadows");
        PlatformLog.Info($"Bench: canvases per frame {_uiItems / n} items, {_uiTriangles / n} triangles, {_uiGlyphs / n} glyphs, " +
            $"{F(_uiFlush / n)} ms of it handing the batch to the driver; " +
            $"{_uiAllocated} bytes allocated in {_uiAllocatingFrames} of {_frames} frames");
        Host.Quit();
    }
}
