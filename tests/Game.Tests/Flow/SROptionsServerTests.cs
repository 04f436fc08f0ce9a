/*
 * Invokes debug options by category and name, and checks their effect on the running game, the
 * preferences, the analytics journals and the server. Each test calls StartAsync, which starts a
 * server with an A/B test, connects a game to it and sets up the options, then waits for the game
 * to reach the needed state. The options are static, so they are reset around each test. Option
 * and StoredKeys are brought in by the static using.
 */
using System.Globalization;
using Engine.Console;
using Engine.Preferences;
using GmServer.Configuration;
using Game.Flow;
using Kestrel.Analytics.Services;
using Kestrel.Backend;
using Kestrel.Runtime;
using static Game.Tests.Flow.SROptionsTests;

namespace Game.Tests.Flow;

/// <summary>The debug options of the whole game against the real game-management server on 127.0.0.1.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SROptionsServerTests : IAsyncLifetime
{
    private LocalGmServer? _server;
    private GameRun? _run;

    public Task InitializeAsync()
    {
        DebugOptions.ResetForTests();
        SROptions.ResetForTests();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The game ends before the server it talks to. Either field is still null if the test
        // failed before setting it.
        _run?.Dispose();
        DebugOptions.ResetForTests();
        SROptions.ResetForTests();
        if (_server is not null)
            await _server.DisposeAsync();
    }

    /// <summary>
    /// Each row holds the action and the id and group expected at the server afterwards. Both rows
    /// start by entering 7 and 3, so the update must store these and the clear must end at 0 and 0
    /// in spite of them.
    /// </summary>
    public static TheoryData<string, int, int> AbTestActions => new()
    {
        { "Update AbTest", 7, 3 },
        { "Clear AbTest", 0, 0 },
    };

    [Fact]
    public async Task PlayerId_ReadsNotInitializedYet_UntilTheHandshake_ThenTheServersPlayerId()
    {
        var run = await StartAsync();

        // The test has not advanced the game yet, so the handshake is still open and the option
        // shows its placeholder text.
        Assert.Equal(SROptions.NotInitializedText, Option("GamePlay", "PlayerId").GetText());
        Assert.Equal("GM : " + _server!.BaseUrl, Option("GamePlay", "ConnectedServer").GetText());
        Assert.True(run.RunUntil(() => KesGm.IsInitialized, 60), "no handshake with the local server");

        Assert.Equal(KesGm.PlayerId.ToString(CultureInfo.InvariantCulture), Option("GamePlay", "PlayerId").GetText());
        Assert.NotEqual(0, KesGm.PlayerId);
        // The server's own assignment, handed over by the handshake.
        Assert.Equal(_server.AbTestOf(KesGm.PlayerId), (Option("AbTest", "ABTestId").GetInt(), Option("AbTest", "ABTestGroup").GetInt()));
    }

    [Theory]
    [MemberData(nameof(AbTestActions))]
    public async Task AbTestAction_AcceptedByTheServer_StoresTheAssignment_ThenWipesThePreferencesAndQuits(string action, int id, int group)
    {
        var run = await StartAsync();
        Assert.True(run.RunUntil(() => KesGm.IsInitialized && run.ActivePanel == GameContentTypes.InGamePanel, 60));
        // The keys must exist at this point, or the check after the wipe would also pass for keys
        // that were never written.
        Assert.All(StoredKeys, key => Assert.True(Prefs.HasKey(key), key + " was never stored"));

        Option("AbTest", "ABTestId").SetInt(7);
        Option("AbTest", "ABTestGroup").SetInt(3);
        Option("AbTest", action).Invoke();

        // Invoke only starts the report. The quit must come later, while the game runs on and the
        // server's answer arrives.
        Assert.False(run.Game.Host.QuitRequested);
        Assert.True(run.RunUntil(() => run.Game.Host.QuitRequested, 30), "the accepted report did not quit the application");
        Assert.Equal((id, group), _server!.AbTestOf(KesGm.PlayerId));
        Assert.All(StoredKeys, key => Assert.False(Prefs.HasKey(key), key + " survived the wipe"));
    }

    [Theory]
    [InlineData("Status500")]
    [InlineData("Abort")]
    public async Task UpdateAbTest_RefusedByTheServer_LeavesThePreferencesUntouched_AndTheApplicationRunning(string fault)
    {
        var run = await StartAsync(fault);
        Assert.True(run.RunUntil(() => KesGm.IsInitialized && run.ActivePanel == GameContentTypes.InGamePanel, 60));
        // These three values are taken before the refused report and compared with the state after
        // it.
        var assignment = _server!.AbTestOf(KesGm.PlayerId);
        var deviceId = Prefs.GetString(KesGmConfig.DeviceIdKey);
        var level = Prefs.GetInt(StatKeys.PlayerLevel);
        KesLog.IsDebugModeOn = true;

        // One more than the current id, so an update that got through in spite of the fault would
        // differ from the assignment noted above.
        Option("AbTest", "ABTestId").SetInt(assignment.Id + 1);
        Option("AbTest", "Update AbTest").Invoke();

        Assert.True(run.RunUntil(() => run.Log.Contains("AB Test update FAILED!"), 30), "the report never came back");
        // Another second of running gives a late quit or wipe the chance to show up before the
        // checks.
        run.Game.Host.RunFor(1);
        Assert.False(run.Game.Host.QuitRequested);
        Assert.All(StoredKeys, key => Assert.True(Prefs.HasKey(key), key + " was deleted"));
        Assert.Equal(level, Prefs.GetInt(StatKeys.PlayerLevel));
        Assert.Equal(deviceId, Prefs.GetString(KesGmConfig.DeviceIdKey));
        Assert.Equal(assignment, _server.AbTestOf(KesGm.PlayerId));
    }

    [Fact]
    public async Task TestEvents_ReachBothAnalyticsServices_WithTheirParameters()
    {
        var run = await StartAsync();
        // The design-event journal is checked below, so the events are sent only once that service
        // has started.
        Assert.True(run.RunUntil(() => GameAnalyticsSdk.IsInitialized, 60), "the design-event service never started");

        Option("AnalyticsTest", "SendStringAndIntParameter").Invoke();
        Option("AnalyticsTest", "SendOnlyStringParameter").Invoke();

        // The journal is filtered to custom events with the test prefix, which leaves out other
        // calls. Comparing the raw JSON also checks the order of the parameters and that 33 is
        // stored as a number, not as text.
        var custom = ServiceJournal.Read(EngineAnalyticsService.JournalFile)
            .Where(e => e.GetProperty("call").GetString() == "CustomEvent" && e.GetProperty("name").GetString()!.StartsWith("Test Event", StringComparison.Ordinal))
            .Select(e => e.GetProperty("name").GetString() + " " + e.GetProperty("parameters").GetRawText())
            .ToList();
        Assert.Equal(
        [
            """Test Event 1 {"TestKey1":"TestValue1","TestKey2":33}""",
            """Test Event 2 {"TestKey1":"TestValue1","TestKey2":"TestValue2"}""",
        ], custom);
        // Here the parameters are part of the event id: colons separate the parts and an
        // underscore joins key and value, so the number 33 appears as TestKey2_33.
        var design = ServiceJournal.Read(GameAnalyticsSdk.JournalFile)
            .Where(e => e.GetProperty("call").GetString() == "NewDesignEvent")
            .Select(e => e.GetProperty("eventId").GetString())
            .Where(id => id!.StartsWith("Test Event", StringComparison.Ordinal))
            .ToList();
        Assert.Equal(["Test Event 1:TestKey1_TestValue1:TestKey2_33", "Test Event 2:TestKey1_TestValue1:TestKey2_TestValue2"], design);
    }

    /// <summary>
    /// The server comes first because the game needs its address and secret. Both are stored in
    /// fields as soon as they exist, so DisposeAsync can clean them up even if a later step or the
    /// test fails.
    /// </summary>
    private async Task<GameRun> StartAsync(string? abTestFault = null)
    {
        _server = await LocalGmServer.StartAsync(gameId: 8, abTest: new AbTestConfig { Id = 4, Groups = 3 }, abTestFault: abTestFault);
        _run = new GameRun(seed: 1, autoplay: false, backend: _server.ClientSettings);
        SROptions.OnStartup();
        return _run;
    }
}
