using Engine.Console;
using Engine.Logging;
using Engine.Platform;
using Engine.Preferences;

namespace Game.Flow;

public sealed partial class SROptions
{
    /// <summary>Deletes every stored preference (the player record and the backend's keys alike) and quits.</summary>
    [DebugOption("ClearPlayerPrefs", Category = DeviceOptionsCategory)]
    public void ClearPlayerPrefs() => WipeAndQuit();

    private static void WipeAndQuit()
    {
        if (Prefs.Current is null)
        {
            PlatformLog.Error("[SROptions]: no preferences store is open; nothing was deleted.");
            return;
        }
        // Quit first: its handlers save the player record and the backend's state, which must not outlive the wipe.
        Application.Quit();
        Prefs.DeleteAll();
        PlatformLog.Info("[SROptions]: every stored preference was deleted; the application quits.");
    }
}
