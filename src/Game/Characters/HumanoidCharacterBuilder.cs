using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Characters;

/// <summary>
/// Makes a humanoid character: a root with its own capsule collider on the "Character" layer, the procedural
/// humanoid model with its animator, a ragdoll rig on the bones and a <see cref="RagdollHelper"/> on the model node.
/// </summary>
/// <remarks>
/// The rig is built on the skeleton's rest pose and its joints are made before the first animation pass, so the
/// rest pose is their neutral pose. The ragdoll starts animated: kinematic bodies, colliders off.
/// </remarks>
public sealed class HumanoidCharacterBuilder
{
    /// <summary>Builds the model and its animator; its materials and controller may be changed.</summary>
    public HumanoidBuilder Humanoid { get; } = new();

    /// <summary>How the ragdoll is sized, weighed and joined; its force bone is the one that takes the death push.</summary>
    /// <remarks>
    /// The drags are higher than the rig's defaults: with those, a limb lying across the ground can rock like a
    /// pendulum for many seconds, so a fallen body would not come to rest.
    /// </remarks>
    public RagdollRigSettings RigSettings { get; set; } = new() { AngularDrag = 3f, Drag = 0.3f };

    /// <summary>Radius of the character's own capsule.</summary>
    public float ColliderRadius { get; set; } = 0.3f;

    /// <summary>Height of the character's own capsule, standing on the root's plane.</summary>
    public float ColliderHeight { get; set; } = 1.9f;

    /// <summary>Builds a character named <paramref name="name"/> at the pose given, under <paramref name="parent"/> if any.</summary>
    public HumanoidCharacter Build(string name, Material teamMaterial, Vector3 position, Quaternion rotation, SceneNode? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(teamMaterial);
        ArgumentNullException.ThrowIfNull(RigSettings);
        if (!(ColliderRadius > 0f) || !(ColliderHeight >= 2f * ColliderRadius))
            throw new InvalidOperationException("The character's capsule needs a positive radius and a height of at least its diameter.");

        var root = new SceneObject(name) { Layer = PhysicsLayers.Character };
        if (parent is not null)
            root.Node.SetParent(parent, worldPositionStays: false);
        root.Node.Position = position;
        root.Node.Rotation = rotation;

        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = ColliderRadius;
        collider.Height = ColliderHeight;
        collider.Center = new Vector3(0f, ColliderHeight / 2f, 0f);

        var body = Humanoid.Build(root, teamMaterial);
        var bones = new Dictionary<HumanBodyBones, SceneNode>();
        foreach (var bone in Enum.GetValues<HumanBodyBones>())
        {
            if (body.GetBone(bone) is { } node)
                bones[bone] = node;
        }
        var rig = RagdollRig.Build(bones, RigSettings);

        var ragdoll = body.SceneObject.AddComponent<RagdollHelper>();
        ragdoll.SetForceRigidbody(rig.ForceBody);

        // Makes the bodies and joints now, while the skeleton still stands in its rest pose.
        root.Scene.Host.GetOrAddSystem<PhysicsWorld>().SyncTransforms();
        return new HumanoidCharacter(root, collider, body, rig, ragdoll);
    }
}
