using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>A camera view the rig can make live: a pose (its node, or following a target) and a field of view.</summary>
/// <remarks>A view is on while its object is active and it is enabled; of the views that are on, the one with the
/// highest <see cref="Priority"/> is live, and among equals the one switched on last.</remarks>
public sealed class VirtualCamera : Behaviour
{
    private static long _activationCounter;

    public int Priority { get; set; } = 10;

    public float FieldOfView { get; set; } = 60f;

    /// <summary>The node to follow; the view keeps <see cref="FollowOffset"/> from it in world space.</summary>
    public SceneNode? Follow { get; set; }

    public Vector3 FollowOffset { get; set; } = new(0f, 8f, -10f);

    /// <summary>Seconds the follow position takes to catch up (0 follows rigidly).</summary>
    public float FollowDamping { get; set; }

    /// <summary>The node to aim at; without one the view keeps its own (or, when following, its initial) rotation.</summary>
    public SceneNode? LookAt { get; set; }

    internal long ActivationOrder { get; private set; }

    /// <summary>The pose and field of view the view wants this frame.</summary>
    public CameraState State { get; private set; }

    /// <summary>Moves the view's node after its targets (called by the rig after <c>LateUpdate</c>).</summary>
    internal void UpdatePose(float deltaTime)
    {
        if (Follow is { SceneObject.IsAlive: true })
        {
            var desired = Follow.Position + FollowOffset;
            Node.Position = FollowDamping <= 0f || deltaTime <= 0f
                ? desired
                : Vector3.Lerp(Node.Position, desired, 1f - MathF.Exp(-deltaTime / FollowDamping));
        }
        if (LookAt is { SceneObject.IsAlive: true })
        {
            var direction = LookAt.Position - Node.Position;
            if (direction.LengthSquared() > 1e-8f)
                Node.Rotation = Rotations.LookRotation(direction);
        }
        State = new CameraState(Node.Position, Node.Rotation, FieldOfView);
    }

    protected override void OnEnable()
    {
        ActivationOrder = ++_activationCounter;
        State = new CameraState(Node.Position, Node.Rotation, FieldOfView);
        SceneObject.Scene.Host.GetOrAddSystem<VirtualCameraSet>().Add(this);
    }

    protected override void OnDisable() => SceneObject.Scene.Host.GetSystem<VirtualCameraSet>()?.Remove(this);
}

/// <summary>A camera pose with a vertical field of view in degrees.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static CameraState Lerp(CameraState from, CameraState to, float t) => new(
        Vector3.Lerp(from.Position, to.Position, t),
        Quaternion.Slerp(from.Rotation, to.Rotation, t),
        from.FieldOfView + (to.FieldOfView - from.FieldOfView) * t);
}
