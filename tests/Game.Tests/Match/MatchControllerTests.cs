/*
 * Plays whole matches headless through MatchScene and judges them by their outcome. One test runs
 * levels 1 to 4 until a winner is reported and checks that it is the side still standing; the
 * other turns matches into lists of text lines and compares them between equal and different
 * seeds. Both build a scene, call Start, then RunUntil, and read the lists that the scene fills
 * from static events. Those statics are shared by the process, which is why the class sits in the
 * static-state collection.
 */
using Game.Balls;
using Game.Match;

namespace Game.Tests.Match;

[Collection(StaticStateCollection.Name)]
public sealed class MatchControllerTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 1)]
    public void WholeMatch_EndsOnce_WithTheTeamThatStillStands(int level, int bots)
    {
        using var scene = new MatchScene(level, seed: 11 + level);
        scene.Start();
        Assert.Equal(bots, scene.Match.AwayTeam!.MemberList.Count);
        Assert.Single(scene.Match.HomeTeam!.MemberList);

        Assert.True(scene.RunUntil(() => scene.Winners.Count > 0, 400.0), $"no winner after {scene.Turns.Count} turns");
        // The condition can't hold, so three more seconds pass; a second MatchEnded in that time
        // would make the Single below fail.
        scene.RunUntil(() => false, 3.0);

        var winner = Assert.Single(scene.Winners);
        var home = scene.Match.HomeTeam!;
        var away = scene.Match.AwayTeam!;
        var playerDead = home.Player!.Character.IsDead;
        var awayDead = away.AliveMembers.Any() == false;
        Assert.True(playerDead ^ awayDead, $"player dead {playerDead}, away wiped out {awayDead}");
        Assert.Same(playerDead ? away : home, winner);
        Assert.True(scene.Match.IsMatchEnded);
    }

    [Fact]
    public void SameSeed_PlaysTheSameMatch()
    {
        static List<string> Play(int seed)
        {
            using var scene = new MatchScene(playerLevel: 3, seed);
            var record = new List<string>();
            // Attached after the constructor, which resets these statics, and before Start, so the
            // first turn's events are recorded too.
            ShootingController.BallThrown += (_, hit, duration) => record.Add($"throw {hit.point} {duration}");
            TeamController.MemberDied += team => record.Add($"died {team} at {scene.Host.Time.FrameCount}");
            scene.Start();
            scene.RunUntil(() => scene.Winners.Count > 0, 60.0);
            record.AddRange(scene.Turns.Select(t => $"turn {t.Team} {t.Time}"));
            record.AddRange(scene.Match.AwayTeam!.MemberList.Select(m => $"{m.Character.Health} {m.Node.Position}"));
            return record;
        }

        var first = Play(21);
        Assert.True(first.Count(line => line.StartsWith("throw")) >= 4);
        Assert.Equal(first, Play(21));
        Assert.NotEqual(first, Play(22));
    }
}
