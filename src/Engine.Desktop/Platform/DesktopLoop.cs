using Engine.Hosting;
using Engine.Logging;

namespace Engine.Desktop.Platform;

/// <summary>Runs the host's frames in the window until the window closes or the application quits.</summary>
public static class DesktopLoop
{
    /// <remarks>
    /// Each pass: a closed window raises the host's quit notification (once, through <see cref="EngineHost.Quit"/>)
    /// and ends the loop; a quit asked for by the game ends it too; otherwise the window's changes are passed on and
    /// one frame runs on the host's clock. The caller disposes the window afterwards.
    /// </remarks>
    public static LoopEnd Run(EngineHost host, DesktopWindow window)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(window);
        while (true)
        {
            if (window.CloseRequested)
            {
                PlatformLog.Info("Window closed.");
                host.Quit();
                return LoopEnd.WindowClosed;
            }
            if (host.QuitRequested)
                return LoopEnd.QuitRequested;
            RunFrame(host, window);
        }
    }

    /// <summary>Runs one frame in the window: its changes since the last frame are passed on, then the host's frame runs
    /// on the host's clock.</summary>
    /// <remarks>A frame drawn before <see cref="Run"/> starts (the first picture while the rest of start-up goes on).</remarks>
    public static void RunFrame(EngineHost host, DesktopWindow window)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(window);
        window.ApplyFrameRate(host.Time.TargetFrameRate);
        window.SyncState(host);
        host.Tick();
    }
}

/// <summary>Why the desktop loop ended.</summary>
public enum LoopEnd
{
    WindowClosed,
    QuitRequested,
}
