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

    private CatchWatch _catchWatch;

    /// <summary>Starts watching <paramref name="ball"/>, unless a ball is already being watched.</summary>
    public virtual void OnBallThrown(BallBaseBehaviour ball, TrajectoryHit hit, float duration)
    {
        if (CoroutineController.IsCoroutineRunning(UltraInstinctKey))
            return;
        CoroutineController.StartCoroutine(UltraInstinctModeRoutine(ball, hit, duration), UltraInstinctKey);
    }

    /// <summary>The catch watch of one thrown ball: it steps after every physics step until the ball is caught near by or
    /// lands elsewhere. One watch object is reused from throw to throw (a throw allocates no routine body).</summary>
    private IEnumerator UltraInstinctModeRoutine(BallBaseBehaviour ball, TrajectoryHit hit, float duration)
    {
        // A watch that is being stepped right now (a catch that led straight to the next throw) is not taken over.
        if (_catchWatch.IsStepping)
            _catchWatch = new CatchWatch(this);
        _catchWatch.Begin(ball, hit, duration);
        return _catchWatch;
    }

    /// <summary>What the catch monitoring does at each step: the same as an iterator that adds one physics step to its
    /// timer, tries a jump catch, then a normal catch, and else waits for the next physics step.</summary>
    private sealed class CatchWatch(CharacterController owner) : IEnumerator
    {
        private BallBaseBehaviour _ball = null!;
        private TrajectoryHit _hit;
        private float _duration;
        private float _timer;
        private float _fixedStep;
        private bool _started;
        private bool _done;
        private object? _current;

        public bool IsStepping { get; private set; }

        public object? Current => _current;

        public void Begin(BallBaseBehaviour ball, TrajectoryHit hit, float duration)
        {
            _ball = ball;
            _hit = hit;
            _duration = duration;
            _started = false;
            _done = false;
            _current = null;
        }

        public bool MoveNext()
        {
            if (_done)
                return false;
            IsStepping = true;
            try
            {
                return Step();
            }
            finally
            {
                IsStepping = false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        private bool Step()
        {
            if (!_started)
            {
                _started = true;
                _timer = 0f;
                _fixedStep = (float)owner.SceneObject.Scene.Host.Time.FixedDeltaTime;
            }
            _timer += _fixedStep;
            var local = owner.Node.InverseTransformPoint(_hit.point);
            var ax = MathF.Abs(local.X);
            var az = MathF.Abs(local.Z);
            var remaining = _duration - _timer;
            if (JumpCatchDistanceThreshold < ax && ax <= JumpCatchDistanceX && az <= CatchDistanceZ
                && CatchDuration <= remaining && remaining <= CatchDurationThreshold && owner.CanJumpToCatch)
            {
                Finish();
                if (owner.CurrentTurnOwnerTeam != owner.Team.Team)
                {
                    owner.CanMove = false;
                    owner.Character.JumpToCatchBall(_ball, _hit.point, CatchDuration);
                    PlatformLog.Error("jumping to catch");
                }
                return false;
            }
            if (ax < CatchDistanceX && az < CatchDistanceZ && remaining < NormalCatchDuration)
            {
                Finish();
                if (owner.CurrentTurnOwnerTeam != owner.Team.Team)
                {
                    owner.CanMove = false;
                    owner.Character.CatchBall(_ball);
                }
                PlatformLog.Error("normal catch");
                return false;
            }
            _current = WaitForFixedUpdate.Instance;
            return true;
        }

        private void Finish()
        {
            _done = true;
            _current = null;
        }
    }
}
