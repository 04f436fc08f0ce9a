/*
 * Checks the rules for turns and for the end of a match: who starts, the one-second pause, what
 * ends a turn, and that a winner is announced once. Each test starts a MatchScene, provokes one
 * situation, such as a death, a catch or a ball that can't land, and then lets simulated time run.
 * Results are read from the scene's Turns, TurnEnds and Winners lists and from captured log lines.
 * Tests that need more detail subscribe to the static events themselves, after the scene's
 * constructor has reset them.
 */
using Engine.Logging;
using Game.Balls;
using Game.Match;

namespace Game.Tests.Match;

[Collection(StaticStateCollection.Name)]
public sealed class MatchTurnTests
{
    [Fact]
    public void Turns_StartWithHome_AndAlternate_OneSecondAfterEachEnd()
    {
        using var scene = new MatchScene(playerLevel: 3, seed: 5);
        var matchStartedFrame = -1L;
        MatchController.MatchStarted += () => matchStartedFrame = scene.Host.Time.FrameCount;
        long firstTurnFrame = -1;
        // Keeps the frame of the first turn: once the value is no longer negative, later turns
        // assign it to itself.
        MatchController.TurnStarted += _ => firstTurnFrame = firstTurnFrame < 0 ? scene.Host.Time.FrameCount : firstTurnFrame;

        scene.Start();
        scene.RunUntil(() => scene.Turns.Count >= 5 || scene.Winners.Count > 0, 120.0);

        // The first turn comes exactly one frame after MatchStarted, without the one-second pause
        // that separates later turns.
        Assert.Equal(matchStartedFrame + 1, firstTurnFrame);
        Assert.True(scene.Turns.Count >= 3, $"only {scene.Turns.Count} turns");
        for (var i = 0; i < scene.Turns.Count; i++)
            Assert.Equal(i % 2 == 0 ? Team.Home : Team.Away, scene.Turns[i].Team);
        for (var i = 1; i < scene.Turns.Count; i++)
        {
            // The end at i - 1 belongs to the turn before turn i, so the lists pair up as long as
            // each turn ends once before the next begins.
            var end = scene.TurnEnds[i - 1];
            Assert.Equal(scene.Turns[i - 1].Team, end.Team);
            // The pause is noticed on a frame boundary, so it may last up to one frame longer than
            // a second, about 1.017 s; 1e-6 absorbs rounding.
            Assert.InRange(scene.Turns[i].Time - end.Time, 1.0 - 1e-6, 1.0 + MatchScene.Frame + 1e-6);
        }
    }

    [Fact]
    public void PlayersDeath_EndsTheMatchAtOnce_AwayWins_AfterTheScore()
    {
        using var scene = new MatchScene(playerLevel: 3);
        var events = new List<string>();
        TeamController.MemberDied += team => events.Add("died " + team);
        TeamController.WipedOut += team => events.Add("wiped " + team);
        MatchController.TeamScored += team => events.Add("scored " + team);
        MatchController.MatchEnded += winner => events.Add("winner " + winner.Team);
        scene.Start();

        scene.Match.Player!.Character.TakeDamage(100);

        // No frame runs between the damage and this check, so the four events must be raised
        // inside TakeDamage itself, in this order.
        Assert.Equal(["died Home", "scored Away", "wiped Home", "winner Away"], events);
        Assert.True(scene.Match.IsMatchEnded);
        var turns = scene.Turns.Count;
        // Five seconds is well beyond the one-second pause, so a next turn still scheduled after
        // the match's end would show up in the count.
        scene.RunUntil(() => false, 5.0);
        Assert.Equal(turns, scene.Turns.Count);
        Assert.Single(scene.Winners);
    }

    [Fact]
    public void AwayTeam_IsWipedOutOnlyByItsLastDeath_AndMatchEndedComesOnce()
    {
        using var scene = new MatchScene(playerLevel: 3);
        scene.Start();
        var bots = scene.Match.AwayTeam!.Bots;

        // A bot has 50 health, so each hit kills. Two deaths out of three must leave the match
        // open.
        bots[0].Character.TakeDamage(50);
        bots[1].Character.TakeDamage(50);
        Assert.Empty(scene.Winners);
        bots[2].Character.TakeDamage(50);
        // The player dies after home has already won; this must not announce a second winner or
        // replace the first.
        scene.Match.Player!.Character.TakeDamage(100);

        var winner = Assert.Single(scene.Winners);
        Assert.Equal(Team.Home, winner.Team);
    }

    [Fact]
    public void Catch_EndsTheTurn_AndTheOtherTeamsTurnFollowsOneSecondLater_WithTheCaughtBall()
    {
        using var scene = new MatchScene(playerLevel: 1);
        scene.Start();
        Assert.Equal(Team.Home, scene.Turns[^1].Team);
        var bot = scene.Match.AwayTeam!.Bots[0];
        var ball = scene.Ball();

        // The ball comes straight from the supply and nobody has thrown it; the catch alone ends
        // home's turn, before another frame runs.
        bot.Character.CatchBall(ball);
        var caughtAt = scene.Host.Time.RealtimeSinceStartup;
        Assert.Equal(Team.Home, scene.TurnEnds[^1].Team);
        scene.RunUntil(() => scene.Turns.Count == 2, 3.0);

        Assert.Equal(Team.Away, scene.Turns[1].Team);
        Assert.InRange(scene.Turns[1].Time - caughtAt, 1.0 - 1e-6, 1.0 + MatchScene.Frame + 1e-6);
        // The catcher's team already holds a ball, so no second one is handed out.
        Assert.Same(ball, bot.Character.Ball);
        Assert.Single(scene.Match.AwayTeam.MemberList, m => m.Character.HasBall);
    }

    [Fact]
    public void TurnThatCannotEnd_IsEndedByTheWatchdog_AndTheMatchGoesOn()
    {
        using var scene = new MatchScene(playerLevel: 1);
        using var log = new LogCapture();
        // Nothing on the away half to aim at: the home throw can never be found.
        scene.Field.awayTeamTargetPoints.Clear();
        scene.Start();

        // The five seconds beyond the timeout leave room for the one-second pause before away's
        // turn.
        Assert.True(scene.RunUntil(() => scene.Turns.Count == 2, MatchController.TurnTimeout + 5.0));

        Assert.Equal(Team.Away, scene.Turns[1].Team);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("has not ended after"));
        Assert.Contains(log.Lines, l => l.Message.Contains("no target points"));
    }

    [Fact]
    public void ThrownBallThatNeverLands_EndsTheTurnSoonAfterItsFlightTime()
    {
        using var scene = new MatchScene(playerLevel: 1);
        using var log = new LogCapture();
        // The ground goes at the throw: the ball flies its path to the end and never touches anything.
        scene.Start();
        // With catching off, a bot can't end the turn by taking the ball, which leaves the flight
        // time as the thing under test.
        MatchController.BallCatchingEnabled = false;
        var thrownAt = -1.0;
        var duration = 0f;
        ShootingController.BallThrown += (_, _, d) =>
        {
            thrownAt = scene.Host.Time.Time;
            duration = d;
            // Switched off inside the event, when the path and its duration are already fixed, so
            // the throw is aimed normally and then finds nothing to hit.
            scene.Field.GroundRenderers[0].SceneObject.SetActive(false);
        };

        Assert.True(scene.RunUntil(() => scene.Turns.Count == 2, 20.0));

        Assert.True(thrownAt > 0);
        var endedAt = scene.TurnEnds[0].Time;
        // The turn should end LandingGrace after the predicted flight. The 0.1 s on either side
        // allows for frame steps, and the comparison needs the host's two clocks to run level.
        Assert.InRange(endedAt - thrownAt, duration + MatchController.LandingGrace - 0.1, duration + MatchController.LandingGrace + 0.1);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("neither exploded nor was caught"));
    }

    [Fact]
    public void BallKeptByADeadMember_DoesNotStopTheTeamGettingANewOne()
    {
        using var scene = new MatchScene(playerLevel: 2);
        scene.Start();
        var bots = scene.Match.AwayTeam!.Bots;
        // Bot 0 receives a ball and dies with it. The assertion after that confirms the awkward
        // state: a dead member for whom HasBall is still true.
        bots[0].Character.ReceiveBall(scene.Ball());
        bots[0].Character.TakeDamage(50);
        Assert.True(bots[0].Character.HasBall);

        // Ends home's turn by hand and asks for the next one, so the test needn't wait for a throw
        // to finish.
        scene.Match.EndTurn();
        scene.Match.StartTurn(0f);
        scene.RunUntil(() => scene.Turns.Count == 2, 2.0);

        Assert.Equal(Team.Away, scene.Turns[1].Team);
        // Bot 1 is the one living bot at level 2. It gets a ball although a teammate still has
        // one, so possession must be judged among the living.
        Assert.True(bots[1].Character.HasBall);
    }
}
