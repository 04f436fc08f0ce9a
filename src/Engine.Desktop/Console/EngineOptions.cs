/*
 * Exposes live engine state as annotated properties and one method that a debug console can show
 * and edit. Most values are not stored here: getters and setters pass straight through to the
 * host's clock and to the render settings system, so changes made elsewhere show up too. Only the
 * note text is kept locally, and setting it also writes to the log.
 */
using Engine.Console;
using Engine.Desktop.Rendering;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;

namespace Engine.Desktop.Console;

/// <summary>The engine's own console options: time, frame rate, shadows, a screenshot and a note for the log.</summary>
[DebugCategory("Engine", SortOrder = -100)]
public sealed class EngineOptions
{
    private readonly EngineHost _host;
    private readonly ScreenshotHotkey? _screenshots;
    private string _note = string.Empty;

    public EngineOptions(EngineHost host, ScreenshotHotkey? screenshots = null)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _screenshots = screenshots;
    }

    [DebugOption(SortOrder = 0, ReadOnly = true)]
    public int Frame => (int)_host.Time.FrameCount;

    [DebugOption(Min = 0, Max = 4, SortOrder = 1, Tooltip = "Scaled game time per real second")]
    public float TimeScale
    {
        get => _host.Time.TimeScale;
        set => _host.Time.TimeScale = value;
    }

    [DebugOption(Min = -1, Max = 240, SortOrder = 2, Tooltip = "-1 runs as fast as vertical sync allows")]
    public int TargetFrameRate
    {
        get => _host.Time.TargetFrameRate;
        // Zero lies inside the slider's range but is stored as -1, so dragging 240 down to 0 reads
        // back as -1. DesktopLoop.RunFrame hands the stored value to the window before each tick.
        set => _host.Time.TargetFrameRate = value == 0 ? -1 : value;
    }

    [DebugOption(SortOrder = 3)]
    public bool Shadows
    {
        get => Settings.Shadows;
        set => Settings.Shadows = value;
    }

    [DebugOption(Min = 0, Max = 1, SortOrder = 4)]
    public float ShadowStrength
    {
        get => Settings.ShadowStrength;
        set => Settings.ShadowStrength = value;
    }

    /// <summary>
    /// Does nothing when the constructor was given no screenshot hotkey.
    /// </summary>
    [DebugOption("Save screenshot", SortOrder = 10)]
    public void SaveScreenshot() => _screenshots?.Save();

    /// <summary>A line for the log, to mark a moment while testing by hand.</summary>
    [DebugOption("Log note", SortOrder = 11, Tooltip = "Written to the log when entered")]
    public string Note
    {
        get => _note;
        set
        {
            // Stored even when blank, so the field can be cleared without adding a log line.
            _note = value;
            if (!string.IsNullOrWhiteSpace(value))
                PlatformLog.Info($"Console note: {value}");
        }
    }

    /// <summary>
    /// Looked up on each access, so the shadow options follow the instance the host currently
    /// holds.
    /// </summary>
    private RenderSettings Settings => _host.GetOrAddSystem<RenderSettings>();
}
