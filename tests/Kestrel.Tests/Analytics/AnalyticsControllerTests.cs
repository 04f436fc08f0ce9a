/*
 * Checks when analytics events reach two services: the engine's own, which gets reports at once,
 * and GameAnalytics, which has to wait until the handshake with the game server has given a player
 * id. Tests start the client through Harness against a local server, add a KesAnalyticsController,
 * let time pass and then read the services' in-memory events or their journals. Reports go through
 * static methods of the controller class, so a controller must exist before anything is reported.
 */
using System.Text.Json;
using Engine.Preferences;
using Engine.Scenes;
using Kestrel.Analytics;
using Kestrel.Analytics.Services;
using Kestrel.Backend;
using Kestrel.Tests.Backend.Testing;

namespace Kestrel.Tests.Analytics;

/// <summary>
/// Preferences, services and KesGm are static, so these tests share a collection, which keeps xUnit
/// from running them in parallel with other classes in it.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class AnalyticsControllerTests : ServerBackedTests
{

    private static KesAnalyticsController CreateController() =>
        new SceneObject("Analytics").AddComponent<KesAnalyticsController>();

    /// <summary>
    /// Turns each journal entry into "call detail", in journal order, so that one comparison covers
    /// both the calls and their sequence.
    /// </summary>
    private IReadOnlyList<string> GameAnalyticsCalls() =>
        ServiceJournal.Read(GameAnalyticsSdk.JournalFile).Select(e => e.GetProperty("call").GetString() + " " + Detail(e)).ToList();

    /// <summary>
    /// Prefers eventId over customId. An entry with neither gives an empty detail, which leaves a
    /// trailing space after the call name.
    /// </summary>
    private static string Detail(JsonElement entry) =>
        entry.TryGetProperty("eventId", out var id) ? id.GetString()! : entry.TryGetProperty("customId", out var custom) ? custom.ToString() : "";

    [Fact]
    public void FreshInstall_ReportsFirstOpenAfterTheHandshake_ToAStartedServiceIdentifiedByThePlayer()
    {
        Harness.StartController(Server.ClientSettings());
        var controller = CreateController();
        // Both connectors are there as soon as the component is added, before the handshake is
        // awaited.
        Assert.Equal([SupportedAnalyticsTools.EngineAnalytics, SupportedAnalyticsTools.GameAnalytics], controller.Connectors.Keys);
        Assert.True(Harness.Drive(() => KesGm.IsInitialized, 10));
        Harness.Run(0.5);

        var player = KesGm.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The order is the point: the custom id is set before Initialize, and the event follows
        // once the service is running.
        Assert.Equal(["SetCustomId " + player, "Initialize " + player, "NewDesignEvent FirstOpen"], GameAnalyticsCalls());
        Assert.Equal(["FirstOpen"], GameAnalyticsSdk.DesignEvents);
        Assert.Equal("FirstOpen", Assert.Single(EngineAnalyticsService.Events).Name);
        Assert.True(Harness.Log.Contains("[GameAnalytics] NewDesignEvent"));
        Assert.True(controller.SceneObject.PersistsAcrossLoads);
    }

    [Fact]
    public void ReportsBeforeTheHandshake_GoToTheEngineServiceAtOnce_AndWaitForTheDesignEventService()
    {
        // Set before the controller starts, so the handshake cannot succeed until the network
        // comes back below.
        Harness.Reachability.Current = NetworkReachability.NotReachable;
        Harness.StartController(Server.ClientSettings());
        CreateController();
        Harness.Run(1);

        KesAnalyticsController.Report("Level Started", 1f, new Dictionary<string, object?> { ["level"] = 3 });
        // Being the single event also shows that FirstOpen is still held back, as it waits for the
        // handshake.
        Assert.Equal("Level Started", Assert.Single(EngineAnalyticsService.Events).Name);
        Assert.Equal(3, EngineAnalyticsService.Events[0].Parameters["level"]);
        Assert.Empty(GameAnalyticsSdk.DesignEvents);
        Assert.False(GameAnalyticsSdk.IsInitialized);

        Harness.Reachability.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(Harness.Drive(() => GameAnalyticsSdk.DesignEvents.Count == 2, 10));
        // FirstOpen arrives first although the level was reported earlier. The parameter level = 3
        // becomes the suffix ":level_3".
        Assert.Equal(["FirstOpen", "Level Started:level_3"], GameAnalyticsSdk.DesignEvents);
        Assert.DoesNotContain(GameAnalyticsCalls(), call => call.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void FirstLevelCompleted_IsReportedOncePerInstall()
    {
        Harness.Boot(Server.ClientSettings());
        CreateController();

        KesAnalyticsController.ReportFirstLevelCompleted();
        KesAnalyticsController.ReportFirstLevelCompleted();
        // The flag is kept in Prefs, so it must hold across a restart and not just for the second
        // call in the same run.
        Harness.Restart();
        Harness.Boot(Server.ClientSettings());
        CreateController();
        KesAnalyticsController.ReportFirstLevelCompleted();
        Harness.Run(0.5);

        Assert.Equal(1, Prefs.GetInt(KesAnalyticsController.FirstLevelCompletedKey));
        // Counted in the journal, which still holds the event of the first run.
        Assert.Equal(1, ServiceJournal.Read(EngineAnalyticsService.JournalFile).Count(e => e.GetProperty("name").GetString() == "FirstLevelCompleted"));
        // The install is no longer new on the second start, so FirstOpen must not appear.
        Assert.DoesNotContain("FirstOpen", GameAnalyticsSdk.DesignEvents);
    }

    [Fact]
    public void OlderFirstLevelFlag_IsCarriedOver_SoTheEventIsNeverReported()
    {
        // Set before the controller is created, as it would be on a device that already carries
        // the older flag.
        Prefs.SetInt(KesAnalyticsController.LegacyFirstLevelCompletedKey, 1);
        Harness.Boot(Server.ClientSettings());
        CreateController();

        KesAnalyticsController.ReportFirstLevelCompleted();
        Harness.Run(0.5);

        // The old flag has been copied to the current key, which makes the report above count as
        // already done.
        Assert.Equal(1, Prefs.GetInt(KesAnalyticsController.FirstLevelCompletedKey));
        Assert.DoesNotContain(EngineAnalyticsService.Events, e => e.Name == "FirstLevelCompleted");
        Assert.True(Harness.Log.Contains("Replacing facebook level completed key."));
    }

    [Fact]
    public void ReportWithoutAController_IsDropped()
    {
        // With no controller the static call neither throws nor reaches the engine service.
        KesAnalyticsController.Report("Nobody Listens");
        Assert.Empty(EngineAnalyticsService.Events);
    }

    [Fact]
    public void HandshakeThatNeverSucceeds_LeavesTheDesignEventServiceUnstarted()
    {
        // The address and game are right and just the secret is wrong, so the server is reachable
        // but the handshake is refused.
        Harness.StartController(new KesGmSettings { TrackerUrl = Server.BaseUrl, GameId = LocalGmServer.GameId, SecretKey = "wrong" });
        CreateController();
        KesAnalyticsController.Report("Something");
        // Long enough for the handshake to end as Failed, which the first assertion relies on.
        Harness.Run(25);

        Assert.Equal(KesGm.InitializationStatus.Failed, KesGm.Status);
        Assert.False(GameAnalyticsSdk.IsInitialized);
        Assert.Empty(GameAnalyticsSdk.DesignEvents);
        // The engine service does not depend on the handshake, so "Something" arrives; FirstOpen
        // does not.
        Assert.Single(EngineAnalyticsService.Events);
    }
}
