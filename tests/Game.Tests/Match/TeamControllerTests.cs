/*
 * Tests a team apart from the full match: how it fills, how its members look, and how its bots
 * react to a throw or pass the ball on. Most tests call Populate on the scene, so that no turn is
 * running, and then call the team's methods directly with a made-up landing point. Bots' reactions
 * are read from their agents' paths and destinations straight after the call, while they still
 * stand at their spawn points. The spawning tests call the team's own Populate to control its
 * delay and callback.
 */
using System.Numerics;
using Game.Match;

namespace Game.Tests.Match;

[Collection(StaticStateCollection.Name)]
public sealed class TeamControllerTests
{
    [Fact]
    public void Populate_SpawnsOneEveryHalfSecond_AndReportsReadyOneDelayAfterTheLast()
    {
        using var scene = new MatchScene(playerLevel: 3);
        scene.Match.Initialize();
        var away = scene.Match.AwayTeam!;
        var spawnTimes = new List<double>();
        double? readyAt = null;
        var start = scene.Host.Time.Time;

        away.Populate(scene.Match.CharacterTemplate!, scene.Match.Node, 0.5f, () => readyAt = scene.Host.Time.Time);
        var seen = 0;
        // The condition doubles as a probe: whenever it is evaluated it stamps the members that
        // are new since the last time. The inner loop gives each its own entry even if two appear
        // together.
        scene.RunUntil(() =>
        {
            while (away.MemberList.Count > seen)
            {
                seen++;
                spawnTimes.Add(scene.Host.Time.Time - start);
            }
            return readyAt is not null;
        }, 5.0);

        Assert.Equal(3, away.MemberList.Count);
        Assert.Equal(3, away.Bots.Count);
        Assert.Null(away.Player);
        // Expected at 0, 0.5 and 1.0 s: the first member comes without a delay. Two frames of
        // slack, about 0.033 s, cover frame rounding and the order of updates.
        for (var i = 0; i < 3; i++)
            Assert.InRange(spawnTimes[i], 0.5 * i, 0.5 * i + 2 * MatchScene.Frame + 1e-6);
        // Ready is due at 3 × 0.5 = 1.5 s, one full delay after the third member and not together
        // with it.
        Assert.InRange(readyAt!.Value - start, 1.5, 1.5 + 2 * MatchScene.Frame + 1e-6);
        Assert.All(away.MemberList, m => Assert.Equal(50, m.Character.Health));
        // The third member stands at the third spawn point, so members and points share the same
        // index.
        Assert.Equal(scene.Field.AwaySpawnPoints[2].Position, away.MemberList[2].Node.Position);
    }

    [Fact]
    public void SecondPopulate_WhileTheFirstRuns_IsRefused_AndLosesNoMember()
    {
        using var scene = new MatchScene(playerLevel: 3);
        scene.Match.Initialize();
        var away = scene.Match.AwayTeam!;
        var calls = 0;
        away.Populate(scene.Match.CharacterTemplate!, scene.Match.Node, 0.5f, () => calls++);
        // Stops with two of three members present, so the second call arrives in the middle of the
        // first run.
        scene.RunUntil(() => away.MemberList.Count == 2, 3.0);

        // Adds 10 where the first callback adds 1, so the total tells which of them ran: 1 means
        // the first alone, 10 or 11 would mean that the refused call reported too.
        away.Populate(scene.Match.CharacterTemplate!, scene.Match.Node, 0.5f, () => calls += 10);
        scene.RunUntil(() => false, 3.0);

        Assert.Equal(1, calls);
        Assert.Equal(3, away.MemberList.Count);
        // Counts bots in the scene as well as in the list, because an extra character could be
        // spawned without being a member.
        Assert.Equal(3, scene.Match.Node.Children.Count(c => c.SceneObject.GetComponent<Game.Characters.BotController>() is not null));
    }

    [Fact]
    public void Members_WearTheirTeamsColour_AndOnlyThePlayerIsMarked()
    {
        using var scene = new MatchScene(playerLevel: 2);
        scene.Populate();
        var members = scene.Match.HomeTeam!.MemberList.Concat(scene.Match.AwayTeam!.MemberList).ToList();

        foreach (var member in members)
        {
            var model = member.GetComponentInChildren<Engine.Animation.HumanoidBody>()!;
            Assert.Equal(Game.Content.Looks.CharacterLooks.TeamColor(member.Team.Team), model.Material.Color);
            // The marker is sought among the member's direct children, so it has to hang on the
            // character's own node to be found.
            var marked = member.Node.Children.Any(c => c.Name == Game.Content.Looks.CharacterLooks.MarkerName);
            Assert.Equal(member.IsPlayer, marked);
        }
    }

    [Fact]
    public void ThrowAtTheOtherHalf_MovesNoBot()
    {
        using var scene = new MatchScene(playerLevel: 3);
        scene.Populate();
        var away = scene.Match.AwayTeam!;

        // The point has z = -4 and so lies on the home half; no bot of the away team may get a
        // path.
        away.OnBallThrown(scene.Ball(), scene.GroundHit(new Vector3(0f, 0f, -4f)), 1f);

        Assert.All(away.Bots, bot => Assert.False(bot.Character.Agent!.HasPath, bot.Name));
    }

    [Fact]
    public void WithCatchingOn_TheNearestLivingBotRunsToTheLandingPoint()
    {
        using var scene = new MatchScene(playerLevel: 3);
        scene.Populate();
        var bots = scene.Match.AwayTeam!.Bots;
        // Bot 1 stands at (-3.5, 7), so the ball lands at (-2.7, 7), 0.8 beside it. Its death
        // leaves bot 0 at (0, 5), about 3.4 away, nearer than bot 2 at 6.2. A search that
        // overlooked deaths would choose bot 1.
        var landing = bots[1].Node.Position + new Vector3(0.8f, 0f, 0f);
        bots[1].Character.TakeDamage(50);

        scene.Match.AwayTeam.OnBallThrown(scene.Ball(), scene.GroundHit(landing), 1f);

        // Filters by HasPath and then demands a single runner, so the test also fails if a second
        // bot sets off.
        var runner = bots.Where(b => b.Character.Agent!.HasPath).ToList();
        var only = Assert.Single(runner);
        Assert.NotSame(bots[1], only);
        Assert.Equal(landing.X, only.Character.CurrentDestination.X, 3);
        Assert.Equal(landing.Z, only.Character.CurrentDestination.Z, 3);
    }

    [Fact]
    public void WithCatchingOff_TheBotsRunToTheFarthestFreeTargetPoints()
    {
        using var scene = new MatchScene(playerLevel: 3);
        scene.Populate();
        MatchController.BallCatchingEnabled = false;
        var away = scene.Match.AwayTeam!;
        // The same spot as bot 1's spawn point and one of the away target points.
        var landing = new Vector3(-3.5f, 0f, 7f);
        // A point where a bot already stands counts as taken: a standing agent's destination is where it is.
        var free = scene.Field.GetFarthestTargetPoints(landing, Team.Away).Select(p => p.Position)
            .Where(p => away.Bots.All(bot => Vector3.Distance(bot.Node.Position, p) >= 0.1f))
            .ToList();
        // Three of the five away target points are occupied by the bots at their spawn points,
        // which leaves (-2, 9.5) and (2, 9.5). Checked first, because the loop below would prove
        // nothing with an empty list.
        Assert.Equal(2, free.Count);

        away.OnBallThrown(scene.Ball(), scene.GroundHit(landing), 1f);

        // Bot i must head for the i-th free point, in the order the field returned them. From the
        // landing point, (2, 9.5) is about 6.0 away and (-2, 9.5) about 2.9.
        for (var i = 0; i < free.Count; i++)
        {
            Assert.Equal(free[i].X, away.Bots[i].Character.CurrentDestination.X, 3);
            Assert.Equal(free[i].Z, away.Bots[i].Character.CurrentDestination.Z, 3);
        }
        // The bot left without a free point runs away from the landing point on its own half.
        var last = away.Bots[2];
        Assert.True(last.Character.Agent!.HasPath);
        Assert.True(Vector3.Distance(last.Character.CurrentDestination, landing) > Vector3.Distance(last.Node.Position, landing));
        // Away's half has positive z; the limit of 0.5 keeps the fleeing bot from ending on the
        // halfway line.
        Assert.True(last.Character.CurrentDestination.Z >= 0.5f);
    }

    [Fact]
    public void BotOfThePlayersTeam_PassesItsBall_AndThePlayerThrowsIt()
    {
        using var scene = new MatchScene(playerLevel: 1);
        scene.Match.Initialize();
        // The match's own home team has one member, so a second home team of two, the player and a
        // bot, is built on the same spawn points. The match's team is left unpopulated.
        var home = new TeamController(Team.Home, 2, scene.Field.HomeSpawnPoints, scene.Match.HomeTeamMaterial, scene.Match, hasPlayerInTeam: true);
        var ready = false;
        home.Populate(scene.Match.CharacterTemplate!, scene.Match.Node, 0.5f, () => ready = true);
        Assert.True(scene.RunUntil(() => ready, 3.0));
        home.Initialize();
        var bot = home.Bots[0];
        var player = home.Player!;
        var ball = scene.Ball();
        bot.Character.ReceiveBall(ball);
        var throws = new List<Game.Balls.BallBaseBehaviour>();
        var landings = new List<Vector3>();
        Game.Balls.ShootingController.BallThrown += (thrown, hit, _) =>
        {
            throws.Add(thrown);
            landings.Add(hit.point);
        };

        // No match turn is running, so the start of home's turn is told to both members by hand.
        player.OnTurnStarted(Team.Home);
        bot.OnTurnStarted(Team.Home);
        Assert.True(scene.RunUntil(() => player.Character.HasBall, 4.0), "the pass never arrived");

        Assert.False(bot.Character.HasBall);
        // The pass must not raise BallThrown, or the match would take it for a throw at the
        // opponents.
        Assert.Empty(throws);
        Assert.True(scene.RunUntil(() => throws.Count > 0, 10.0), "the player never threw the passed ball");
        Assert.Same(ball, throws[0]);
        // The aim search found a path that lands within 2 units of a target point on the away half.
        Assert.Contains(player.TargetPoint!, scene.Field.awayTeamTargetPoints);
        Assert.True(Vector3.Distance(landings[0], player.TargetPoint!.Position) < 2f, $"landed at {landings[0]}");
        // The scene disposes its match, which doesn't own this extra team, so the test releases it
        // itself.
        home.Dispose();
    }
}
