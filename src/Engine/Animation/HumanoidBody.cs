using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>The built body of a humanoid: its bones, the primitives drawn on them and the hand socket for a held ball.</summary>
/// <remarks>Sits on the model node that <see cref="HumanoidBuilder"/> makes under the character's root.</remarks>
public sealed class HumanoidBody : Component
{
    private readonly SceneNode?[] _bones = new SceneNode?[HumanBones.Count];
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<MeshRenderer> _dressed = new();

    /// <summary>The node under the right hand where a held ball is parented (at local position zero).</summary>
    public SceneNode BallSocket { get; internal set; } = null!;

    /// <summary>The animator on the character's root that plays this body.</summary>
    public Animator Animator { get; internal set; } = null!;

    /// <summary>The team material the clothed parts wear.</summary>
    public Material Material { get; private set; } = null!;

    /// <summary>Every primitive of the body.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>The primitives that wear <see cref="Material"/> (torso, arms, legs); skin and shoes keep their own.</summary>
    public IReadOnlyList<MeshRenderer> DressedRenderers => _dressed;

    public SceneNode? GetBone(HumanBodyBones bone) => (uint)bone < (uint)_bones.Length ? _bones[(int)bone] : null;

    /// <summary>Dresses the clothed parts in <paramref name="material"/>.</summary>
    public void SetMaterial(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        Material = material;
        foreach (var renderer in _dressed)
            renderer.Material = material;
    }

    internal void SetBone(HumanBodyBones bone, SceneNode node) => _bones[(int)bone] = node;

    internal void AddRenderer(MeshRenderer renderer, bool dressed)
    {
        _renderers.Add(renderer);
        if (dressed)
            _dressed.Add(renderer);
    }
}
