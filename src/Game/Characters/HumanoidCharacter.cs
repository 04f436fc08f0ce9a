using Engine.Animation;
using Engine.Physics;
using Engine.Scenes;

namespace Game.Characters;

/// <summary>The parts of a character made by <see cref="HumanoidCharacterBuilder"/>.</summary>
/// <param name="Root">The character's own object, on the "Character" layer.</param>
/// <param name="Collider">The character's own capsule on the root, outside the ragdoll.</param>
/// <param name="Body">The humanoid model on the root's "Model" child.</param>
/// <param name="Rig">The ragdoll's bodies, colliders and joints on the bones.</param>
/// <param name="Ragdoll">The switch between animator and ragdoll, on the model node.</param>
public sealed record HumanoidCharacter(
    SceneObject Root,
    CapsuleCollider Collider,
    HumanoidBody Body,
    RagdollRig Rig,
    RagdollHelper Ragdoll)
{
    /// <summary>The animator on the root that plays the model.</summary>
    public Animator Animator => Body.Animator;

    /// <summary>The model node the ragdoll helper sits on.</summary>
    public SceneNode Model => Body.Node;
}
