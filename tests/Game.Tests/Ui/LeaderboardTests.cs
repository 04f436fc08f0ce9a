/*
 * Drives the game-over leaderboard through a built scene: league entry, climbing, promotion, row
 * scrolling and country flags. Table shows the panel and initialises the table; a test then sets
 * the static player's league and place, calls UpdateLeaderboard to work out the climb, and where
 * needed calls PlayUpdateAnimation and runs frames. The update step saves a new league, but the
 * new place is saved only when the animation is started. Some tests swap in their own league data
 * to fix the size of the climb. Because the player is static state, the class belongs to the
 * static-state collection, whose tests do not run in parallel with each other.
 */
using Engine.Logging;
using Engine.Randomness;
using Game.Ui.Leaderboard;
using Game.Ui.Scene;

namespace Game.Tests.Ui;

[Collection(StaticStateCollection.Name)]
public sealed class LeaderboardTests
{
    /// <summary>
    /// Builds a scene and returns its leaderboard table ready for UpdateLeaderboard. Player fields
    /// are set by the tests after this call and before the update that reads them.
    /// </summary>
    private static LeaderboardTableElement Table(UiSceneFixture ui)
    {
        var scene = ui.BuildScene();
        // The rows scroll in their own frame step, which runs while the panel is shown.
        scene.GamePanels.GameOver.SceneObject.SetActive(true);
        var table = scene.GamePanels.GameOver.LeaderboardTableElement!;
        table.SceneObject.SetActive(true);
        table.Initialize();
        return table;
    }

    [Fact]
    public void FreshPlayer_EntersTheFirstLeagueAtItsLastPlace_AndClimbs()
    {
        using var ui = new UiSceneFixture();
        var table = Table(ui);

        table.UpdateLeaderboard();

        var first = LeaderboardBuilder.Leagues[0];
        Assert.Equal(0, UiSceneFixture.Player.LeaderboardLeagueIndex);
        Assert.Equal(first.PlayerCount, table.PlayerCurrentPosition);
        Assert.InRange(table.ProgressAmount, first.MINProgressAmount, first.MAXProgressAmount);
        // One indicator per league: the first is current and the rest are locked.
        Assert.Equal([LeagueIndicatorState.Current, .. Enumerable.Repeat(LeagueIndicatorState.Locked, LeaderboardBuilder.Leagues.Length - 1)],
            table._leagueIndicatorElements.Select(i => i.State!.Value).ToArray());
        Assert.Equal("BRONZE LEAGUE", table._leagueIndicatorText!.Value);

        table.PlayUpdateAnimation();
        // No frame has run yet, so the new place is stored when the animation starts, not when it
        // ends.
        Assert.Equal(first.PlayerCount - table.ProgressAmount, UiSceneFixture.Player.LeaderboardPosition);
    }

    [Fact]
    public void NearTheTop_TheClimbStopsAtFirstPlace_WithTheFirstPlaceFrame()
    {
        using var ui = new UiSceneFixture();
        var table = Table(ui);
        UiSceneFixture.Player.LeaderboardLeagueIndex = 1;
        // From place 3 only two places are left, so the climb must be 2 and end at place 1.
        UiSceneFixture.Player.LeaderboardPosition = 3;

        table.UpdateLeaderboard();

        var frame = table.CompetitorsFrame!;
        Assert.Equal(2, table.ProgressAmount);
        Assert.Equal(1, frame.PlayerNewPosition);
        Assert.Equal(1, frame.PlayerArrayPosition);
        var player = frame.PlayerElement!;
        Assert.True(player.IsPlayer);
        Assert.Same(player._outerFrameForFirstPosition, player._outerFrame!.Sprite);
        // The five rows still show places from before the climb: the player's old place 3 is at
        // index 1, which is the PlayerArrayPosition checked above.
        Assert.Equal([2, 3, 4, 5, 6], frame.CompetitorElements.Select(r => r.Position).ToArray());
        Assert.Equal("YOU", player._playerNameText!.Value);
        Assert.Same(CountryFlags.Container.GetFlag("row"), player._countryFlag!.Sprite);
    }

    [Fact]
    public void FirstPlace_PromotesAtTheNextGameOver_AndTheLastLeagueEndsTheClimb()
    {
        using var ui = new UiSceneFixture();
        var table = Table(ui);
        UiSceneFixture.Player.LeaderboardLeagueIndex = 2;
        UiSceneFixture.Player.LeaderboardPosition = 1;

        table.UpdateLeaderboard();
        // The update alone moves the player up a league and reports its last place as current. The
        // stored place stays 1 because the animation has not been started.
        Assert.Equal(3, UiSceneFixture.Player.LeaderboardLeagueIndex);
        Assert.Equal(LeaderboardBuilder.Leagues[3].PlayerCount, table.PlayerCurrentPosition);
        Assert.Equal(1, UiSceneFixture.Player.LeaderboardPosition);

        // With no league above the last one, the same starting place must give no climb and leave
        // both stored values alone, even after the animation has had four seconds to run.
        var last = LeaderboardBuilder.Leagues.Length - 1;
        UiSceneFixture.Player.LeaderboardLeagueIndex = last;
        UiSceneFixture.Player.LeaderboardPosition = 1;
        table.UpdateLeaderboard();
        table.PlayUpdateAnimation();
        ui.RunFor(4);

        Assert.True(table.IsLeaderboardCompleted());
        Assert.Equal(0, table.ProgressAmount);
        Assert.Equal(last, UiSceneFixture.Player.LeaderboardLeagueIndex);
        Assert.Equal(1, UiSceneFixture.Player.LeaderboardPosition);
    }

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(20, 2f)]
    [InlineData(60, 2f)]
    [InlineData(0, 0.5f)]
    public void MovementTime_RunsFromHalfASecondForOnePlaceToTwoSecondsForTwentyOrMore(int places, float expected)
    {
        using var ui = new UiSceneFixture();
        var table = Table(ui);
        UiSceneFixture.Player.LeaderboardLeagueIndex = 0;
        // Starting 200 places below the climb's length keeps first place out of reach, so the
        // climb is not cut short; the highest start, 260, still fits the league of 500.
        UiSceneFixture.Player.LeaderboardPosition = places + 200;
        // Equal minimum and maximum leave the random climb a single outcome. The array has one
        // league, so the player's league index must be 0.
        table._leagueData = [new LeagueData("TEST", 500, places, places)];

        table.UpdateLeaderboard();

        Assert.Equal(expected, table.GetMovementTime(), 0.0001f);
        Assert.Equal(expected, table.CompetitorsFrame!.ReorderingTime, 0.0001f);
    }

    /// <summary>
    /// The margin is the extra row height a competitor travels to skip the player's fixed row. With
    /// the player at index 2 and a climb of 2, rows 0 and 1 move three slots to 3 and 4, while rows
    /// 3 and 4 move two and wrap round to 0 and 1. A climb of 7 is one round of five rows plus 2,
    /// so its margins are the same.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 1, 1, 0, 0 })]
    [InlineData(4, new[] { 1, 1, 1, 1 })]
    [InlineData(7, new[] { 1, 1, 0, 0 })]
    public void CycleMargin_CountsTheRowsThatPassThePlayersRow(int progress, int[] expected)
    {
        using var ui = new UiSceneFixture();
        var table = Table(ui);
        var frame = table.CompetitorsFrame!;
        // Ends the climb at place 40, far enough from the top for the player to sit in the middle
        // row.
        frame.UpdateProgress(progress + 40, 1f, progress);

        Assert.Equal(2, frame.PlayerArrayPosition);
        Assert.Equal(expected, new[] { 0, 1, 3, 4 }.Select(frame.GetCompetitorCycleMarginToPlayer).ToArray());
    }

    [Fact]
    public void ClimbAnimation_ScrollsEveryOtherRowTheExactDistance_AndFinishesOnTime()
    {
        using var ui = new UiSceneFixture();
        var table = Table(ui);
        UiSceneFixture.Player.LeaderboardLeagueIndex = 0;
        UiSceneFixture.Player.LeaderboardPosition = 50;
        table._leagueData = [new LeagueData("TEST", 60, 3, 3)];
        table.UpdateLeaderboard();
        var frame = table.CompetitorsFrame!;
        var rows = frame.CompetitorElements;
        // Taken before the animation starts, since the expected end positions are worked out from
        // these.
        var start = rows.Select(r => r.RectTransform.AnchoredPosition.Y).ToArray();
        // Stays negative if the completed event is not raised, which makes the timing check fail.
        var completedAt = -1.0;
        table.ProgressUpdateCompleted += () => completedAt = ui.Host.Time.Time;
        var begun = ui.Host.Time.Time;

        table.PlayUpdateAnimation();
        // Longer than the slowest climb, which takes 2 seconds plus the two half-second pauses.
        ui.RunFor(3.5);

        var time = table.GetMovementTime();
        Assert.Equal(0.5 + time + 0.5, completedAt - begun, 0.03);
        Assert.Equal("#47", frame.PlayerElement!._playerPositionText!.Value);
        for (var i = 0; i < rows.Count; i++)
        {
            // The player's own row stays in place while the others scroll past it.
            if (ReferenceEquals(rows[i], frame.PlayerElement))
            {
                Assert.Equal(start[i], rows[i].RectTransform.AnchoredPosition.Y, 0.01f);
                continue;
            }
            // Three places at 55.5 per row, plus one more row when the competitor crosses the
            // player's row.
            var travelled = 3 * 55.5f + frame.GetCompetitorCycleMarginToPlayer(i) * 55.5f;
            var expected = start[i] - travelled;
            // A row that falls to half the height of the five-row band (277.5) or lower re-enters
            // at the top. From 0, a travel of 222 gives -222, which wraps to 55.5.
            while (expected <= -138.75f)
                expected += 277.5f;
            Assert.Equal(expected, rows[i].RectTransform.AnchoredPosition.Y, 0.05f);
            Assert.False(rows[i].IsMoving);
        }
    }

    [Fact]
    public void Flags_EveryCodeHasItsOwnPicture_AndMissingCodesGetTheDefault()
    {
        using var capture = new LogCapture();
        var flags = CountryFlags.Container;
        Assert.True(flags.Flags.Count >= 20);
        Assert.Contains("row", flags.Flags.Keys);
        Assert.Equal(flags.Flags.Count, flags.Flags.Values.Distinct().Count());
        foreach (var code in flags.Flags.Keys)
        {
            // Codes are looked up without regard to case, and a known code must not fall back to
            // the default picture.
            Assert.NotSame(flags.DefaultFlag, flags.GetFlag(code.ToUpperInvariant()));
            Assert.True(flags.GetFlag(code).GetPixels().Rgba.Length > 0);
        }

        Assert.Same(flags.DefaultFlag, flags.GetFlag("zz"));
        // An unknown code falls back silently; only an empty or null one logs the error. This
        // check must come before those two lookups.
        Assert.False(capture.Contains("Country Code is NULL or EMPTY!!!"));
        Assert.Same(flags.DefaultFlag, flags.GetFlag(""));
        Assert.Same(flags.DefaultFlag, flags.GetFlag(null));
        Assert.True(capture.Contains(LogLevel.Error, "Country Code is NULL or EMPTY!!!"));
    }

    [Fact]
    public void Leagues_AreFiveOrMore_WithSaneRanges()
    {
        Assert.True(LeaderboardBuilder.Leagues.Length >= 5);
        foreach (var league in LeaderboardBuilder.Leagues)
        {
            Assert.InRange(league.MINProgressAmount, 1, league.MAXProgressAmount);
            // Even the longest climb from last place ends at first place or below it, never at
            // zero.
            Assert.True(league.PlayerCount > league.MAXProgressAmount);
        }
        Assert.Equal(20, LeaderboardDatabase.names.Count);
        GameRandom.Seed(3);
    }
}
