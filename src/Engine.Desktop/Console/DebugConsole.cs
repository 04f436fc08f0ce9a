/*
 * Draws a Dear ImGui window over the game and decides when it takes the player's input. Attaching
 * creates the ImGui backend and registers the console with the renderer; detaching undoes both. In
 * each frame ProcessInput handles the toggle keys, and Draw builds the window if it is open and
 * passes ImGui's capture wishes to the input source. Those wishes therefore take effect on input
 * read after the draw. Record collects timings from the renderer's event whether or not the
 * console is open.
 */
using System.Numerics;
using Engine.Console;
using Engine.Desktop.Input;
using Engine.Desktop.Rendering;
using Engine.Hosting;
using Engine.Logging;
using ImGuiNET;
using Raylib_cs;

namespace Engine.Desktop.Console;

/// <summary>The in-game developer console: the registered debug options by category, and a frame-time panel.</summary>
/// <remarks>
/// F1 or the back-quote key opens and closes it (the back-quote only while no text field is being typed in). While
/// it is open and the pointer or the keyboard is over it, the game gets neither. It draws last in the renderer's
/// frame. An option whose container throws is shown with the error, reported once, and the console goes on.
/// </remarks>
public sealed class DebugConsole : EngineSystem, IConsoleLayer, IDisposable
{
    private const int PlotFrames = 240;

    private readonly DesktopRenderer _renderer;
    private readonly RaylibInputSource _input;
    private readonly string? _fontFile;
    private readonly FrameTimeHistory _frames = new(PlotFrames);
    private readonly FrameTimeHistory _scene = new(PlotFrames);
    private readonly FrameTimeHistory _ui = new(PlotFrames);
    private readonly FrameTimeHistory _overlay = new(PlotFrames);
    /// <summary>
    /// Reused for each plot, so drawing the graph does not allocate a new array every frame.
    /// </summary>
    private readonly float[] _plot = new float[PlotFrames];
    /// <summary>
    /// Entries are not removed, so an option is logged once in the console's lifetime, even if it
    /// recovers and fails again. The message on screen comes from _errors instead.
    /// </summary>
    private readonly HashSet<DebugOption> _reported = new();
    private readonly Dictionary<DebugOption, string> _errors = new();
    private ImGuiBackend? _imgui;
    /// <summary>
    /// Set when the back-quote toggles the console, so that the same key press is not also typed
    /// into it.
    /// </summary>
    private bool _swallowBackQuote;
    /// <summary>
    /// Holds ImGui's answer from the last Draw, since ProcessInput needs it before the next one.
    /// </summary>
    private bool _wantsText;

    public DebugConsole(DesktopRenderer renderer, RaylibInputSource input, string? fontFile = null)
    {
        _renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        _input = input ?? throw new ArgumentNullException(nameof(input));
        _fontFile = fontFile;
    }

    public bool IsOpen { get; private set; }

    /// <summary>Runs after the input source is read, before the game's input systems.</summary>
    public override int Order => -1000;

    /// <summary>Raised with the new state whenever the console opens or closes.</summary>
    public event Action<bool>? Toggled;

    public void Open() => SetOpen(true);

    public void Close() => SetOpen(false);

    public void Toggle() => SetOpen(!IsOpen);

    public void Draw()
    {
        // The backend is null before attaching and after disposal.
        if (!IsOpen || _imgui is null)
            return;
        var typed = _input.FrameCharacters;
        if (_swallowBackQuote)
            typed = typed.Replace("`", string.Empty, StringComparison.Ordinal);
        _swallowBackQuote = false;
        _imgui.NewFrame(Host.Time.UnscaledDeltaTime, typed);
        // ImGui sets this to false when the window's close button is clicked. It is acted on at
        // the end, so that Close clears the capture flags after they have been written.
        var open = true;
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ImGui.SetNextWindowPos(new Vector2(10f, 10f), ImGuiCond.FirstUseEver);
        ImGui.SetNextWindowSize(new Vector2(MathF.Min(480f, screen.X - 20f), MathF.Min(560f, screen.Y * 0.6f)), ImGuiCond.FirstUseEver);
        if (ImGui.Begin("Console", ref open))
        {
            if (ImGui.BeginTabBar("console tabs"))
            {
                if (ImGui.BeginTabItem("Options"))
                {
                    ShowOptions();
                    ImGui.EndTabItem();
                }
                if (ImGui.BeginTabItem("Frame time"))
                {
                    ShowFrameTimes();
                    ImGui.EndTabItem();
                }
                ImGui.EndTabBar();
            }
        }
        // ImGui requires End after every Begin, even one that returned false, whereas the tab
        // calls are ended only when their Begin returned true.
        ImGui.End();
        _imgui.Render();
        var io = _imgui.IO;
        _input.PointerCaptured = io.WantCaptureMouse;
        _input.KeyboardCaptured = io.WantCaptureKeyboard;
        _wantsText = io.WantTextInput;
        if (!open)
            Close();
    }

    public void Dispose()
    {
        // Clearing the field makes a second call do nothing, so detaching after an explicit
        // Dispose is fine.
        _imgui?.Dispose();
        _imgui = null;
    }

    protected override void OnAttached()
    {
        _imgui = new ImGuiBackend(_fontFile, 15f);
        _renderer.Console = this;
        _renderer.FrameRendered += Record;
    }

    protected override void OnDetached()
    {
        _renderer.FrameRendered -= Record;
        // Leaves the slot alone if another console has taken it since.
        if (ReferenceEquals(_renderer.Console, this))
            _renderer.Console = null;
        Dispose();
    }

    protected override void ProcessInput()
    {
        // Read from the window directly: while the console holds the keyboard the game's input shows no keys.
        var backQuote = _input.WasPressed(KeyboardKey.Grave) && !(IsOpen && _wantsText);
        // F1 works even while a text field has the keyboard, unlike the back-quote, which may be
        // meant as text there.
        if (_input.WasPressed(KeyboardKey.F1) || backQuote)
        {
            _swallowBackQuote = backQuote;
            Toggle();
        }
    }

    /// <summary>
    /// Open, Close and Toggle all end here. Asking for the current state does nothing, so Toggled
    /// is raised for real changes, and after IsOpen holds the new value.
    /// </summary>
    private void SetOpen(bool open)
    {
        if (open == IsOpen)
            return;
        IsOpen = open;
        if (!open)
        {
            // Draw stops updating these flags once the console is closed; left set, they would
            // keep input from the game.
            _input.PointerCaptured = false;
            _input.KeyboardCaptured = false;
            _wantsText = false;
        }
        PlatformLog.Info(open ? "Console opened." : "Console closed.");
        Toggled?.Invoke(open);
    }

    private void Record(RenderFrameStats stats)
    {
        // Unscaled time keeps the graph truthful when the game is slowed or paused; seconds become
        // milliseconds here.
        _frames.Add(Host.Time.UnscaledDeltaTime * 1000f);
        _scene.Add((float)stats.SceneMilliseconds);
        _ui.Add((float)stats.UiMilliseconds);
        _overlay.Add((float)stats.OverlayMilliseconds);
    }

    private void ShowOptions()
    {
        var categories = DebugOptions.Categories;
        if (categories.Count == 0)
        {
            ImGui.TextDisabled("No options are registered.");
            return;
        }
        var id = 0;
        foreach (var category in categories)
        {
            if (!ImGui.CollapsingHeader(category.Name, ImGuiTreeNodeFlags.DefaultOpen))
            {
                // Skips the ids of a collapsed category so that later options keep theirs. With
                // three options in the first category, the second starts at id 3 whether the first
                // is open or not, and ImGui's state stays with the right widget.
                id += category.Options.Count;
                continue;
            }
            foreach (var option in category.Options)
            {
                ImGui.PushID(id++);
                ShowOption(option);
                ImGui.PopID();
            }
        }
    }

    private void ShowOption(DebugOption option)
    {
        try
        {
            OptionEditor.Show(option);
            // Reached when the option was shown without throwing, so an old error disappears as
            // soon as the option works again. A failing option is tried anew each frame.
            _errors.Remove(option);
        }
        catch (Exception e)
        {
            _errors[option] = e.Message;
            if (_reported.Add(option))
                PlatformLog.Error($"Console option {option} failed: {e}");
        }
        if (_errors.TryGetValue(option, out var error))
            ImGui.TextColored(new Vector4(1f, 0.45f, 0.4f, 1f), $"{option.Name}: {error}");
    }

    private void ShowFrameTimes()
    {
        var (average, max) = _frames.Summary(60);
        // Guards against dividing by zero before any frame is recorded; an average of 20 ms gives
        // 50.
        var fps = average > 0f ? 1000f / average : 0f;
        ImGui.Text($"{fps:0.0} frames per second");
        ImGui.Text($"frame {average:0.00} ms average, {max:0.00} ms slowest of the last 60");
        var count = _frames.CopyTo(_plot);
        // The check above matters because ImGui is handed a reference to the first element. The
        // scale's top is at least 34 ms, so small variations are not blown up; a slowest frame of
        // 50 ms raises it to 60.
        if (count > 0)
            ImGui.PlotLines("##frames", ref _plot[0], count, 0, "frame ms", 0f, MathF.Max(34f, max * 1.2f), new Vector2(ImGui.GetContentRegionAvail().X, 90f));
        var last = _renderer.LastFrame;
        ImGui.Separator();
        ImGui.Text($"3D scene  {_scene.Summary(60).Average:0.00} ms   ({last.Meshes} meshes, {last.Particles} particles, {last.Lines} lines, {last.Shadows} shadows)");
        ImGui.Text($"canvases  {_ui.Summary(60).Average:0.00} ms   ({last.Ui.Items} items, {last.Ui.Triangles} triangles, {last.Ui.Glyphs} glyphs)");
        ImGui.Text($"2D layers {_overlay.Summary(60).Average:0.00} ms");
        ImGui.Text($"console   {last.ConsoleMilliseconds:0.00} ms");
        ImGui.Text($"present   {last.PresentMilliseconds:0.00} ms");
        // A target of zero or less is shown as "vsync".
        ImGui.Text($"time scale {Host.Time.TimeScale:0.##}, target {(Host.Time.TargetFrameRate > 0 ? Host.Time.TargetFrameRate.ToString(System.Globalization.CultureInfo.InvariantCulture) : "vsync")}");
    }
}
