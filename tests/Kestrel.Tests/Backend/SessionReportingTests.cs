using Engine.Preferences;
using GmServer.Configuration;
using GmServer.Protocol;
using Kestrel.Backend;
using Kestrel.Backend.Models;
using Kestrel.Tests.Backend.Testing;

namespace Kestrel.Tests.Backend;

[Collection(StaticStateCollection.Name)]
public sealed class SessionReportingTests : IAsyncLifetime
{
    private LocalGmServer _server = null!;
    private BackendHarness _harness = null!;
    private readonly List<int> _measured = [];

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

    private static KesGmSessionReporting Reporter => KesGm.Reporting!.SessionReporting;

    /// <summary>The backend's game settings choose the mode: the handshake's switches replace the game's own.</summary>
    private async Task UseLegacyServerAsync()
    {
        await _server.DisposeAsync();
        _server = await LocalGmServer.StartAsync(game => game.GameSettings!["legacyMarketingEnabled"] = true);
    }

    private void Boot()
    {
        _harness.StartController(_server.ClientSettings());
        Reporter.SecondsMeasured += _measured.Add;
        Assert.True(_harness.Drive(() => KesGmControllerBase.IsInitialized && KesGm.IsInitialized, 15));
    }

    private bool AllDelivered() =>
        !Reporter.IsReportInProgress
        && Reporter.SentSessionData == KesGmSessionReporting.EmptyJson
        && Reporter.UpdatedSessionDataKeyString.Length == 0
        && KesGmRequest.InFlightCount == 0;

    [Fact]
    public void FirstStart_SendsNothingAtTheHandshake_ThenARecordEveryThirtySeconds_AndConfirmsItsKey()
    {
        Boot();
        _harness.Settle();
        Assert.Equal(0, _server.Requests(ProtocolPaths.UpdateSessionData));

        _harness.Run(30.5);
        Assert.True(_harness.Drive(AllDelivered, 5));

        Assert.Equal(1, _server.Requests(ProtocolPaths.UpdateSessionData));
        Assert.Equal(1, _server.Requests(ProtocolPaths.UpdateSessionDataSuccess));
        var player = _server.Player(KesGm.PlayerId);
        Assert.Equal(1, player.SessionRecords);
        Assert.InRange(player.SessionSeconds, 29, 31);
        Assert.Equal(_measured.Sum(), player.SessionSeconds);
        Assert.Equal(0, _server.Totals().UnconfirmedRecords);
        Assert.Equal(0, Reporter.Duration);

        _harness.Run(30);
        Assert.True(_harness.Drive(AllDelivered, 5));
        Assert.Equal(2, _server.Player(KesGm.PlayerId).SessionRecords);
    }

    [Fact]
    public void FailedPosts_KeepTheirRecords_WhichGoAgainWithLaterOnes_UntilTheBackendTakesThem()
    {
        _server.SetFaults(LocalGmServer.Faults(ProtocolPaths.UpdateSessionData, "Status500", "Abort", "LostResponse", "None"));
        Boot();
        _harness.Settle();

        _harness.Run(30.5);
        Assert.True(_harness.Drive(() => _server.Requests(ProtocolPaths.UpdateSessionData) == 1 && !Reporter.IsReportInProgress, 5));
        Assert.Contains("\"d\":", Reporter.SentSessionData);
        Assert.True(_harness.Log.Contains("ReportSessionForNewMarketing FAILED!\nresponseCode: 500"));

        _harness.Run(2);
        _harness.Host.NotifyFocus(false);
        Assert.True(_harness.Drive(() => _server.Requests(ProtocolPaths.UpdateSessionData) == 2 && !Reporter.IsReportInProgress, 5));
        Assert.Equal(2, Json.Deserialize(Reporter.SentSessionData) is Dictionary<string, object?> map ? ((List<object?>)map["impressionDataList"]!).Count : -1);
        _harness.Host.NotifyFocus(true);

        Assert.True(_harness.Drive(AllDelivered, 60));

        Assert.Equal(4, _server.Requests(ProtocolPaths.UpdateSessionData));
        var totals = _server.Totals();
        Assert.Equal(2, totals.SessionRecords);
        Assert.Equal(2, totals.RepeatedRecords);
        Assert.Equal(_measured.Sum(), totals.SessionSeconds);
        Assert.Equal(0, totals.UnconfirmedRecords);
    }

    [Fact]
    public void UnsentRecordsAndSeconds_SurviveARestart_AndGoOutAfterTheNextHandshake()
    {
        _server.SetFaults(new FaultConfig
        {
            Endpoints = { [ProtocolPaths.UpdateSessionData] = new EndpointFaultConfig { Script = ["Status503"], RepeatScript = true } },
        });
        Boot();
        _harness.Run(12);
        _harness.Host.NotifyFocus(false);
        Assert.True(_harness.Drive(() => _server.Requests(ProtocolPaths.UpdateSessionData) == 1 && !Reporter.IsReportInProgress, 5));
        _harness.Settle();

        _harness.Restart();
        _harness.Reachability.Current = NetworkReachability.NotReachable;
        _harness.StartController(_server.ClientSettings());
        Reporter.SecondsMeasured += _measured.Add;
        Assert.True(_harness.Drive(() => KesGmControllerBase.IsInitialized, 5));
        _harness.Run(7);
        _harness.Host.NotifyFocus(false);
        Assert.Equal(7, Reporter.Duration);

        _harness.Restart();
        _server.SetFaults(new FaultConfig());
        _harness.Reachability.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        Boot();
        Assert.True(_harness.Drive(AllDelivered, 10));

        var player = _server.Player(KesGm.PlayerId);
        Assert.Equal(2, player.SessionRecords);
        Assert.Equal(19, player.SessionSeconds);
        Assert.Equal(_measured.Sum(), player.SessionSeconds);
    }

    [Fact]
    public void RecordsMadeWithinOneSecond_GetKeysOfTheirOwn_SoTheBackendKeepsBoth()
    {
        Boot();
        _harness.Settle();

        _harness.Run(3);
        _harness.Host.NotifyFocus(false);
        Assert.True(_harness.Drive(AllDelivered, 5));
        _harness.Host.NotifyFocus(true);
        _harness.Run(0.6);
        _harness.Host.NotifyFocus(false);
        Assert.True(_harness.Drive(AllDelivered, 5));

        var totals = _server.Totals();
        Assert.Equal(2, totals.SessionRecords);
        Assert.Equal(4, totals.SessionSeconds);
        Assert.Equal(0, totals.RepeatedRecords);
    }

    [Fact]
    public void TimeOutOfFocus_IsNotCounted_EvenWhenTheIntervalComesMeanwhile()
    {
        Boot();
        _harness.Settle();

        _harness.Run(10);
        _harness.Host.NotifyFocus(false);
        _harness.Run(40);
        _harness.Host.NotifyFocus(true);
        _harness.Run(10);
        _harness.Host.NotifyFocus(false);
        _harness.Host.NotifyPause(true);
        Assert.True(_harness.Drive(AllDelivered, 5));

        Assert.Equal(20, _server.Player(KesGm.PlayerId).SessionSeconds);
        Assert.Equal([10, 10], _measured);
    }

    [Fact]
    public void KeysAcceptedWhileAConfirmationIsUnderWay_AreConfirmedToo()
    {
        _server.SetFaults(new FaultConfig
        {
            Endpoints = { [ProtocolPaths.UpdateSessionDataSuccess] = new EndpointFaultConfig { Script = ["Delay"], DelayMilliseconds = 1500 } },
        });
        Boot();
        _harness.Settle();

        _harness.Run(3);
        _harness.Host.NotifyFocus(false);
        Assert.True(_harness.Drive(() => _server.Requests(ProtocolPaths.UpdateSessionDataSuccess) == 1, 5));
        _harness.Host.NotifyFocus(true);
        _harness.Run(2);
        _harness.Host.NotifyFocus(false);
        Assert.True(_harness.Drive(AllDelivered, 20));

        Assert.Equal(2, _server.Requests(ProtocolPaths.UpdateSessionDataSuccess));
        Assert.Equal(0, _server.Totals().UnconfirmedRecords);
    }

    [Fact]
    public void KeysLeftUnconfirmed_AreConfirmedAtTheNextStart()
    {
        _server.SetFaults(new FaultConfig
        {
            Endpoints = { [ProtocolPaths.UpdateSessionDataSuccess] = new EndpointFaultConfig { Script = ["Status503"], RepeatScript = true } },
        });
        Boot();
        _harness.Settle();
        _harness.Run(3);
        _harness.Host.NotifyFocus(false);
        Assert.True(_harness.Drive(() => _server.Requests(ProtocolPaths.UpdateSessionDataSuccess) == 1 && !Reporter.IsReportInProgress, 5));
        Assert.NotEqual(string.Empty, Reporter.UpdatedSessionDataKeyString);
        _harness.Settle();

        _harness.Restart();
        _server.SetFaults(new FaultConfig());
        Boot();

        Assert.True(_harness.Drive(AllDelivered, 5));
        Assert.Equal(0, _server.Totals().UnconfirmedRecords);
    }

    [Theory]
    [InlineData(95.5, 96)]
    [InlineData(94.5, 94)]
    public async Task LegacyMode_PostsTheRoundedSecondsOnceWhenGoingToTheBackground(double foreground, int expected)
    {
        await UseLegacyServerAsync();
        Boot();
        Assert.True(KesGm.GameSettings.LegacyMarketingEnabled);
        _harness.Settle();
        Reporter.SaveAdWatched(AdFormat.Banner);
        Reporter.SaveAdWatched(AdFormat.RewardedVideo);

        _harness.Host.RunFor(foreground, 0.5);
        _harness.Host.NotifyFocus(false);
        _harness.Host.NotifyPause(true);
        Assert.True(_harness.Drive(() => _server.Player(KesGm.PlayerId).LegacyReports == 1 && KesGmRequest.InFlightCount == 0, 5));
        _harness.Run(40);

        var player = _server.Player(KesGm.PlayerId);
        Assert.Equal(1, player.LegacyReports);
        Assert.Equal(expected, player.LegacySeconds);
        Assert.Equal(0, _server.Requests(ProtocolPaths.UpdateSessionData));
        Assert.Equal(0, Reporter.Duration);
        Assert.Equal(0, Reporter.BannerCountInCurrentSession);
        Assert.Equal(KesGmSessionReporting.EmptyJson, Reporter.RawImpressionData);
    }

    [Fact]
    public async Task LegacyReportThatFails_PutsItsSecondsBackForTheNextOne()
    {
        await UseLegacyServerAsync();
        _server.SetFaults(LocalGmServer.Faults(ProtocolPaths.UpdateSession, "Status503"));
        Boot();
        _harness.Settle();

        _harness.Run(5);
        _harness.Host.NotifyFocus(false);
        Assert.True(_harness.Drive(() => _server.Requests(ProtocolPaths.UpdateSession) == 1 && KesGmRequest.InFlightCount == 0, 5));
        _harness.Run(0.1);
        Assert.Equal(5, Reporter.Duration);
        _harness.Host.NotifyFocus(true);
        _harness.Run(3);
        _harness.Host.NotifyFocus(false);
        Assert.True(_harness.Drive(() => _server.Player(KesGm.PlayerId).LegacyReports == 1 && KesGmRequest.InFlightCount == 0, 5));

        Assert.Equal(8, _server.Player(KesGm.PlayerId).LegacySeconds);
        Assert.Equal(0, Reporter.Duration);
    }

    [Fact]
    public void SecondsBeforeTheHandshake_WaitInTheStore()
    {
        _harness.Reachability.Current = NetworkReachability.NotReachable;
        _harness.StartController(_server.ClientSettings());
        Assert.True(_harness.Drive(() => KesGmControllerBase.IsInitialized, 5));

        _harness.Run(4);
        _harness.Host.NotifyFocus(false);

        Assert.Equal(4, Prefs.GetInt(KesGmSessionReporting.DurationKey));
        Assert.Equal(KesGmSessionReporting.EmptyJson, Reporter.SentSessionData);
    }
}
