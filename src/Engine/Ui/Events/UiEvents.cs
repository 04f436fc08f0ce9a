using Engine.Logging;
using Engine.Scenes;

namespace Engine.Ui.Events;

/// <summary>Sends pointer events to handler components and finds the object that handles an event kind.</summary>
/// <remarks>
/// A component handles events of kind T when it implements T, is alive, and (for behaviours) is active and enabled
/// on an object active in the hierarchy. A handler that throws is logged and the others still run.
/// </remarks>
public static class UiEvents
{
    /// <summary>Calls <paramref name="functor"/> on every handler of kind T on <paramref name="target"/> itself.</summary>
    /// <returns>Whether there was a handler.</returns>
    public static bool Execute<T>(SceneObject? target, PointerEventData eventData, Action<T, PointerEventData> functor)
        where T : class, IEventSystemHandler
    {
        if (target is not { IsAlive: true, ActiveInHierarchy: true })
            return false;
        var handled = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !IsLive(components[i]))
                continue;
            handled = true;
            try
            {
                functor(handler, eventData);
            }
            catch (Exception e)
            {
                PlatformLog.Error($"{components[i].GetType().Name} on '{target.Name}' threw handling {typeof(T).Name}: {e}");
            }
        }
        return handled;
    }

    /// <summary>Sends the event to the first object, from <paramref name="start"/> up through its ancestors, that handles it.</summary>
    /// <returns>The object that handled it, or null.</returns>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData eventData, Action<T, PointerEventData> functor)
        where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(start);
        return handler is not null && Execute(handler, eventData, functor) ? handler : null;
    }

    /// <summary>The first object, from <paramref name="start"/> up through its ancestors, with a handler of kind T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        if (start is not { IsAlive: true })
            return null;
        for (var node = start.Node; node is not null; node = node.Parent)
        {
            if (HasHandler<T>(node.SceneObject))
                return node.SceneObject;
        }
        return null;
    }

    public static bool HasHandler<T>(SceneObject sceneObject) where T : class, IEventSystemHandler
    {
        if (!sceneObject.ActiveInHierarchy)
            return false;
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsLive(components[i]))
                return true;
        }
        return false;
    }

    private static bool IsLive(Component component) =>
        component is Behaviour behaviour ? behaviour.IsActiveAndEnabled : component.IsAlive;
}
