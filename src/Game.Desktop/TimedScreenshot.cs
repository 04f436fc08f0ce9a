using Engine.Desktop.Rendering;
using Engine.Hosting;

namespace Game.Desktop;

/// <summary>Saves one screenshot once <see cref="_after"/> real seconds have passed, then quits (exit code 1 if it failed).</summary>
internal sealed class TimedScreenshot(DesktopRenderer renderer, string path, double after, SessionOutcome outcome) : EngineSystem
{
    private readonly double _after = after;
    private bool _requested;

    protected override void PostAnimation()
    {
        if (_requested || Host.Time.RealtimeSinceStartup < _after)
            return;
        _requested = true;
        renderer.RequestScreenshot(path, (_, saved) =>
        {
            if (!saved)
                outcome.ExitCode = 1;
            Host.Quit();
        });
    }
}
