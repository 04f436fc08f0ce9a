using System.Collections;
using System.Numerics;
using Engine.Mathematics;
using Engine.Routines;
using Engine.Scenes;
using Engine.Tweens;
using Kestrel.Runtime;
using TeamSide = Game.Match.Team;

namespace Game.Characters;

/// <summary>The automatic aim: a search over forces and elevations for a path that lands near a target point.</summary>
public abstract partial class CharacterController
{
    /// <summary>How close to the target point the predicted landing must be.</summary>
    public const float AimDistanceThreshold = 2f;

    /// <summary>Seconds of each of the two aim tweens (turning to the target, swinging the shown path).</summary>
    public const float AimTweenDuration = 0.3f;

    private SceneNode? _sweepTarget;
    private Vector3 _aimFrom;
    private Vector3 _aimTo;
    private readonly Action<bool, Vector3> _onSweepDone;
    private readonly Action _onFaced;
    private readonly Action _onAimed;
    private readonly Action<Vector3> _aim;

    /// <summary>Picks a target point on the opposing half and starts the aim search for it.</summary>
    protected void StartShootingSequence()
    {
        var field = Team.MatchController.GameField;
        var points = Team.Team == TeamSide.Home ? field.awayTeamTargetPoints : field.homeTeamTargetPoints;
        if (points.Count == 0)
        {
            PlatformLogWarning("the opposing half has no target points; nothing to aim at");
            return;
        }
        var targetPoint = points.GetRandomElement();
        _targetPoint = targetPoint;
        Node.LookAt(new Vector3(targetPoint.Position.X, Node.Position.Y, targetPoint.Position.Z));
        if (_aimSweepRoutine is not null)
            StopRoutine(_aimSweepRoutine);
        _sweepTarget = targetPoint;
        _aimSweepRoutine = StartRoutine(AimSweepTest(targetPoint, _onSweepDone));
    }

    // The handlers of one aim sequence are made once per character and read the sequence's values from fields: only
    // one sequence runs at a time (a new one stops the search, and a turn's end kills the aim tweens).
    private void OnSweepDone(bool found, Vector3 direction)
    {
        _aimSweepRoutine = null;
        if (found)
            OnAimDirectionFound(direction, _sweepTarget!);
        else
            StartShootingSequence();
    }

    /// <summary>Tries forces 400…1000 by 100 and, for each, elevations 10°, 15° … below the maximum, one physics step each.</summary>
    private IEnumerator AimSweepTest(SceneNode targetPoint, Action<bool, Vector3> onComplete)
    {
        yield return WaitForFixedUpdate.Instance;
        var targetPosition = targetPoint.Position;
        var p = Node.Position;
        var flat = new Vector3(targetPosition.X - p.X, 0f, targetPosition.Z - p.Z);
        var initialDirection = flat.LengthSquared() > 1e-12f ? Vector3.Normalize(flat) : Node.Forward;
        var minForce = (int)_forceSweepRange.X;
        var maxForce = (int)_forceSweepRange.Y;
        for (var force = minForce; force <= maxForce; force += 100)
        {
            Character.SetForce(force);
            for (var angle = _angleSweepRange.X; angle < _angleSweepRange.Y; angle += 5f)
            {
                var direction = Vector3.Transform(initialDirection, Rotations.AngleAxis(angle, -Node.Right));
                Character.Aim(direction);
                yield return WaitForFixedUpdate.Instance;
                var target = CurrentShootingTargetPoint;
                if (target.isValid && Vector3.Distance(target.point, targetPosition) < AimDistanceThreshold)
                {
                    onComplete(true, direction);
                    yield break;
                }
            }
        }
        onComplete(false, Vector3.Zero);
    }

    /// <summary>Turns to the target, shows the path swinging from straight ahead to the throw, then throws.</summary>
    private void OnAimDirectionFound(Vector3 direction, SceneNode targetPoint)
    {
        _aimFrom = Node.Forward;
        _aimTo = direction;
        _faceTweener = Node.TweenLookAt(targetPoint.Position, AimTweenDuration, aboutVerticalOnly: true).OnComplete(_onFaced);
    }

    private void OnFaced()
    {
        _faceTweener = null;
        TrajectoryVisualizer?.ShowTargetIndicator();
        TrajectoryVisualizer?.ShowPath();
        _aimTweener = Tween.Value(_aimFrom, _aimTo, AimTweenDuration, _aim, this)
            .OnComplete(_onAimed);
    }

    private void OnAimed()
    {
        _aimTweener = null;
        Character.ThrowBall();
    }

    private void PlatformLogWarning(string text) => Engine.Logging.PlatformLog.Warning("[" + GetType().Name + "]: " + Name + ": " + text);
}
