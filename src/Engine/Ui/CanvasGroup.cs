using Engine.Scenes;

namespace Engine.Ui;

/// <summary>Fades, locks or lets pointer events through a whole subtree of elements at once.</summary>
/// <remarks>Groups nest: alphas multiply and any group that is not interactable or does not block makes its subtree so,
/// up to a group with <see cref="IgnoreParentGroups"/>.</remarks>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of every element below; a plain settable property for tweens.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether buttons below react to the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the elements below are hit by the pointer (false lets it through to what lies under them).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups on <paramref name="node"/> and its ancestors let buttons react.</summary>
    public static bool AllowsInteraction(SceneNode node)
    {
        for (var current = node; current is not null; current = current.Parent)
        {
            var components = current.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { IsActiveAndEnabled: true } group)
                    continue;
                if (!group.Interactable)
                    return false;
                if (group.IgnoreParentGroups)
                    return true;
            }
        }
        return true;
    }
}
