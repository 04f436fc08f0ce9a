using Engine.Animation;

namespace Engine.Physics;

/// <summary>How <see cref="RagdollRig.Build"/> sizes, weighs and joins a ragdoll.</summary>
public sealed record RagdollRigSettings
{
    /// <summary>Mass of the whole body, split over the parts roughly as a human's is (torso half, legs a third).</summary>
    public float TotalMass { get; init; } = 70f;

    /// <summary>Start animated: every body kinematic and every collider off, as a living character's ragdoll is.</summary>
    public bool StartKinematic { get; init; } = true;

    /// <summary>The layer given to every bone object.</summary>
    public int Layer { get; init; } = PhysicsLayers.Ragdoll;

    /// <summary>Radius of an upper arm's capsule as a share of its length (the forearm's is four fifths of it).</summary>
    public float ArmThickness { get; init; } = 0.18f;

    /// <summary>Radius of a thigh's capsule as a share of its length (the shin's is four fifths of it).</summary>
    public float LegThickness { get; init; } = 0.2f;

    /// <summary>Head sphere radius; 0 takes 0.4 × the distance from the top torso bone to the head bone.</summary>
    public float HeadRadius { get; init; }

    /// <summary>Whether the parts of this ragdoll collide with each other (joined parts never do).</summary>
    /// <remarks>Off by default: limbs that touch the torso in the rest pose would otherwise push it about.</remarks>
    public bool SelfCollision { get; init; }

    public float Drag { get; init; } = 0.1f;

    public float AngularDrag { get; init; } = 1f;

    /// <summary>Seconds a fallen ragdoll must lie still before it sleeps (see <see cref="RigidBody.SleepDelay"/>).</summary>
    /// <remarks>Shorter than a lone body's second: a ragdoll at rest otherwise costs a dozen bodies and their joints
    /// every physics step for a second more.</remarks>
    public float SleepDelay { get; init; } = 0.3f;

    /// <summary>The bone whose body receives a push; null takes the chest (or spine, or hips).</summary>
    public HumanBodyBones? ForceBone { get; init; }
}
