using Engine.Console;
using Engine.Desktop.Rendering;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Desktop.Console;

/// <summary>The engine's own console options: time, frame rate, shadows and a screenshot.</summary>
[DebugCategory("Engine", SortOrder = -100)]
public sealed class EngineOptions
{
    private readonly EngineHost _host;
    private readonly ScreenshotHotkey? _screenshots;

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

    [DebugOption("Save screenshot", SortOrder = 10)]
    public void SaveScreenshot() => _screenshots?.Save();

    private RenderSettings Settings => _host.GetOrAddSystem<RenderSettings>();
}
