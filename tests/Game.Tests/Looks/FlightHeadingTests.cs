/*
 * Throws a football diagonally across the field and compares the model node's rotation with that
 * of the ball node above it. The host is run to the middle of the flight, past its end, and then
 * on after the catch, as the model turns over time and not at once.
 */
using System.Numerics;
using Game.Balls;
using Game.Content.Looks;
using Game.Tests.Balls;

namespace Game.Tests.Looks;

/// <summary>The football's model points its long axis along the flight; the ball itself flies its path untouched.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class FlightHeadingTests : IDisposable
{
    private readonly BallScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void FootballModel_FollowsTheFlight_AndComesBackToRestWhenCaught()
    {
        var ball = _scene.Ball(new Vector3(0f, 2f, 0f), type: BallType.Football);
        var model = BallLooks.Build(BallType.Football, ball.MeshParent!, 0.3f).Node;
        ball.Initialize();
        _scene.Host.RunFrames(2, BallScene.Frame);

        var end = new Vector3(6f, 2f, 6f);
        ball.StartRoutine(ball.ThrowRoutine([end], 1f, null));
        _scene.Host.RunFor(0.5, BallScene.Frame);

        var longAxis = Vector3.Transform(Vector3.UnitZ, model.Rotation);
        // Half a second into a one-second flight the long axis must lie within about 11 degrees of
        // the diagonal, since the cosine of 11.5 degrees is roughly 0.98.
        Assert.True(Vector3.Dot(longAxis, Vector3.Normalize(new Vector3(1f, 0f, 1f))) > 0.98f, $"long axis {longAxis}");
        Assert.Equal(Quaternion.Identity, ball.Node.Rotation);

        // 0.5 s plus 0.6 s goes past the one-second flight, so the ball must stand exactly on its
        // end point.
        _scene.Host.RunFor(0.6, BallScene.Frame);
        Assert.Equal(end, ball.Node.Position);

        ball.OnCaught();
        _scene.Host.RunFor(0.3, BallScene.Frame);
        // The local rotation is read because rest is defined relative to the ball that carries the
        // model.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, model.LocalRotation), Vector3.UnitZ) > 0.999f);
    }
}
