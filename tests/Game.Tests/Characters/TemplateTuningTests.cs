/*
 * Plays matches in which a ReactingPlayer answers the throws, by dodging or by catching according
 * to the test row, and checks that it is never hit.
 */
using Game.Balls;
using Game.Match;
using Game.Tests.Match;

namespace Game.Tests.Characters;

/// <summary>The character template's running settings against real throws: a player who reacts can dodge and can catch.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class TemplateTuningTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    [InlineData(false, 3)]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    [InlineData(true, 3)]
    public void PlayerWhoReactsToTheShownPath_DodgesOrCatchesEveryThrow(bool catches, int seed)
    {
        using var scene = new MatchScene(playerLevel: 3, seed);
        var outcomes = new List<string>();
        var awayThrows = 0;
        // A throw counts as one at the player when its hit point has a negative Z.
        ShootingController.BallThrown += (_, hit, _) => awayThrows += hit.point.Z < 0f ? 1 : 0;
        scene.Start();
        var player = scene.Match.Player!;
        player.CaughtBall += _ => outcomes.Add("caught");
        player.Character.TakenDamage += _ => outcomes.Add("hit");
        var reacting = new ReactingPlayer(scene, catches);

        var finished = scene.RunUntil(() =>
        {
            reacting.Step();
            // && binds tighter than ||, so the run ends on a winner, or after five such throws
            // once the turn is back with Home and the last throw has played out.
            return scene.Winners.Count > 0 || awayThrows >= 5 && scene.Turns[^1].Team == Team.Home;
        }, 300.0);

        Assert.True(finished, $"the match stalled after {awayThrows} throws at the player");
        Assert.True(awayThrows >= 5 || scene.Winners.Count > 0);
        Assert.DoesNotContain("hit", outcomes);
        // Dodging must not catch by accident, and catching must take every counted throw.
        if (catches)
            Assert.Equal(awayThrows, outcomes.Count(o => o == "caught"));
        else
            Assert.DoesNotContain("caught", outcomes);
    }
}
