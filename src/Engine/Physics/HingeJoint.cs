using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JHingeJoint = Jitter2.Dynamics.Constraints.HingeJoint;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A hinge (knee, elbow): the bodies share the anchor and turn only about the axis, the child between
/// <see cref="MinAngle"/> and <see cref="MaxAngle"/> degrees from the rest pose (positive by the right-hand rule).
/// </summary>
public sealed class HingeJoint : PhysicsJoint
{
    private float _minAngle = -90f;
    private float _maxAngle = 90f;

    public float MinAngle => _minAngle;

    public float MaxAngle => _maxAngle;

    /// <summary>Sets the allowed angles in degrees (−180 to 180, min not above max).</summary>
    public void SetLimits(float min, float max)
    {
        if (!(min >= -180f && max <= 180f && min <= max))
            throw new ArgumentOutOfRangeException(nameof(min), $"{min}..{max}", "Hinge limits lie within −180..180 with min ≤ max.");
        _minAngle = min;
        _maxAngle = max;
        Changed();
    }

    /// <summary>Joins this object's body to <paramref name="connectedBody"/> at <paramref name="worldAnchor"/>, turning about <paramref name="worldAxis"/>.</summary>
    public void Configure(RigidBody connectedBody, Vector3 worldAnchor, Vector3 worldAxis, float minAngle, float maxAngle)
    {
        SetLimits(minAngle, maxAngle);
        SetFrame(connectedBody, worldAnchor, worldAxis);
    }

    private protected override void Build(World world, JRigidBody parent, JRigidBody child, JVector anchor, JVector axis,
        List<Constraint> constraints)
    {
        var hinge = new JHingeJoint(world, parent, child, anchor, axis, AngularLimit.FromDegree(_minAngle, _maxAngle));
        foreach (var constraint in hinge.Constraints)
            constraints.Add(constraint);
    }
}
