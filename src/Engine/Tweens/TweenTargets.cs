using Engine.Scenes;

namespace Engine.Tweens;

/// <summary>Tells whether a tween's target is a scene thing that no longer exists.</summary>
internal static class TweenTargets
{
    public static bool IsGone(object? target) => target switch
    {
        null => false,
        SceneNode node => !node.SceneObject.IsAlive,
        SceneObject sceneObject => !sceneObject.IsAlive,
        Component component => !component.IsAlive,
        _ => false,
    };
}
