/*
 * Checks the debug options that SROptions puts into the console's registry, first as registered
 * entries and then by their effect on a running game. Most tests start a seeded game with Start,
 * find an option through Option, set or invoke it, and read the outcome from PlayerData,
 * KesGm.Config, the stored preferences or the panel on screen. DebugOptions and SROptions keep
 * static state, so it is reset before and after each test, and the class joins the static state
 * collection. Options must be registered by SROptions.OnStartup before Option can find them.
 */
using System.ComponentModel;
using Engine.Console;
using Engine.Hosting;
using Engine.Preferences;
using Game.Flow;
using Game.Ui;
using Game.Ui.Leaderboard;
using Game.Ui.Scene;
using Kestrel.Backend;
using Kestrel.Navigation;

namespace Game.Tests.Flow;

/// <summary>The game's debug options in the console's registry, on the whole game off line.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SROptionsTests : IDisposable
{
    /// <summary>
    /// Stays null in tests that never call Start, which is why Dispose reaches it with a null
    /// check.
    /// </summary>
    private GameRun? _run;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one of them.
    /// Registrations left by another class would otherwise change the option total that the table
    /// test compares.
    /// </summary>
    public SROptionsTests()
    {
        DebugOptions.ResetForTests();
        SROptions.ResetForTests();
    }

    /// <summary>
    /// The game is shut down first, while the registry and the options object are still in place,
    /// and only then are the statics cleared.
    /// </summary>
    public void Dispose()
    {
        _run?.Dispose();
        DebugOptions.ResetForTests();
        SROptions.ResetForTests();
    }

    /// <summary>The keys a started game has stored: the player record and some of the backend client's.</summary>
    public static string[] StoredKeys =>
        [.. PlayerData.Stats.Keys, KesGmConfig.DeviceIdKey, KesGmConfig.IsFirstSessionKey, KesGmConfig.InitialLaunchTimeKey];

    /// <summary>
    /// Columns are category, name, kind, read-only and sort order. The number of rows is also the
    /// expected size of the whole registry, so an option added to the game without a row here makes
    /// every case fail, not just one.
    /// </summary>
    public static TheoryData<string, string, DebugOptionKind, bool, int> Table => new()
    {
        { "GamePlay", "PlayerId", DebugOptionKind.Text, true, 0 },
        { "GamePlay", "ConnectedServer", DebugOptionKind.Text, true, 0 },
        { "GamePlay", "Level", DebugOptionKind.Integer, false, 0 },
        { "AbTest", "ABTestId", DebugOptionKind.Integer, false, 4 },
        { "AbTest", "ABTestGroup", DebugOptionKind.Integer, false, 5 },
        { "AbTest", "Update AbTest", DebugOptionKind.Action, false, 6 },
        { "AbTest", "Clear AbTest", DebugOptionKind.Action, false, 7 },
        { "AnalyticsTest", "SendStringAndIntParameter", DebugOptionKind.Action, false, 0 },
        { "AnalyticsTest", "SendOnlyStringParameter", DebugOptionKind.Action, false, 0 },
        { "Leaderboard", "LeagueData", DebugOptionKind.Text, true, 0 },
        { "Leaderboard", "League", DebugOptionKind.Integer, false, 0 },
        { "Leaderboard", "PositionInTheLeague", DebugOptionKind.Integer, false, 0 },
        { "Device Options", "ClearPlayerPrefs", DebugOptionKind.Action, false, 0 },
    };

    /// <summary>
    /// Throws with the category and name, so a renamed or unregistered option is reported as such
    /// and not as a null reference further on.
    /// </summary>
    internal static DebugOption Option(string category, string name) =>
        DebugOptions.Find(category, name) ?? throw new Xunit.Sdk.XunitException($"no option {category}/{name}");

    [Theory]
    [MemberData(nameof(Table))]
    public void OnStartup_RegistersEveryOption_WithItsCategoryKindAndSortOrder(string category, string name, DebugOptionKind kind, bool readOnly, int sortOrder)
    {
        // The second call must leave the registry as it was: if it added the options again, the
        // total below would be 26 and not 13.
        SROptions.OnStartup();
        SROptions.OnStartup();

        var option = Option(category, name);
        // Values are read and written on the one shared instance, the same object whose
        // PropertyChanged event Changes listens to.
        Assert.Same(SROptions.Current, option.Container);
        Assert.Equal(kind, option.Kind);
        Assert.Equal(readOnly, option.IsReadOnly);
        Assert.Equal(sortOrder, option.SortOrder);
        Assert.Equal(Table.Count, DebugOptions.Categories.Sum(c => c.Options.Count));
    }

    [Fact]
    public void Categories_ListTheirOptions_InTheirSortOrder_ThenInDeclarationOrder()
    {
        SROptions.OnStartup();

        // Single fails on a missing or doubled category. The names are taken in the registry's own
        // order, since sorting them here would hide a wrong one.
        string[] Names(string category) => DebugOptions.Categories.Single(c => c.Name == category).Options.Select(o => o.Name).ToArray();
        Assert.Equal(["PlayerId", "ConnectedServer", "Level"], Names("GamePlay"));
        // These four carry sort orders 4 to 7. The options of the other two categories checked
        // here all have 0, so their order can only come from the tie rule, declaration order.
        Assert.Equal(["ABTestId", "ABTestGroup", "Update AbTest", "Clear AbTest"], Names("AbTest"));
        Assert.Equal(["LeagueData", "League", "PositionInTheLeague"], Names("Leaderboard"));
    }

    [Fact]
    public void Level_SetInTheConsole_IsTheLevelTheNextLevelLoadPlays()
    {
        var run = Start();
        // Waits for the player character and not just for the panel, because the test later
        // damages that character to end the level.
        Assert.True(run.RunUntil(() => InGameController.Instance?.CurrentLevel?.MatchController?.Player is not null, 60));
        var inGame = InGameController.Instance!;
        var firstLevel = inGame.CurrentLevelName;
        // Subscribed only after the game is up, so changes raised during startup are not in the
        // list.
        var changes = Changes();

        Option("GamePlay", "Level").SetInt(5);

        Assert.Equal(5, PlayerData.Instance.PlayerLevel);
        Assert.Equal(["Level"], changes);
        // The stored number is translated to a position in Levels by GetLevelIndex, so the test
        // compares level names and not numbers.
        var expected = inGame.Levels[inGame.GetLevelIndex(5)];
        // Guards the wait further down: if both levels had the same name, that condition could
        // hold without a new level having been loaded.
        Assert.NotEqual(firstLevel, expected);
        // A lost level keeps the stored level, so the next load plays exactly what the console set.
        inGame.CurrentLevel!.MatchController!.Player!.Character.TakeDamage(GameConfig.PlayerHp);
        // Damage equal to the full PlayerHp beats the player in one hit, so the only result played
        // must go to Away.
        Assert.Equal("Away", Assert.Single(run.Game.PlayLevels(1)).Winner);
        Assert.True(run.RunUntil(() => inGame.CurrentLevelName == expected && run.ActivePanel == GameContentTypes.InGamePanel, 60));
        Assert.Equal(5, Option("GamePlay", "Level").GetInt());
        Assert.Empty(run.Errors());
    }

    [Fact]
    public void LeagueOptions_SetInTheConsole_AreTheStandingTheNextGameOverClimbsFrom()
    {
        var run = Start();
        Assert.True(run.RunUntil(() => run.ActivePanel == GameContentTypes.InGamePanel, 60));
        var changes = Changes();

        Option("Leaderboard", "League").SetInt(2);
        Option("Leaderboard", "PositionInTheLeague").SetInt(40);
        // Sets the value it already has. Three calls but two recorded names show that an unchanged
        // value raises no event.
        Option("Leaderboard", "PositionInTheLeague").SetInt(40);

        Assert.Equal(["League", "PositionInTheLeague"], changes);
        Assert.Equal(2, PlayerData.Instance.LeaderboardLeagueIndex);
        Assert.Single(run.Game.PlayLevels(1));
        // The panel can be active before the new standing is stored, so the wait also asks for a
        // position other than 40.
        Assert.True(run.RunUntil(() => run.ActivePanel == GameContentTypes.GameOverPanel && PlayerData.Instance.LeaderboardPosition != 40, 30));
        var table = Nav.Panel!.GetDefinition<GameOverPanel>()!.LeaderboardTableElement!;
        var gold = LeaderboardBuilder.Leagues[2];
        Assert.Equal(2, table.CurrentLeagueDataIndex);
        // Climbing lowers the position number. With a progress range of 18 to 32, for example, a
        // start at 40 would have to end between 8 and 22.
        Assert.InRange(PlayerData.Instance.LeaderboardPosition, 40 - gold.MAXProgressAmount, 40 - gold.MINProgressAmount);
        Assert.Equal(PlayerData.Instance.LeaderboardPosition, Option("Leaderboard", "PositionInTheLeague").GetInt());
    }

    [Fact]
    public void LeagueData_ReadsTheGameOverPanelsLeagueTable()
    {
        Start();

        var text = Option("Leaderboard", "LeagueData").GetText();

        Assert.Equal(SROptions.DescribeLeagues(LeaderboardBuilder.Leagues), text);
        // Splitting yields one piece more than there are separators, so subtracting one gives the
        // number of league blocks.
        Assert.Equal(LeaderboardBuilder.Leagues.Length, text.Split("\nLeague Name: ").Length - 1);
        Assert.StartsWith("\nLeague Name: BRONZE\nTotal Competitors: 60\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public void LeagueData_WithoutAGameOverPanel_IsEmpty()
    {
        // A bare host runs no game, so there is no game over panel to take the table from, and the
        // option has to answer with empty text and not fail.
        using var host = new EngineHost();
        SROptions.OnStartup();

        Assert.Equal(string.Empty, Option("Leaderboard", "LeagueData").GetText());
    }

    [Fact]
    public void DescribeLeagues_OfThreeLeagues_GivesThreeBlocks_EachStartingWithALineBreak()
    {
        // Uses its own figures, so the expected text does not change when the game's leagues are
        // rebalanced.
        LeagueData[] leagues = [new("BRONZE", 60, 9, 16), new("SILVER", 120, 12, 22), new("GOLD", 250, 18, 32)];

        var text = SROptions.DescribeLeagues(leagues);

        Assert.Equal(
            "\nLeague Name: BRONZE\nTotal Competitors: 60\nMin Progress: 9\nMax Progress: 16\n" +
            "\nLeague Name: SILVER\nTotal Competitors: 120\nMin Progress: 12\nMax Progress: 22\n" +
            "\nLeague Name: GOLD\nTotal Competitors: 250\nMin Progress: 18\nMax Progress: 32\n",
            text);
        Assert.Equal(string.Empty, SROptions.DescribeLeagues([]));
    }

    [Fact]
    public void ClearPlayerPrefs_DeletesEveryStoredEntry_EvenWhatTheQuitHandlersSave_AndQuits()
    {
        var run = Start();
        Assert.True(run.RunUntil(() => run.ActivePanel == GameContentTypes.InGamePanel, 60));
        // Without this check the test could pass on keys that had never been written.
        Assert.All(StoredKeys, key => Assert.True(Prefs.HasKey(key), key + " was never stored"));
        // Changed in memory only: the quit handler would save it.
        PlayerData.Instance.CurrencyAmount = 777;

        Option("Device Options", "ClearPlayerPrefs").Invoke();

        // No frame runs after Invoke, so both the deletion and the quit request must be done when
        // it returns. The deletion has to follow the quit handlers' save, or the keys would be
        // back.
        Assert.True(run.Game.Host.QuitRequested);
        Assert.All(StoredKeys, key => Assert.False(Prefs.HasKey(key), key + " survived the wipe"));
        Assert.Contains(run.Log.Lines, l => l.Message.Contains("every stored preference was deleted", StringComparison.Ordinal));
    }

    [Fact]
    public void AbTestOptions_BeforeTheHandshake_ChangeTheConfig_ButTheUpdateSendsNothing_AndKeepsEverything()
    {
        var run = Start();
        Assert.True(run.RunUntil(() => run.ActivePanel == GameContentTypes.InGamePanel, 60));
        Assert.Equal(SROptions.NotInitializedText, Option("GamePlay", "PlayerId").GetText());
        // Before the handshake there is no server name, so only the prefix is left.
        Assert.Equal("GM : ", Option("GamePlay", "ConnectedServer").GetText());

        Option("AbTest", "ABTestId").SetInt(9);
        Option("AbTest", "ABTestGroup").SetInt(2);
        Option("AbTest", "Update AbTest").Invoke();
        // Leaves two seconds of game time for a late quit or wipe to show before the checks.
        run.Game.Host.RunFor(2);

        // The edited values stay in the config in memory even though the update sent nothing.
        Assert.Equal((9, 2), (KesGm.Config!.AbTestId, KesGm.Config.AbTestGroup));
        Assert.False(run.Game.Host.QuitRequested);
        Assert.All(StoredKeys, key => Assert.True(Prefs.HasKey(key), key + " was deleted"));
    }

    /// <summary>
    /// Keeps the run in the field so that Dispose ends it even when an assertion fails. Fixed seed
    /// and autoplay make the matches play themselves the same way. Registering again is harmless,
    /// because repeated calls add nothing.
    /// </summary>
    private GameRun Start()
    {
        _run = new GameRun(seed: 1, autoplay: true);
        SROptions.OnStartup();
        return _run;
    }

    /// <summary>
    /// The returned list is live: the handler goes on adding to it, so call this before the changes
    /// of interest and read the list afterwards.
    /// </summary>
    private static List<string> Changes()
    {
        var names = new List<string>();
        SROptions.Current.PropertyChanged += (_, e) => names.Add(e.PropertyName!);
        return names;
    }
}
