/*
 * Checks that foreground seconds reach the backend exactly once, whatever fails on the way. In the
 * normal mode the reporter turns measured seconds into keyed records, posts them, and then
 * confirms the accepted keys with a second request; in the legacy mode it posts a plain number of
 * seconds. Tests move the harness's clock, change focus or quit to cause a measurement, and script
 * server faults to break a chosen step. They then compare the server's totals with the seconds the
 * reporter announced. Duration, the unacknowledged records and the unconfirmed keys are stored, so
 * a restart resumes from them.
 */
using Engine.Preferences;
using GmServer.Configuration;
using GmServer.Protocol;
using Kestrel.Backend;
using Kestrel.Backend.Models;
using Kestrel.Tests.Backend.Testing;

namespace Kestrel.Tests.Backend;

[Collection(StaticStateCollection.Name)]
public sealed class SessionReportingTests : ServerBackedTests
{
    /// <summary>
    /// Collects what the reporter announced over all the starts within one test, so the sum can be
    /// compared with the server's total even after a restart.
    /// </summary>
    private readonly List<int> _measured = [];

    /// <summary>
    /// A restart brings a new reporter, so tests read it through this property and subscribe to its
    /// events again after each start.
    /// </summary>
    private static KesGmSessionReporting Reporter => KesGm.Reporting!.SessionReporting;

    /// <summary>The backend's game settings choose the mode: the handshake's switches replace the game's own.</summary>
    private async Task UseLegacyServerAsync()
    {
        // The mode comes from the server's game settings, so the server is replaced, and this must
        // happen before the client starts and shakes hands.
        await Server.DisposeAsync();
        Server = await LocalGmServer.StartAsync(game => game.GameSettings!["legacyMarketingEnabled"] = true);
    }

    /// <summary>
    /// Subscribes before the first frame is driven, so no measurement is missed, and returns only
    /// when both the controller and the handshake are ready. It therefore cannot be used without a
    /// network.
    /// </summary>
    private void Boot()
    {
        Harness.StartController(Server.ClientSettings());
        Reporter.SecondsMeasured += _measured.Add;
        // Frames of a binary fraction of a second keep the clock exact, so a stretch of 94.5 s measures exactly that.
        Assert.True(Harness.Drive(() => KesGmControllerBase.IsInitialized && KesGm.IsInitialized, 15, 1.0 / 64));
    }

    /// <summary>
    /// Delivery has two stages: no record may still await acceptance, and no accepted key may still
    /// await confirmation. Seconds measured but not yet made into a record are not covered; tests
    /// read Duration for those.
    /// </summary>
    private bool AllDelivered() =>
        !Reporter.IsReportInProgress
        && Reporter.SentSessionData == KesGmSessionReporting.EmptyJson
        && Reporter.UpdatedSessionDataKeyString.Length == 0
        && KesGmRequest.InFlightCount == 0;

    [Fact]
    public void FirstStart_SendsNothingAtTheHandshake_ThenARecordEveryThirtySeconds_AndConfirmsItsKey()
    {
        Boot();
        Harness.Settle();
        // A new install has no earlier seconds to report, so the handshake alone causes no post.
        Assert.Equal(0, Server.Requests(ProtocolPaths.UpdateSessionData));

        // Just past the thirty-second interval, so exactly one record is due.
        Harness.Run(30.5);
        Assert.True(Harness.Drive(AllDelivered, 5));

        Assert.Equal(1, Server.Requests(ProtocolPaths.UpdateSessionData));
        Assert.Equal(1, Server.Requests(ProtocolPaths.UpdateSessionDataSuccess));
        var player = Server.Player(KesGm.PlayerId);
        Assert.Equal(1, player.SessionRecords);
        Assert.InRange(player.SessionSeconds, 29, 31);
        Assert.Equal(_measured.Sum(), player.SessionSeconds);
        Assert.Equal(0, Server.Totals().UnconfirmedRecords);
        Assert.Equal(0, Reporter.Duration);

        Harness.Run(30);
        Assert.True(Harness.Drive(AllDelivered, 5));
        Assert.Equal(2, Server.Player(KesGm.PlayerId).SessionRecords);
    }

    /// <summary>
    /// The four posts carry one, two, two and two records. The third is stored but its answer is
    /// lost, so the client sends both again; the server recognises their keys and counts them as
    /// two repeats without adding their seconds.
    /// </summary>
    [Fact]
    public void FailedPosts_KeepTheirRecords_WhichGoAgainWithLaterOnes_UntilTheBackendTakesThem()
    {
        Server.SetFaults(LocalGmServer.Faults(ProtocolPaths.UpdateSessionData, "Status500", "Abort", "LostResponse", "None"));
        Boot();
        Harness.Settle();

        Harness.Run(30.5);
        Assert.True(Harness.Drive(() => Server.Requests(ProtocolPaths.UpdateSessionData) == 1 && !Reporter.IsReportInProgress, 5));
        Assert.Contains("\"d\":", Reporter.SentSessionData);
        Assert.True(Harness.Log.Contains("ReportSessionForNewMarketing FAILED!\nresponseCode: 500"));

        // Two seconds is well short of the retry delay, so the second post comes from losing focus
        // and carries the new record along with the failed one.
        Harness.Run(2);
        Harness.Host.NotifyFocus(false);
        Assert.True(Harness.Drive(() => Server.Requests(ProtocolPaths.UpdateSessionData) == 2 && !Reporter.IsReportInProgress, 5));
        // If the text is not a JSON object the count becomes -1, which fails the comparison
        // instead of throwing.
        Assert.Equal(2, Json.Deserialize(Reporter.SentSessionData) is Dictionary<string, object?> map ? ((List<object?>)map["impressionDataList"]!).Count : -1);
        Harness.Host.NotifyFocus(true);

        Assert.True(Harness.Drive(AllDelivered, 60));

        Assert.Equal(4, Server.Requests(ProtocolPaths.UpdateSessionData));
        var totals = Server.Totals();
        Assert.Equal(2, totals.SessionRecords);
        Assert.Equal(2, totals.RepeatedRecords);
        Assert.Equal(_measured.Sum(), totals.SessionSeconds);
        Assert.Equal(0, totals.UnconfirmedRecords);
    }

    [Fact]
    public void UnsentRecordsAndSeconds_SurviveARestart_AndGoOutAfterTheNextHandshake()
    {
        Server.SetFaults(new FaultConfig
        {
            Endpoints = { [ProtocolPaths.UpdateSessionData] = new EndpointFaultConfig { Script = ["Status503"], RepeatScript = true } },
        });
        Boot();
        Harness.Run(12);
        Harness.Host.NotifyFocus(false);
        Assert.True(Harness.Drive(() => Server.Requests(ProtocolPaths.UpdateSessionData) == 1 && !Reporter.IsReportInProgress, 5));
        Harness.Settle();

        Harness.Restart();
        Harness.Reachability.Current = NetworkReachability.NotReachable;
        Harness.StartController(Server.ClientSettings());
        // Subscribed by hand because Boot would wait for a handshake that cannot happen without a
        // network.
        Reporter.SecondsMeasured += _measured.Add;
        Assert.True(Harness.Drive(() => KesGmControllerBase.IsInitialized, 5));
        Harness.Run(7);
        Harness.Host.NotifyFocus(false);
        // Without a handshake the seconds stay in Duration and are not made into a record yet.
        Assert.Equal(7, Reporter.Duration);

        Harness.Restart();
        Server.SetFaults(new FaultConfig());
        Harness.Reachability.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        Boot();
        Assert.True(Harness.Drive(AllDelivered, 10));

        var player = Server.Player(KesGm.PlayerId);
        Assert.Equal(2, player.SessionRecords);
        // The 12 seconds of the rejected record plus the 7 that waited in Duration, sent as two
        // separate records.
        Assert.Equal(19, player.SessionSeconds);
        Assert.Equal(_measured.Sum(), player.SessionSeconds);
    }

    [Fact]
    public void Quit_KeepsTheSecondsSinceTheLastReport_AndTheNextStartReportsThem()
    {
        Boot();
        Harness.Settle();
        Harness.Run(30.5);
        Assert.True(Harness.Drive(AllDelivered, 5));
        Harness.Run(11.8);

        Harness.Host.Quit();
        // Quitting measures the stretch since the last report and rounds it, so 11.8 seconds and
        // any frames spent on delivery become 12.
        Assert.Equal(12, Reporter.Duration);
        Harness.Restart();
        Boot();
        Assert.True(Harness.Drive(AllDelivered, 10));

        var player = Server.Player(KesGm.PlayerId);
        Assert.Equal(2, player.SessionRecords);
        Assert.Equal(_measured.Sum(), player.SessionSeconds);
        Assert.InRange(player.SessionSeconds, 42, 43);
    }

    /// <summary>
    /// Runs once for the record post and once for the confirmation, since either can fail and both
    /// must wait the same time.
    /// </summary>
    [Theory]
    [InlineData(ProtocolPaths.UpdateSessionData)]
    [InlineData(ProtocolPaths.UpdateSessionDataSuccess)]
    public void FailedPost_IsRetriedTenSecondsOfRealTimeLater_ToTheFrame(string path)
    {
        // A frame length that adds up exactly, and a slowed game clock: the retry waits real time, not game time.
        const double Frame = 0.125;
        Server.SetFaults(LocalGmServer.Faults(path, "Status503"));
        var posts = new List<double>();
        // Notes the clock at each post to the path under test; the other endpoints' requests pass
        // through the same event and are filtered out.
        KesGmRequest.Posting += (request, _) =>
        {
            if (new Uri(request.Url).AbsolutePath == path)
                posts.Add(Harness.Clock.Seconds);
        };
        Boot();
        Harness.Settle();
        // At half speed a wait in game time would last twenty real seconds, so the comparison
        // below would fail.
        Harness.Host.Time.TimeScale = 0.5f;
        Harness.Run(3, Frame);
        Harness.Host.NotifyFocus(false);

        var failedAt = double.NaN;
        Assert.True(Harness.Drive(() =>
        {
            // Only the first frame that sees the failed report finished is kept; later frames must
            // not move the starting point.
            if (double.IsNaN(failedAt) && posts.Count == 1 && !Reporter.IsReportInProgress)
                failedAt = Harness.Clock.Seconds;
            return posts.Count == 2;
        }, 30, Frame));
        Assert.True(Harness.Drive(AllDelivered, 10, Frame));

        // Exact equality of doubles is possible because 0.125 has an exact binary form: the
        // expected gap is 10 + 0.125 = 10.125 seconds.
        Assert.Equal(RetryDelay(Frame), posts[1] - failedAt);
        Assert.Equal(2, Server.Requests(path));
        Assert.Equal(0, Server.Totals().UnconfirmedRecords);
    }

    /// <summary>From the frame that handles the failed answer to the frame that posts again: ten seconds and one frame.</summary>
    /// <remarks>
    /// The retry is scheduled from inside the routine pass, and the scheduler's wait for such a delayed action
    /// begins in the following frame. Once the scheduler begins the wait at the call, this is exactly ten seconds.
    /// </remarks>
    private static double RetryDelay(double frame) => KesGmSessionReporting.RetryInterval + frame;

    [Fact]
    public void RecordsMadeWithinOneSecond_GetKeysOfTheirOwn_SoTheBackendKeepsBoth()
    {
        Boot();
        Harness.Settle();

        Harness.Run(3);
        Harness.Host.NotifyFocus(false);
        Assert.True(Harness.Drive(AllDelivered, 5));
        Harness.Host.NotifyFocus(true);
        // 0.6 seconds rounds to 1, which gives a second record shortly after the first and a total
        // of 3 + 1 = 4.
        Harness.Run(0.6);
        Harness.Host.NotifyFocus(false);
        Assert.True(Harness.Drive(AllDelivered, 5));

        var totals = Server.Totals();
        Assert.Equal(2, totals.SessionRecords);
        Assert.Equal(4, totals.SessionSeconds);
        // Two records sharing a key would show up here as a repeat, and the later one's seconds
        // would be missing from the total.
        Assert.Equal(0, totals.RepeatedRecords);
    }

    [Fact]
    public void TimeOutOfFocus_IsNotCounted_EvenWhenTheIntervalComesMeanwhile()
    {
        Boot();
        Harness.Settle();

        Harness.Run(10);
        Harness.Host.NotifyFocus(false);
        // Long enough for the thirty-second interval to pass while out of focus.
        Harness.Run(40);
        Harness.Host.NotifyFocus(true);
        Harness.Run(10);
        Harness.Host.NotifyFocus(false);
        Harness.Host.NotifyPause(true);
        Assert.True(Harness.Drive(AllDelivered, 5));

        Assert.Equal(20, Server.Player(KesGm.PlayerId).SessionSeconds);
        // The list also shows that neither the interval in the background nor the pause that
        // follows the focus loss adds a measurement, not even one of zero.
        Assert.Equal([10, 10], _measured);
    }

    /// <summary>
    /// The first confirmation is held back by 1500 ms while a second record is made and accepted.
    /// That record's key was not in the request under way, so it needs a confirmation of its own,
    /// hence two requests.
    /// </summary>
    [Fact]
    public void KeysAcceptedWhileAConfirmationIsUnderWay_AreConfirmedToo()
    {
        Server.SetFaults(new FaultConfig
        {
            Endpoints = { [ProtocolPaths.UpdateSessionDataSuccess] = new EndpointFaultConfig { Script = ["Delay"], DelayMilliseconds = 1500 } },
        });
        Boot();
        Harness.Settle();

        Harness.Run(3);
        Harness.Host.NotifyFocus(false);
        Assert.True(Harness.Drive(() => Server.Requests(ProtocolPaths.UpdateSessionDataSuccess) == 1, 5));
        Harness.Host.NotifyFocus(true);
        Harness.Run(2);
        Harness.Host.NotifyFocus(false);
        Assert.True(Harness.Drive(AllDelivered, 20));

        Assert.Equal(2, Server.Requests(ProtocolPaths.UpdateSessionDataSuccess));
        Assert.Equal(0, Server.Totals().UnconfirmedRecords);
    }

    [Fact]
    public void KeysLeftUnconfirmed_AreConfirmedAtTheNextStart()
    {
        Server.SetFaults(new FaultConfig
        {
            Endpoints = { [ProtocolPaths.UpdateSessionDataSuccess] = new EndpointFaultConfig { Script = ["Status503"], RepeatScript = true } },
        });
        Boot();
        Harness.Settle();
        Harness.Run(3);
        Harness.Host.NotifyFocus(false);
        Assert.True(Harness.Drive(() => Server.Requests(ProtocolPaths.UpdateSessionDataSuccess) == 1 && !Reporter.IsReportInProgress, 5));
        // A refused confirmation must leave the key in place, or the next start would have nothing
        // to confirm.
        Assert.NotEqual(string.Empty, Reporter.UpdatedSessionDataKeyString);
        Harness.Settle();

        Harness.Restart();
        Server.SetFaults(new FaultConfig());
        Boot();

        // The limit is shorter than the reporting interval, so the stored key has to go out on the
        // strength of the start itself.
        Assert.True(Harness.Drive(AllDelivered, 5));
        Assert.Equal(0, Server.Totals().UnconfirmedRecords);
    }

    /// <summary>
    /// Both values lie exactly halfway and go to the even neighbour: 95.5 becomes 96 and 94.5
    /// becomes 94. Rounding halves up would give 95 for the second.
    /// </summary>
    [Theory]
    [InlineData(95.5, 96)]
    [InlineData(94.5, 94)]
    public async Task LegacyMode_PostsTheRoundedSecondsOnceWhenGoingToTheBackground(double foreground, int expected)
    {
        await UseLegacyServerAsync();
        Boot();
        Assert.True(KesGm.GameSettings.LegacyMarketingEnabled);
        Harness.Settle();
        // Gives the session some adverts, so the empty counters at the end show a reset and not
        // merely a session without any.
        Reporter.SaveAdWatched(AdFormat.Banner);
        Reporter.SaveAdWatched(AdFormat.RewardedVideo);

        // Half-second frames add up exactly, which the halfway cases depend on.
        Harness.Host.RunFor(foreground, 0.5);
        Harness.Host.NotifyFocus(false);
        Harness.Host.NotifyPause(true);
        Assert.True(Harness.Drive(() => Server.Player(KesGm.PlayerId).LegacyReports == 1 && KesGmRequest.InFlightCount == 0, 5));
        // Passes the reporting interval in the background, where no second report may follow.
        Harness.Run(40);

        var player = Server.Player(KesGm.PlayerId);
        Assert.Equal(1, player.LegacyReports);
        Assert.Equal(expected, player.LegacySeconds);
        Assert.Equal(0, Server.Requests(ProtocolPaths.UpdateSessionData));
        Assert.Equal(0, Reporter.Duration);
        Assert.Equal(0, Reporter.BannerCountInCurrentSession);
        Assert.Equal(KesGmSessionReporting.EmptyJson, Reporter.RawImpressionData);
    }

    [Fact]
    public async Task LegacyReportThatFails_PutsItsSecondsBackForTheNextOne()
    {
        await UseLegacyServerAsync();
        Server.SetFaults(LocalGmServer.Faults(ProtocolPaths.UpdateSession, "Status503"));
        Boot();
        Harness.Settle();

        Harness.Run(5);
        Harness.Host.NotifyFocus(false);
        Assert.True(Harness.Drive(() => Server.Requests(ProtocolPaths.UpdateSession) == 1 && KesGmRequest.InFlightCount == 0, 5));
        // A few more frames let the reporter handle the failed answer before Duration is read.
        Harness.Run(0.1);
        Assert.Equal(5, Reporter.Duration);
        Harness.Host.NotifyFocus(true);
        Harness.Run(3);
        Harness.Host.NotifyFocus(false);
        Assert.True(Harness.Drive(() => Server.Player(KesGm.PlayerId).LegacyReports == 1 && KesGmRequest.InFlightCount == 0, 5));

        // The 5 seconds put back plus the 3 played since, in one report; the failed one left
        // nothing on the server.
        Assert.Equal(8, Server.Player(KesGm.PlayerId).LegacySeconds);
        Assert.Equal(0, Reporter.Duration);
    }

    [Fact]
    public void SecondsBeforeTheHandshake_WaitInTheStore()
    {
        Harness.Reachability.Current = NetworkReachability.NotReachable;
        Harness.StartController(Server.ClientSettings());
        Assert.True(Harness.Drive(() => KesGmControllerBase.IsInitialized, 5));

        Harness.Run(4);
        Harness.Host.NotifyFocus(false);

        // Losing focus writes the seconds to the preferences themselves, so they outlast the
        // process even if no handshake ever comes.
        Assert.Equal(4, Prefs.GetInt(KesGmSessionReporting.DurationKey));
        Assert.Equal(KesGmSessionReporting.EmptyJson, Reporter.SentSessionData);
    }
}
