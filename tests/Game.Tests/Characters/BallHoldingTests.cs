/*
 * Checks how a character takes, holds, throws and catches a ball, using the first bot of the away
 * team in a populated match. Each test subscribes to the character's events, calls its methods
 * directly and then looks at the ball, its parent node and the body's animation state. Only the
 * release of a thrown ball needs simulated time, because an event in the throw clip triggers it.
 */
using System.Numerics;
using Engine.Animation;
using Game.Characters;
using Game.Match;
using Game.Tests.Match;

namespace Game.Tests.Characters;

[Collection(StaticStateCollection.Name)]
public sealed class BallHoldingTests : IDisposable
{
    private readonly MatchScene _scene = new(playerLevel: 1);

    /// <summary>
    /// The teams are nullable until the match is populated, and Bot below reads them without a
    /// check.
    /// </summary>
    public BallHoldingTests() => _scene.Populate();

    public void Dispose() => _scene.Dispose();

    private CharacterBehaviour Bot => _scene.Match.AwayTeam!.Bots[0].Character;

    [Fact]
    public void SecondBallReceived_SendsTheFirstBackToItsPool()
    {
        var character = Bot;
        var first = _scene.Ball();
        var second = _scene.Ball();
        var received = new List<Game.Balls.BallBaseBehaviour>();
        character.BallReceived += received.Add;

        character.ReceiveBall(first);
        character.ReceiveBall(second);

        Assert.Equal([first, second], received);
        Assert.Same(second, character.Ball);
        // A character holds one ball at a time, so the second displaces the first, which is
        // switched off along with its scene object.
        Assert.False(first.IsActive);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(character.BallParent, second.Node.Parent);
        Assert.Equal(Team.Away, second.Team);
    }

    [Fact]
    public void HeldBall_CannotBeCaughtBack_UntilItIsThrown()
    {
        var character = Bot;
        var ball = _scene.Ball();
        character.ReceiveBall(ball);
        var caught = 0;
        character.BallCaught += _ => caught++;

        character.CatchBall(ball);
        Assert.Equal(0, caught);

        // No frame runs between the throw and the next catch, so the catch is accepted as soon as
        // the throw has been called.
        character.ThrowBall();
        character.CatchBall(ball);
        Assert.Equal(1, caught);
        Assert.Equal(AnimationData.Catch, character.Body!.CurrentState);
    }

    [Fact]
    public void Throw_ReleasesTheBallAtTheClipsEvent_AndRaisesBallThrown()
    {
        var character = Bot;
        var ball = _scene.Ball();
        character.ReceiveBall(ball);
        // Waits up to one second for the shooting controller, so that the throw starts from an
        // active one.
        _scene.RunUntil(() => character.ShootingController!.IsActive, 1.0);
        var thrown = new List<Game.Balls.BallBaseBehaviour>();
        character.BallThrown += (_, b) => thrown.Add(b);

        character.ThrowBall();
        Assert.Equal(AnimationData.Throw, character.Body!.CurrentState);
        Assert.True(_scene.RunUntil(() => thrown.Count > 0, 2.0), "the throw clip never released the ball");

        Assert.Same(ball, thrown[0]);
        Assert.False(character.HasBall);
        // Without a parent the ball no longer follows the hand.
        Assert.Null(ball.Node.Parent);
        Assert.Equal(AnimationData.Idle, character.Body.CurrentState);
    }

    /// <summary>
    /// A point straight ahead, with x = 0, counts as the left side: only a positive x gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-1.5f, -1f)]
    public void JumpCatch_LeapsTowardsTheSideOfTheLandingPoint(float localX, float jumpDir)
    {
        var character = Bot;
        // The offset is given in the bot's own axes, so the expected side does not depend on where
        // the bot faces in the world.
        var landing = character.Node.TransformPoint(new Vector3(localX, 0f, 0f));

        character.JumpToCatchBall(_scene.Ball(), landing, 0.27f);

        Assert.Equal(jumpDir, character.Body!.Animator!.GetFloat(HumanoidAnimations.JumpDir));
        Assert.Equal(AnimationData.JumpCatch, character.Body.CurrentState);
    }
}
