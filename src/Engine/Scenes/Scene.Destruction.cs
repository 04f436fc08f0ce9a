/*
 * Collects destroy calls during the frame and carries them out at its end, components before
 * objects. DestroyNow skips the queue and is also what Load uses. It disables the whole active
 * tree first, then raises OnDestroy from parent to child. Destroyed behaviours leave holes in the
 * scene's lists until CompactBehaviours closes them.
 */
namespace Engine.Scenes;

public sealed partial class Scene
{
    internal void ScheduleDestroy(SceneObject sceneObject)
    {
        if (!sceneObject.IsAlive || sceneObject.IsDestroyPending)
            return;
        sceneObject.IsDestroyPending = true;
        _destroyObjects.Add(sceneObject);
    }

    internal void ScheduleDestroy(Component component)
    {
        if (component.IsDestroyPending)
            return;
        component.IsDestroyPending = true;
        _destroyComponents.Add(component);
    }

    /// <summary>Carries out the destroy calls of this frame; runs last in the frame.</summary>
    internal void ProcessDestroyed()
    {
        // Destroy hooks may destroy more; those go in the same pass.
        for (var i = 0; i < _destroyComponents.Count; i++)
        {
            var component = _destroyComponents[i];
            // The component may have gone with its object since it was scheduled, for example in a
            // Load.
            if (!component.IsDestroyed)
                DestroyComponentNow(component);
        }
        _destroyComponents.Clear();
        for (var i = 0; i < _destroyObjects.Count; i++)
        {
            var sceneObject = _destroyObjects[i];
            if (sceneObject.IsAlive)
                DestroyNow(sceneObject);
        }
        _destroyObjects.Clear();
        CompactBehaviours();
    }

    internal void DestroyNow(SceneObject sceneObject)
    {
        if (!sceneObject.IsAlive)
            return;
        if (sceneObject.ActiveInHierarchy)
            DisableTree(sceneObject);
        DestroyTree(sceneObject);
        // Comes after the hooks, so OnDisable and OnDestroy still find the object in the
        // hierarchy.
        sceneObject.Node.Detach();
    }

    private void DisableTree(SceneObject sceneObject)
    {
        sceneObject.ActiveInHierarchy = false;
        OnDeactivated(sceneObject);
        foreach (var child in sceneObject.Node.Children.ToArray())
        {
            // An inactive child has no active descendants, so its whole branch can be skipped.
            if (child.SceneObject.ActiveInHierarchy)
                DisableTree(child.SceneObject);
        }
    }

    private void DestroyTree(SceneObject sceneObject)
    {
        foreach (var component in sceneObject.Components.ToArray())
        {
            if (component is Behaviour { IsAwake: true, IsDestroyed: false } behaviour)
                Invoke(behaviour, static b => b.InvokeOnDestroy());
            // Follows OnDestroy so that the component still counts as alive inside its own hook.
            MarkDestroyed(component);
        }
        sceneObject.IsAlive = false;
        foreach (var child in sceneObject.Node.Children.ToArray())
            DestroyTree(child.SceneObject);
    }

    private void DestroyComponentNow(Component component)
    {
        if (component is Behaviour { IsAwake: true } behaviour)
        {
            if (behaviour.IsActiveAndEnabled)
                Invoke(behaviour, static b => b.InvokeOnDisable());
            Invoke(behaviour, static b => b.InvokeOnDestroy());
        }
        MarkDestroyed(component);
        component.SceneObject.RemoveComponent(component);
    }

    private void MarkDestroyed(Component component)
    {
        component.IsDestroyed = true;
        if (component is not Behaviour behaviour)
            return;
        if (behaviour.RunningRoutines > 0)
            Host.Routines.StopAllOwnedBy(behaviour);
        _behaviours.Remove(behaviour);
        _fixedUpdaters.Remove(behaviour);
        _updaters.Remove(behaviour);
        _lateUpdaters.Remove(behaviour);
        _hasHoles = true;
    }

    /// <summary>
    /// Must not run during a pass, which holds an index and a count taken at its start: compacting
    /// [A, hole, C] moves C from index 2 to 1 and cuts the count from 3 to 2.
    /// </summary>
    private void CompactBehaviours()
    {
        if (!_hasHoles)
            return;
        _behaviours.Compact();
        _fixedUpdaters.Compact();
        _updaters.Compact();
        _lateUpdaters.Compact();
        // This queue has no slots to clear on removal, so destroyed behaviours are filtered out
        // here.
        _startQueue.RemoveAll(b => b.IsDestroyed);
        _hasHoles = false;
    }
}
