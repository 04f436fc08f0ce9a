using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A ball socket (shoulder, hip, neck): the bodies share the anchor point; the child's twist axis may swing up to
/// <see cref="SwingLimit"/> degrees away from the parent's and twist about itself between <see cref="TwistMin"/>
/// and <see cref="TwistMax"/> degrees.
/// </summary>
public sealed class BallSocketJoint : PhysicsJoint
{
    private float _swingLimit = 45f;
    private float _twistMin = -45f;
    private float _twistMax = 45f;

    /// <summary>Largest swing in degrees (0 to 180; 180 leaves the swing free).</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            if (!(value >= 0f && value <= 180f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A swing limit is between 0 and 180 degrees.");
            _swingLimit = value;
            Changed();
        }
    }

    public float TwistMin => _twistMin;

    public float TwistMax => _twistMax;

    /// <summary>Sets the twist range in degrees (−180 to 180, min not above max; the full range leaves the twist free).</summary>
    public void SetTwistLimits(float min, float max)
    {
        if (!(min >= -180f && max <= 180f && min <= max))
            throw new ArgumentOutOfRangeException(nameof(min), $"{min}..{max}", "Twist limits lie within −180..180 with min ≤ max.");
        _twistMin = min;
        _twistMax = max;
        Changed();
    }

    /// <summary>Joins this object's body to <paramref name="connectedBody"/> at <paramref name="worldAnchor"/>.</summary>
    public void Configure(RigidBody connectedBody, Vector3 worldAnchor, Vector3 worldTwistAxis, float swingLimit,
        float twistMin, float twistMax)
    {
        SwingLimit = swingLimit;
        SetTwistLimits(twistMin, twistMax);
        SetFrame(connectedBody, worldAnchor, worldTwistAxis);
    }

    private protected override void Build(World world, JRigidBody parent, JRigidBody child, JVector anchor, JVector axis,
        List<Constraint> constraints)
    {
        var socket = world.CreateConstraint<BallSocket>(parent, child);
        socket.Initialize(anchor);
        constraints.Add(socket);
        if (_swingLimit < 180f)
        {
            var cone = world.CreateConstraint<ConeLimit>(parent, child);
            // Jitter2 refuses a cone fixed at zero tilt; half a degree is as stiff as a ragdoll needs.
            cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(_swingLimit, 0.5f, 179.5f)));
            constraints.Add(cone);
        }
        if (_twistMax - _twistMin < 360f)
        {
            var twist = world.CreateConstraint<TwistAngle>(parent, child);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(_twistMin, _twistMax));
            constraints.Add(twist);
        }
    }
}
