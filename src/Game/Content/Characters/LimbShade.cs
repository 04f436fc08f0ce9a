using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;
using Game.Content.Looks;

namespace Game.Content.Characters;

/// <summary>Dresses a humanoid's arms and legs in a darker shade of whatever team material its body wears, so the
/// torso, the limbs and the head read apart at a glance.</summary>
/// <remarks>The body is dressed anew when a character joins a team (every clothed part takes the team material), so the
/// shade follows the body's material each frame, before drawing, making a new shade only when that material changes.</remarks>
public sealed class LimbShade : Behaviour
{
    private readonly List<MeshRenderer> _limbs = new();
    private HumanoidBody? _body;
    private Material? _shadedFrom;
    private Material? _shade;

    /// <summary>The shade the limbs wear now; null before a body was given.</summary>
    public Material? Shade => _shade;

    /// <summary>The clothed parts that count as limbs: the upper and lower arms and legs.</summary>
    public IReadOnlyList<MeshRenderer> Limbs => _limbs;

    /// <summary>Takes <paramref name="body"/>'s limbs and shades them at once.</summary>
    public void SetBody(HumanoidBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        _body = body;
        _limbs.Clear();
        foreach (var renderer in body.DressedRenderers)
        {
            if (IsLimb(renderer.Name))
                _limbs.Add(renderer);
        }
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private static bool IsLimb(string partName) =>
        partName.Contains("Arm", StringComparison.Ordinal) || partName.Contains("Leg", StringComparison.Ordinal);

    private void Apply()
    {
        if (_body?.Material is not { } material)
            return;
        if (!ReferenceEquals(material, _shadedFrom))
        {
            _shadedFrom = material;
            _shade = CharacterLooks.ShadeOf(material);
        }
        foreach (var limb in _limbs)
        {
            if (!ReferenceEquals(limb.Material, _shade))
                limb.Material = _shade;
        }
    }
}
