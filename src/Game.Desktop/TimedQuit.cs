using Engine.Hosting;
using Engine.Platform;

namespace Game.Desktop;

/// <summary>Quits through <see cref="Application.Quit"/> after a number of real seconds, as a game's quit button would.</summary>
internal sealed class TimedQuit(double after) : EngineSystem
{
    protected override void PostAnimation()
    {
        if (!Host.QuitRequested && Host.Time.RealtimeSinceStartup >= after)
            Application.Quit();
    }
}
