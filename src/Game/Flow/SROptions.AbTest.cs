using Engine.Console;
using Engine.Logging;
using Kestrel.Backend;

namespace Game.Flow;

public sealed partial class SROptions
{
    /// <summary>The backend config's A/B test id (0 before the backend client has started).</summary>
    [DebugOption("ABTestId", Category = AbTestCategory, SortOrder = 4)]
    public int ABTestId
    {
        get => KesGm.Config?.AbTestId ?? 0;
        set
        {
            if (RequireConfig() is { } config)
                Change(config.AbTestId, value, v => config.AbTestId = v);
        }
    }

    /// <summary>The backend config's A/B test group (0 before the backend client has started).</summary>
    [DebugOption("ABTestGroup", Category = AbTestCategory, SortOrder = 5)]
    public int ABTestGroup
    {
        get => KesGm.Config?.AbTestGroup ?? 0;
        set
        {
            if (RequireConfig() is { } config)
                Change(config.AbTestGroup, value, v => config.AbTestGroup = v);
        }
    }

    /// <summary>Reports the config's id and group as the player's A/B test attributes; once the backend accepts them,
    /// wipes the stored preferences and quits, so the next start runs as a new install under that assignment.</summary>
    /// <remarks>A refused or failed report leaves everything as it was (the backend client logs the failure).</remarks>
    [DebugOption("Update AbTest", Category = AbTestCategory, SortOrder = 6)]
    public void UpdateAbTest() => SendAbTest(ABTestId, ABTestGroup);

    /// <summary>The same as <see cref="UpdateAbTest"/> with id 0 and group 0.</summary>
    [DebugOption("Clear AbTest", Category = AbTestCategory, SortOrder = 7)]
    public void ClearAbTest() => SendAbTest(0, 0);

    private static void SendAbTest(int abTestId, int abTestGroup)
    {
        if (KesGm.Reporting is not { } reporting)
        {
            PlatformLog.Warning("[SROptions]: the backend client has not started; the A/B test assignment is not sent.");
            return;
        }
        reporting.UpdateAbTestAttributes(abTestId, abTestGroup, success =>
        {
            if (success)
                WipeAndQuit();
        });
    }

    private static KesGmConfig? RequireConfig()
    {
        var config = KesGm.Config;
        if (config is null)
            PlatformLog.Warning("[SROptions]: the backend client has not started; there is no A/B test assignment to change.");
        return config;
    }
}
