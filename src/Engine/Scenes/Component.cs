namespace Engine.Scenes;

/// <summary>A part of a scene object. Components are made only through <see cref="SceneObject.AddComponent{T}()"/>.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    protected Component() => InstanceId = InstanceIds.Next();

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject =>
        _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached; use SceneObject.AddComponent.");

    /// <summary>The scene node (transform) of the owning object.</summary>
    public SceneNode Node => SceneObject.Node;

    /// <summary>An integer unique among the live objects and components of the process.</summary>
    public int InstanceId { get; }

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !IsDestroyed && _sceneObject is { IsAlive: true };

    public string Name => SceneObject.Name;

    /// <summary>A destroy call for this component, its object or one of the object's ancestors waits for the end of the frame.</summary>
    /// <remarks>Such a component is still alive until then; lookups that hand out one lasting instance skip it.</remarks>
    public bool IsDestroyScheduled
    {
        get
        {
            if (IsDestroyPending)
                return true;
            for (var node = _sceneObject?.Node; node is not null; node = node.Parent)
            {
                if (node.SceneObject.IsDestroyPending)
                    return true;
            }
            return false;
        }
    }

    internal bool IsDestroyed { get; set; }

    internal bool IsDestroyPending { get; set; }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public override string ToString() => $"{(_sceneObject?.Name ?? "(detached)")} ({GetType().Name})";
}
