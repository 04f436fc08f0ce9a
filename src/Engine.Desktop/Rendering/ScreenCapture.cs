/*
 * Queues screenshot requests and serves them all from one read of the frame: Request checks and
 * stores a path with its callback, and CaptureIfRequested later writes one file per request and
 * reports each result.
 */
using Engine.Logging;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>Saves the drawn frame as PNG files when asked, just before the frame is presented.</summary>
internal sealed class ScreenCapture
{
    private readonly List<(string Path, Action<string, bool>? Done)> _pending = new();

    public bool HasPending => _pending.Count > 0;

    public void Request(string path, Action<string, bool>? done)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"A screenshot is saved as PNG; '{path}' does not end in .png.", nameof(path));
        // Resolved now, so a relative path keeps its meaning if the current directory changes
        // before the capture.
        _pending.Add((Path.GetFullPath(path), done));
    }

    /// <summary>Reads the back buffer once and writes every requested file; call before the frame is presented.</summary>
    public void CaptureIfRequested()
    {
        if (_pending.Count == 0)
            return;
        // Shapes still waiting in rlgl's batch are not in the back buffer yet and would be missing
        // from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // Copied and cleared before callbacks run, so one that calls Request again queues for the
        // next capture without disturbing this loop.
        var requests = _pending.ToArray();
        _pending.Clear();
        try
        {
            foreach (var (path, done) in requests)
            {
                var saved = Save(image, path);
                if (saved)
                    PlatformLog.Info($"Screenshot saved: {path}");
                else
                    PlatformLog.Error($"Could not save the screenshot '{path}'.");
                done?.Invoke(path, saved);
            }
        }
        finally
        {
            // The pixels are unmanaged memory, so they are freed even when a callback throws.
            Raylib.UnloadImage(image);
        }
    }

    private static bool Save(Image image, string path)
    {
        try
        {
            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory))
                Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"Could not make the folder for '{path}': {e.Message}");
            return false;
        }
        return Raylib.ExportImage(image, path);
    }
}
