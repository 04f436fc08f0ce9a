using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Scenes;
using Game.Characters;

namespace Game.Tests.Characters;

/// <summary>Records the world pose of a character's bones right after the animator's pass, before anything in <c>LateUpdate</c> moves them.</summary>
internal sealed class AnimatedPoseProbe : EngineSystem
{
    private readonly List<SceneNode> _nodes = new();
    private readonly Dictionary<SceneNode, (Vector3 Position, Quaternion Rotation)> _poses = new();

    // After the animation system (order 0), before the late updates.
    public override int Order => 100;

    public void Watch(HumanoidCharacter character)
    {
        foreach (var bone in Enum.GetValues<HumanBodyBones>())
        {
            if (character.Body.GetBone(bone) is { } node)
                _nodes.Add(node);
        }
    }

    public Quaternion Rotation(SceneNode node) => _poses[node].Rotation;

    public Vector3 Position(SceneNode node) => _poses[node].Position;

    protected override void UpdateAnimation(float deltaTime)
    {
        foreach (var node in _nodes)
            _poses[node] = (node.Position, node.Rotation);
    }
}
