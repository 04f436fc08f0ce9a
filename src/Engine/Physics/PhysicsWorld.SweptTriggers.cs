using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>More frames than this between two steps keep only the newest pose in the last place.</summary>
    private const int MaxFramePoses = 64;

    // The centres of the trigger sphere being tested, from the last step's pose to the current one.
    private readonly List<Vector3> _sweepCentres = new();

    /// <summary>Records where each kinematic trigger body's node is at the end of this frame, after tweens and animation.</summary>
    protected override void PostAnimation()
    {
        if (_disposed)
            return;
        foreach (var trigger in _triggers)
        {
            if (trigger is not SphereCollider || trigger.Body is not { IsRemoved: false, HasStepPose: true } body || !IsKinematicBody(body))
                continue;
            body.PoseFromNode(out var position, out var rotation);
            var poses = body.FramePoses;
            var (lastPosition, lastRotation) = poses is { Count: > 0 } ? poses[^1] : (body.StepPosition, body.StepRotation);
            if (position == lastPosition && rotation == lastRotation)
                continue;
            if (poses is { Count: MaxFramePoses })
                poses[^1] = (position, rotation);
            else
                body.AddFramePose(position, rotation);
        }
    }

    private static bool IsKinematicBody(PhysicsBody body) =>
        body.RigidBody is not null && body.Jitter.MotionType == MotionType.Kinematic;

    /// <summary>Fills the sweep's centres for a sphere trigger on a kinematic body that moved since the last step.</summary>
    /// <returns>False when the trigger is tested at its current pose only.</returns>
    private bool BuildSweep(Collider trigger, PhysicsBody body)
    {
        _sweepCentres.Clear();
        if (trigger is not SphereCollider || !body.HasStepPose || !IsKinematicBody(body))
            return false;
        var current = body.Jitter.Position.ToNumerics();
        var currentRotation = body.Jitter.Orientation.ToNumerics();
        if (body.FramePoseCount == 0 && body.StepPosition == current && body.StepRotation == currentRotation)
            return false;
        _sweepCentres.Add(body.StepPosition + Vector3.Transform(trigger.ShapeOffset, body.StepRotation));
        if (body.FramePoses is { } poses)
        {
            foreach (var (position, rotation) in poses)
                _sweepCentres.Add(position + Vector3.Transform(trigger.ShapeOffset, rotation));
        }
        _sweepCentres.Add(current + Vector3.Transform(trigger.ShapeOffset, currentRotation));
        return true;
    }

    private JBoundingBox SweepBounds(float radius)
    {
        var min = _sweepCentres[0];
        var max = min;
        foreach (var centre in _sweepCentres)
        {
            min = Vector3.Min(min, centre);
            max = Vector3.Max(max, centre);
        }
        var grow = new Vector3(radius);
        return new JBoundingBox((min - grow).ToJitter(), (max + grow).ToJitter());
    }

    /// <summary>Whether a sphere moved along the sweep's centres, piece by straight piece, touches the collider anywhere.</summary>
    private bool TouchesAlongSweep(Collider other, float radius)
    {
        var reach = radius + TriggerContactMargin;
        other.GetWorldFrame(out var position, out var rotation);
        var inverse = Quaternion.Conjugate(rotation);
        for (var i = 0; i < _sweepCentres.Count; i++)
        {
            var from = _sweepCentres[i];
            if (other.SignedDistance(from, out _, out _) <= reach)
                return true;
            if (i + 1 == _sweepCentres.Count)
                break;
            var motion = _sweepCentres[i + 1] - from;
            var length = motion.Length();
            if (length < 1e-9f)
                continue;
            var localOrigin = Vector3.Transform(from - position, inverse);
            var localDirection = Vector3.Transform(motion / length, inverse);
            if (other.LocalSweep(localOrigin, localDirection, reach, out var distance) && distance <= length)
                return true;
        }
        return false;
    }

    /// <summary>The poses of this step become where the next step's sweeps begin.</summary>
    private void KeepStepPoses()
    {
        foreach (var trigger in _triggers)
        {
            if (trigger.Body is not { IsRemoved: false } body)
                continue;
            body.StepPosition = body.Jitter.Position.ToNumerics();
            body.StepRotation = body.Jitter.Orientation.ToNumerics();
            body.HasStepPose = true;
            body.ClearFramePoses();
        }
    }
}
