using System.Collections;
using System.Numerics;
using Engine.Logging;
using Engine.Routines;
using Game.Balls;
using Kestrel.Runtime;

namespace Game.Characters;

/// <summary>Catch monitoring: watching a thrown ball and catching it when it is about to land close by.</summary>
public abstract partial class CharacterController
{
    public const float CatchDistanceX = 1f;
    public const float CatchDistanceZ = 1f;
    public const float JumpCatchDistanceX = 2.5f;
    public const float JumpCatchDistanceThreshold = 1f;
    public const float CatchDurationThreshold = 0.3f;
    public const float CatchDuration = 0.27f;
    public const float NormalCatchDuration = 0.2f;

    /// <summary>Starts watching <paramref name="ball"/>, unless a ball is already being watched.</summary>
    public virtual void OnBallThrown(BallBaseBehaviour ball, TrajectoryHit hit, float duration)
    {
        if (CoroutineController.IsCoroutineRunning(UltraInstinctKey))
            return;
        CoroutineController.StartCoroutine(UltraInstinctModeRoutine(ball, hit, duration), UltraInstinctKey);
    }

    private IEnumerator UltraInstinctModeRoutine(BallBaseBehaviour ball, TrajectoryHit hit, float duration)
    {
        var timer = 0f;
        var fixedStep = (float)SceneObject.Scene.Host.Time.FixedDeltaTime;
        while (true)
        {
            timer += fixedStep;
            var local = Node.InverseTransformPoint(hit.point);
            var ax = MathF.Abs(local.X);
            var az = MathF.Abs(local.Z);
            var remaining = duration - timer;
            if (JumpCatchDistanceThreshold < ax && ax <= JumpCatchDistanceX && az <= CatchDistanceZ
                && CatchDuration <= remaining && remaining <= CatchDurationThreshold && CanJumpToCatch)
            {
                if (CurrentTurnOwnerTeam != Team.Team)
                {
                    CanMove = false;
                    Character.JumpToCatchBall(ball, hit.point, CatchDuration);
                    PlatformLog.Error("jumping to catch");
                }
                yield break;
            }
            if (ax < CatchDistanceX && az < CatchDistanceZ && remaining < NormalCatchDuration)
            {
                if (CurrentTurnOwnerTeam != Team.Team)
                {
                    CanMove = false;
                    Character.CatchBall(ball);
                }
                PlatformLog.Error("normal catch");
                yield break;
            }
            yield return WaitForFixedUpdate.Instance;
        }
    }
}
