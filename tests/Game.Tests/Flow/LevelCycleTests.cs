/*
 * Plays whole levels of the headless game with autoplay and checks what a win, a loss and an
 * application pause do to the panels, the player record and the analytics events. The constructor
 * builds the run and then collects the names of sent reports. The tests move that one game forward
 * with RunUntil and PlayLevels, so their checks have to follow the order of play.
 */
using Engine.Preferences;
using Game.Flow;
using Kestrel.Analytics;
using Kestrel.Backend;

namespace Game.Tests.Flow;

[Collection(StaticStateCollection.Name)]
public sealed class LevelCycleTests : IDisposable
{
    private readonly List<string> _analytics = new();
    private readonly GameRun _run;

    public LevelCycleTests()
    {
        _run = new GameRun(seed: 1, autoplay: true);
        KesAnalyticsController.ReportSent += (name, _, _) => _analytics.Add(name);
    }

    public void Dispose() => _run.Dispose();

    private static PlayerData Player => PlayerData.Instance;

    [Fact]
    public void AWonLevel_RunsFromTheLoadingPanelToTheGameOverConfirmation_AndRaisesTheLevelByOne()
    {
        Assert.Equal(GameContentTypes.LoadingPanel, _run.ActivePanel);
        Assert.False(GameController.Instance!.IsInitialized);

        Assert.True(_run.RunUntil(() => KesGmControllerBase.IsInitialized));
        Assert.True(_run.RunUntil(() => _run.ActivePanel == GameContentTypes.InGamePanel));
        Assert.Equal("Meadow", InGameController.Instance!.CurrentLevelName);
        Assert.IsType<DragTutorial>(TutorialController.Instance!.ActiveTutorial);
        Assert.Equal("Drag to Move", TutorialController.Instance.ActiveTutorial!.Text!.Value);

        Assert.True(_run.RunUntil(() => _run.ActivePanel == GameContentTypes.GameOverPanel, 300));
        // The game-over panel is already up at this call, and PlayLevels reports the level just
        // finished instead of playing another: the player level below is 2, not 3.
        var report = Assert.Single(_run.Game.PlayLevels(1));

        Assert.Equal("Home", report.Winner);
        Assert.Equal(2, Player.PlayerLevel);
        Assert.True(Player.FirstLevelCompleted);
        Assert.True(_run.RunUntil(() => InGameController.Instance.CurrentLevelName == "Harbor" && _run.ActivePanel == GameContentTypes.InGamePanel));
        Assert.Equal(1, _analytics.Count(e => e == KesAnalyticsController.FirstLevelCompletedEvent));
        // A single win must pay between 100 and 199; two such rewards would come to at least 200
        // and fail.
        Assert.InRange(Player.CurrencyAmount, 100, 199);
        Assert.Empty(_run.Errors());
    }

    [Fact]
    public void ALostLevel_KeepsTheLevel_ReplaysTheSameTemplate_AndReportsTheFirstLevelOnce()
    {
        Assert.True(_run.RunUntil(() => InGameController.Instance?.CurrentLevel?.MatchController?.Player is not null, 60));
        var player = InGameController.Instance!.CurrentLevel!.MatchController!.Player!;
        // Taking the full hit points at once forces the defeat; left alone, the same seed wins
        // this level, as the test above shows.
        player.Character.TakeDamage(GameConfig.PlayerHp);

        var lost = Assert.Single(_run.Game.PlayLevels(1));
        Assert.Equal("Away", lost.Winner);
        Assert.Equal(1, Player.PlayerLevel);
        Assert.True(Player.FirstLevelCompleted);
        Assert.True(_run.RunUntil(() => _run.ActivePanel == GameContentTypes.InGamePanel));
        Assert.Equal("Meadow", InGameController.Instance.CurrentLevelName);

        var won = Assert.Single(_run.Game.PlayLevels(1));
        Assert.Equal("Meadow", won.Template);
        // The event marks the first level played to an end, whatever its result, so the loss has
        // sent it and the later win adds none.
        Assert.Equal(1, _analytics.Count(e => e == KesAnalyticsController.FirstLevelCompletedEvent));
    }

    [Fact]
    public void PauseOnTheApplication_SavesTheChangedRecord()
    {
        Assert.Single(_run.Game.PlayLevels(1));
        // A level's end saves the record at once; a change made later waits for the periodic save or a pause.
        Assert.Equal(2, Prefs.GetInt(StatKeys.PlayerLevel));
        PlayerData.Instance.CurrencyAmount += 7;
        // Shows that the new amount is still only in memory, so the equality after the pause
        // cannot come from an earlier save.
        Assert.NotEqual(PlayerData.Instance.CurrencyAmount, Prefs.GetInt(StatKeys.CurrencyAmount));

        _run.Game.Host.NotifyPause(true);

        Assert.Equal(PlayerData.Instance.CurrencyAmount, Prefs.GetInt(StatKeys.CurrencyAmount));
    }
}
