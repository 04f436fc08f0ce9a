namespace Engine.Scenes;

/// <summary>Null-safe liveness tests, standing in for a destroyed object comparing equal to null.</summary>
public static class ComponentExtensions
{
    /// <summary>True when the component is not null and neither it nor its object has been destroyed.</summary>
    public static bool Exists(this Component? component) => component is { IsAlive: true };

    /// <summary>True when the object is not null and has not been destroyed.</summary>
    public static bool Exists(this SceneObject? sceneObject) => sceneObject is { IsAlive: true };
}
