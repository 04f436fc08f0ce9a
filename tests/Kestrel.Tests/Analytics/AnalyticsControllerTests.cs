using System.Text.Json;
using Engine.Preferences;
using Engine.Scenes;
using Kestrel.Analytics;
using Kestrel.Analytics.Services;
using Kestrel.Backend;
using Kestrel.Tests.Backend.Testing;

namespace Kestrel.Tests.Analytics;

[Collection(StaticStateCollection.Name)]
public sealed class AnalyticsControllerTests : IAsyncLifetime
{
    private LocalGmServer _server = null!;
    private BackendHarness _harness = null!;

    public async Task InitializeAsync()
    {
        _server = await LocalGmServer.StartAsync();
        _harness = new BackendHarness();
    }

    public async Task DisposeAsync()
    {
        _harness.Dispose();
        await _server.DisposeAsync();
    }

    private static KesAnalyticsController CreateController() =>
        new SceneObject("Analytics").AddComponent<KesAnalyticsController>();

    private IReadOnlyList<string> GameAnalyticsCalls() =>
        ServiceJournal.Read(GameAnalyticsSdk.JournalFile).Select(e => e.GetProperty("call").GetString() + " " + Detail(e)).ToList();

    private static string Detail(JsonElement entry) =>
        entry.TryGetProperty("eventId", out var id) ? id.GetString()! : entry.TryGetProperty("customId", out var custom) ? custom.ToString() : "";

    [Fact]
    public void FreshInstall_ReportsFirstOpenAfterTheHandshake_ToAStartedServiceIdentifiedByThePlayer()
    {
        _harness.StartController(_server.ClientSettings());
        var controller = CreateController();
        Assert.Equal([SupportedAnalyticsTools.EngineAnalytics, SupportedAnalyticsTools.GameAnalytics], controller.Connectors.Keys);
        Assert.True(_harness.Drive(() => KesGm.IsInitialized, 10));
        _harness.Run(0.5);

        var player = KesGm.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(["SetCustomId " + player, "Initialize " + player, "NewDesignEvent FirstOpen"], GameAnalyticsCalls());
        Assert.Equal(["FirstOpen"], GameAnalyticsSdk.DesignEvents);
        Assert.Equal("FirstOpen", Assert.Single(EngineAnalyticsService.Events).Name);
        Assert.True(_harness.Log.Contains("[GameAnalytics] NewDesignEvent"));
        Assert.True(controller.SceneObject.PersistsAcrossLoads);
    }

    [Fact]
    public void ReportsBeforeTheHandshake_GoToTheEngineServiceAtOnce_AndWaitForTheDesignEventService()
    {
        _harness.Reachability.Current = NetworkReachability.NotReachable;
        _harness.StartController(_server.ClientSettings());
        CreateController();
        _harness.Run(1);

        KesAnalyticsController.Report("Level Started", 1f, new Dictionary<string, object?> { ["level"] = 3 });
        Assert.Equal("Level Started", Assert.Single(EngineAnalyticsService.Events).Name);
        Assert.Equal(3, EngineAnalyticsService.Events[0].Parameters["level"]);
        Assert.Empty(GameAnalyticsSdk.DesignEvents);
        Assert.False(GameAnalyticsSdk.IsInitialized);

        _harness.Reachability.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(_harness.Drive(() => GameAnalyticsSdk.DesignEvents.Count == 2, 10));
        Assert.Equal(["FirstOpen", "Level Started:level_3"], GameAnalyticsSdk.DesignEvents);
        Assert.DoesNotContain(GameAnalyticsCalls(), call => call.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void FirstLevelCompleted_IsReportedOncePerInstall()
    {
        _harness.Boot(_server.ClientSettings());
        CreateController();

        KesAnalyticsController.ReportFirstLevelCompleted();
        KesAnalyticsController.ReportFirstLevelCompleted();
        _harness.Restart();
        _harness.Boot(_server.ClientSettings());
        CreateController();
        KesAnalyticsController.ReportFirstLevelCompleted();
        _harness.Run(0.5);

        Assert.Equal(1, Prefs.GetInt(KesAnalyticsController.FirstLevelCompletedKey));
        Assert.Equal(1, ServiceJournal.Read(EngineAnalyticsService.JournalFile).Count(e => e.GetProperty("name").GetString() == "FirstLevelCompleted"));
        Assert.DoesNotContain("FirstOpen", GameAnalyticsSdk.DesignEvents);
    }

    [Fact]
    public void OlderFirstLevelFlag_IsCarriedOver_SoTheEventIsNeverReported()
    {
        Prefs.SetInt(KesAnalyticsController.LegacyFirstLevelCompletedKey, 1);
        _harness.Boot(_server.ClientSettings());
        CreateController();

        KesAnalyticsController.ReportFirstLevelCompleted();
        _harness.Run(0.5);

        Assert.Equal(1, Prefs.GetInt(KesAnalyticsController.FirstLevelCompletedKey));
        Assert.DoesNotContain(EngineAnalyticsService.Events, e => e.Name == "FirstLevelCompleted");
        Assert.True(_harness.Log.Contains("Replacing facebook level completed key."));
    }

    [Fact]
    public void ReportWithoutAController_IsDropped()
    {
        KesAnalyticsController.Report("Nobody Listens");
        Assert.Empty(EngineAnalyticsService.Events);
    }

    [Fact]
    public void HandshakeThatNeverSucceeds_LeavesTheDesignEventServiceUnstarted()
    {
        _harness.StartController(new KesGmSettings { TrackerUrl = _server.BaseUrl, GameId = LocalGmServer.GameId, SecretKey = "wrong" });
        CreateController();
        KesAnalyticsController.Report("Something");
        _harness.Run(25);

        Assert.Equal(KesGm.InitializationStatus.Failed, KesGm.Status);
        Assert.False(GameAnalyticsSdk.IsInitialized);
        Assert.Empty(GameAnalyticsSdk.DesignEvents);
        Assert.Single(EngineAnalyticsService.Events);
    }
}
