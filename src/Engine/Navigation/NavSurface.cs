using Engine.Scenes;

namespace Engine.Navigation;

/// <summary>Makes its <see cref="Area"/> the walkable area of the agents while it is enabled (the level's field carries one).</summary>
/// <remarks>With several surfaces enabled, the one enabled last is the area; disabling it returns to the one before.</remarks>
public sealed class NavSurface : Behaviour
{
    private NavigationSystem? _system;

    /// <summary>The area; agents following a path over another area plan again when it changes.</summary>
    public NavArea? Area { get; set; }

    protected override void Awake() => _system = SceneObject.Scene.Host.GetOrAddSystem<NavigationSystem>();

    protected override void OnEnable() => _system?.Add(this);

    protected override void OnDisable() => _system?.Remove(this);
}
