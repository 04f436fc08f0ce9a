/*
 * Checks when a character catches a ball that is announced with a landing point and a flight time.
 * A test tells the controller whose turn it is, calls OnBallThrown and runs the host while the
 * controller watches the remaining flight time. The outcome is read from the CaughtBall event and
 * from captured log lines, which show whether a normal catch or a jump was attempted even if no
 * ball was caught.
 */
using System.Numerics;
using Engine.Logging;
using Game.Characters;
using Game.Match;
using Game.Tests.Match;

namespace Game.Tests.Characters;

[Collection(StaticStateCollection.Name)]
public sealed class CatchMonitoringTests : IDisposable
{
    private readonly MatchScene _scene = new();
    private readonly LogCapture _log = new();

    public CatchMonitoringTests() => _scene.Populate();

    public void Dispose()
    {
        _log.Dispose();
        _scene.Dispose();
    }

    private PlayerController Player => _scene.Match.HomeTeam!.Player!;

    private BotController Bot => _scene.Match.AwayTeam!.Bots[0];

    [Fact]
    public void Bot_OnTheLandingPoint_CatchesInTheLastFifthOfASecond()
    {
        var bot = Bot;
        bot.OnTurnStarted(Team.Home);
        var ball = _scene.Ball();
        double? caughtAt = null;
        bot.CaughtBall += _ => caughtAt = _scene.Host.Time.FixedTime;
        var start = _scene.Host.Time.FixedTime;

        // The landing point is about 0.7 away from the bot diagonally, which still counts as
        // standing on it.
        bot.OnBallThrown(ball, _scene.GroundHit(bot.Node.Position + new Vector3(0.5f, 0f, -0.5f)), duration: 1f);
        _scene.RunUntil(() => caughtAt is not null, 2.0);

        Assert.NotNull(caughtAt);
        var elapsed = caughtAt!.Value - start;
        // A flight of 1 s minus the last 0.2 s gives 0.8; the remaining 0.06 allows for the catch
        // falling on a later fixed step.
        Assert.InRange(elapsed, 0.8, 0.86);
        Assert.Same(ball, bot.Character.Ball);
        Assert.Equal(Team.Away, ball.Team);
        Assert.Contains("normal catch", _log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void CharacterOfTheTurnOwningTeam_NeverCatches_ButStopsWatching()
    {
        var bot = Bot;
        bot.OnTurnStarted(Team.Away);
        var caught = 0;
        bot.CaughtBall += _ => caught++;

        bot.OnBallThrown(_scene.Ball(), _scene.GroundHit(bot.Node.Position), duration: 0.5f);
        // The condition never holds, so this runs the full second, well past the 0.5 s flight.
        _scene.RunUntil(() => false, 1.0);

        Assert.Equal(0, caught);
        // The attempt is logged although no catch follows, so the log alone does not prove that a
        // ball was caught.
        Assert.Contains("normal catch", _log.Lines.Select(l => l.Message));
        // The watch has ended, so the next throw is watched again.
        bot.OnTurnStarted(Team.Home);
        bot.OnBallThrown(_scene.Ball(), _scene.GroundHit(bot.Node.Position), duration: 0.5f);
        _scene.RunUntil(() => caught > 0, 1.0);
        Assert.Equal(1, caught);
    }

    [Theory]
    [InlineData(0.78f, true)]   // a step finds 0.28 s of flight left
    [InlineData(0.81f, false)]  // steps find 0.31 s, then 0.26 s: outside the jump's window both times
    public void Player_JumpCatchesABallLandingBesideIt_OnlyInsideTheWindow(float duration, bool jumps)
    {
        // With steps of 0.05 s the remaining times are known: 0.78 passes 0.33, 0.28 and 0.23,
        // while 0.81 passes 0.36, 0.31 and 0.26. A finer step would also check times between 0.31
        // and 0.26 and could find the window in the second case.
        _scene.Host.Time.FixedDeltaTime = 0.05f;
        var player = Player;
        player.OnTurnStarted(Team.Away);
        // 1.5 to the side is too far for a normal catch, which leaves the jump as the only way to
        // the ball.
        var landing = player.Node.Position + new Vector3(1.5f, 0f, 0f);
        var ball = _scene.Ball();
        var caught = 0;
        player.CaughtBall += _ => caught++;

        player.OnBallThrown(ball, _scene.GroundHit(landing), duration);
        _scene.RunUntil(() => false, 2.0);

        var messages = _log.Lines.Select(l => l.Message).ToList();
        Assert.Equal(jumps, messages.Contains("jumping to catch"));
        Assert.Equal(jumps ? 1 : 0, caught);
        Assert.DoesNotContain("normal catch", messages);
        if (jumps)
        {
            // The jump carries the player to the landing point itself, here compared to two
            // decimals.
            Assert.Equal(landing.X, player.Node.Position.X, 2);
            Assert.Same(ball, player.Character.Ball);
            Assert.False(player.CanMove);
        }
    }

    [Fact]
    public void Bot_NeverJumpCatches()
    {
        _scene.Host.Time.FixedDeltaTime = 0.05f;
        var bot = Bot;
        bot.OnTurnStarted(Team.Home);
        var caught = 0;
        bot.CaughtBall += _ => caught++;

        // The same offset and flight time make the player jump in the test above, so the missing
        // jump is due to the bot.
        bot.OnBallThrown(_scene.Ball(), _scene.GroundHit(bot.Node.Position + new Vector3(1.5f, 0f, 0f)), 0.78f);
        _scene.RunUntil(() => false, 2.0);

        Assert.Equal(0, caught);
        Assert.DoesNotContain("jumping to catch", _log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void CatchingSwitchedOff_TheBodyRefusesTheCatch()
    {
        MatchController.BallCatchingEnabled = false;
        var bot = Bot;
        bot.OnTurnStarted(Team.Home);
        var caught = 0;
        bot.CaughtBall += _ => caught++;

        // The ball lands at the bot's feet during the other team's turn, so the switch is the only
        // thing that prevents the catch.
        bot.OnBallThrown(_scene.Ball(), _scene.GroundHit(bot.Node.Position), 0.5f);
        _scene.RunUntil(() => false, 1.0);

        Assert.Equal(0, caught);
        Assert.False(bot.Character.HasBall);
    }
}
