using System.Numerics;
using Engine.Tweens;
using Game.Balls;
using Game.Match;
using Kestrel.Runtime;

namespace Game.Characters;

/// <summary>Holding, throwing, passing and catching balls.</summary>
public sealed partial class CharacterBehaviour
{
    /// <summary>Seconds of real time between a pass being asked for and the ball leaving the hand.</summary>
    public const float PassDelay = 1f;

    /// <summary>Speed of a passed ball, in units per second.</summary>
    public const float PassSpeed = 10f;

    /// <summary>Starts the throw animation; the ball leaves the hand at the clip's release event.</summary>
    public void ThrowBall()
    {
        _body?.ChangeAnimationState(AnimationData.Throw, HasBall);
        _currentBallId = -1;
    }

    /// <summary>Clip event of "Throw" at the release frame: the ball flies.</summary>
    public void OnThrowBallAnimComplete()
    {
        if (!HasBall)
            return;
        var ball = _ball!;
        BallThrown?.Invoke(this, ball);
        ball.Node.SetParent(null, worldPositionStays: true);
        _ball = null;
        _shootingController?.Shot();
        _body?.ChangeAnimationState(AnimationData.Idle, false);
    }

    /// <summary>After one second of real time, hands the held ball to <paramref name="character"/>; no throw, nobody can catch it.</summary>
    public void PassBallTo(CharacterBehaviour character)
    {
        ArgumentNullException.ThrowIfNull(character);
        CoroutineController.DoAfterGivenTime(PassDelay, () =>
        {
            if (!HasBall || !IsAlive || !character.IsAlive)
                return;
            var ball = _ball!;
            Node.LookAt(character.Node.Position with { Y = Node.Position.Y });
            var distance = Vector3.Distance(Node.Position, character.Node.Position);
            // The ball leaves from the hand where it is drawn, also when a headless run skipped writing the pose.
            _body?.Animator?.EnsurePoseWritten();
            ball.Node.SetParent(null, worldPositionStays: true);
            Tweening.Kill(ball.Node);
            // The ball is no longer this character's to throw: stop predicting paths for it.
            _shootingController?.Deactivate();
            ball.Node.TweenPosition(character.Node.Position + Vector3.UnitY, distance / PassSpeed)
                .SetEase(Ease.Linear)
                .OnComplete(() =>
                {
                    if (ReferenceEquals(_ball, ball))
                        _ball = null;
                    character.ReceiveBall(ball);
                    _body?.ChangeAnimationState(AnimationData.Idle, false);
                });
        });
    }

    /// <summary>Takes <paramref name="ball"/> into the hand (from the supply or a pass).</summary>
    public void ReceiveBall(BallBaseBehaviour ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        SetBall(ball);
        BallReceived?.Invoke(ball);
    }

    /// <summary>Catches a flying ball where the character stands.</summary>
    public void CatchBall(BallBaseBehaviour ball)
    {
        if (!CanCatch(ball))
            return;
        var toBall = new Vector3(ball.Node.Position.X - Node.Position.X, 0f, ball.Node.Position.Z - Node.Position.Z);
        if (toBall.LengthSquared() > 1e-8f)
            Node.Forward = toBall;
        Stop();
        _body?.ChangeAnimationState(AnimationData.Catch, false);
        SetBall(ball);
        BallCaught?.Invoke(this);
    }

    /// <summary>Jumps sideways onto <paramref name="pos"/> in <paramref name="catchDuration"/> seconds and catches the ball on landing.</summary>
    public void JumpToCatchBall(BallBaseBehaviour ball, Vector3 pos, float catchDuration)
    {
        if (!CanCatch(ball))
            return;
        Stop();
        var local = Node.InverseTransformPoint(pos);
        _body?.SetJumpDir(local.X > 0f ? 1f : -1f);
        _body?.ChangeAnimationState(AnimationData.JumpCatch, false);
        Node.TweenJump(pos, 1f, 1, catchDuration).SetEase(Ease.Linear).OnComplete(() =>
        {
            SetBall(ball);
            BallCaught?.Invoke(this);
        });
    }

    private bool CanCatch(BallBaseBehaviour ball) =>
        MatchController.BallCatchingEnabled && ball is { IsAlive: true } && ball.ID != _currentBallId;

    private void SetBall(BallBaseBehaviour ball)
    {
        if (HasBall && !ReferenceEquals(_ball, ball))
            _ball!.Dispose();
        _currentBallId = ball.ID;
        _ball = ball;
        ball.OnCaught();
        ball.Team = Team;
        if (_ballParent is not null)
        {
            ball.Node.SetParent(_ballParent, worldPositionStays: false);
            ball.Node.LocalPosition = Vector3.Zero;
        }
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            if (ReferenceEquals(_ball, ball) && IsAlive)
                _shootingController?.Activate(ball);
        });
    }
}
