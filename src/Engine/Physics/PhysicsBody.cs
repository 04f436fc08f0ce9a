using System.Numerics;
using Engine.Scenes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>The Jitter2 body of one scene object: its colliders' shapes and, if it has one, its rigid body.</summary>
/// <remarks>The Jitter2 body sits at the object's centre of mass (<see cref="ComOffset"/> from the node, in the node's scaled local space) with the node's rotation.</remarks>
internal sealed class PhysicsBody
{
    public PhysicsBody(JRigidBody jitter, SceneObject owner, RigidBody? rigidBody)
    {
        Jitter = jitter;
        Owner = owner;
        RigidBody = rigidBody;
        jitter.Tag = this;
    }

    public JRigidBody Jitter { get; }

    public SceneObject Owner { get; }

    public SceneNode Node => Owner.Node;

    /// <summary>Null for the static body of an object without a rigid body.</summary>
    public RigidBody? RigidBody { get; }

    /// <summary>The registered colliders whose shapes this body carries.</summary>
    public List<Collider> Colliders { get; } = new();

    public Vector3 ComOffset { get; set; }

    public Vector3 BuiltScale { get; set; } = new(float.NaN);

    /// <summary>The node version last read from or written to the node; another value means the node was moved.</summary>
    public int SyncedVersion { get; set; } = int.MinValue;

    /// <summary>Number of ancestors of the node, so parents are written back before their children.</summary>
    public int Depth { get; set; }

    /// <summary>Bodies this one does not collide with (the other ends of its joints).</summary>
    public List<PhysicsBody> NoCollide { get; } = new();

    public bool IsRemoved { get; set; }

    /// <summary>Whether <see cref="StepPosition"/> holds the pose of the last physics step (false until one has run).</summary>
    public bool HasStepPose { get; set; }

    /// <summary>The Jitter2 pose at the end of the last physics step: where a swept trigger's motion starts.</summary>
    public Vector3 StepPosition { get; set; }

    public Quaternion StepRotation { get; set; } = Quaternion.Identity;

    /// <summary>Poses the node took at the ends of frames since the last step (a kinematic trigger moved by a tween);
    /// null until the body first records one, as only swept sphere triggers do.</summary>
    public List<(Vector3 Position, Quaternion Rotation)>? FramePoses { get; private set; }

    public int FramePoseCount => FramePoses?.Count ?? 0;

    public void AddFramePose(Vector3 position, Quaternion rotation) => (FramePoses ??= new()).Add((position, rotation));

    public void ClearFramePoses() => FramePoses?.Clear();

    public bool IsDynamic => !IsRemoved && Jitter.MotionType == MotionType.Dynamic;

    public int Layer => Owner.Layer;

    /// <summary>The Jitter2 pose that matches the node's pose now.</summary>
    public void PoseFromNode(out Vector3 position, out Quaternion rotation)
    {
        rotation = Node.Rotation;
        position = Node.Position + Vector3.Transform(ComOffset, rotation);
    }

    public bool IgnoresCollisionWith(PhysicsBody other)
    {
        foreach (var body in NoCollide)
        {
            if (ReferenceEquals(body, other))
                return true;
        }
        return false;
    }
}
