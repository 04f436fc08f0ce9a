using System.Globalization;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Desktop.Rendering;

/// <summary>F12 saves the frame as a PNG in <see cref="Folder"/> (beside the log), named by the UTC time.</summary>
public sealed class ScreenshotHotkey : EngineSystem
{
    private readonly DesktopRenderer _renderer;

    public ScreenshotHotkey(DesktopRenderer renderer, string folder)
    {
        _renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>Saves the frame being drawn; returns the file it goes to.</summary>
    public string Save()
    {
        var stamp = Host.WallClock.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(Folder, $"screenshot-{stamp}.png");
        _renderer.RequestScreenshot(path);
        return path;
    }

    protected override void ProcessInput()
    {
        if (Host.Input.GetKeyDown(Key.F12))
            Save();
    }
}
