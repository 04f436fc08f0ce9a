/*
 * Keeps each object's cached ActiveInHierarchy flag in step with its own flag and its ancestors',
 * and turns changes into lifecycle hooks. Propagate works from the top down, finishing an object's
 * hooks before it visits the children. Hooks may add or remove components, so those are walked on
 * a copy.
 */
namespace Engine.Scenes;

public sealed partial class Scene
{
    /// <summary>Recomputes the hierarchy activity under <paramref name="sceneObject"/> and raises the hooks of what changed.</summary>
    internal void OnHierarchyActivityMaybeChanged(SceneObject sceneObject, bool wasActive)
    {
        var parent = sceneObject.Node.Parent;
        var nowActive = sceneObject.ActiveSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        // Turning ActiveSelf off under an inactive parent gives false for the old, new and cached
        // values, so nothing is walked.
        if (nowActive == wasActive && sceneObject.ActiveInHierarchy == nowActive)
            return;
        Propagate(sceneObject, parent is null || parent.SceneObject.ActiveInHierarchy);
    }

    private void Propagate(SceneObject sceneObject, bool parentActive)
    {
        var nowActive = parentActive && sceneObject.ActiveSelf;
        var changed = nowActive != sceneObject.ActiveInHierarchy;
        // Written before the hooks because IsActiveAndEnabled reads it; Awaken would otherwise
        // skip OnEnable.
        sceneObject.ActiveInHierarchy = nowActive;
        if (changed)
        {
            if (nowActive)
                OnActivated(sceneObject);
            else
                OnDeactivated(sceneObject);
        }
        var children = sceneObject.Node.Children;
        for (var i = 0; i < children.Count; i++)
            Propagate(children[i].SceneObject, nowActive);
    }

    private void OnActivated(SceneObject sceneObject)
    {
        foreach (var component in new ComponentSnapshot(sceneObject.Components))
        {
            if (component is not Behaviour behaviour || behaviour.IsDestroyed)
                continue;
            if (!behaviour.IsAwake)
            {
                if (_buildDepth > 0)
                    QueueAwake(behaviour);
                else
                    Awaken(behaviour);
            }
            else if (behaviour.IsActiveAndEnabled)
            {
                // A behaviour that was deactivated before its Start still waits in the start
                // queue, which RunStarts ignores until this is set.
                _startsMayRun = true;
                Invoke(behaviour, static b => b.InvokeOnEnable());
            }
        }
    }

    private void OnDeactivated(SceneObject sceneObject)
    {
        foreach (var component in new ComponentSnapshot(sceneObject.Components))
        {
            if (component is not Behaviour { IsAwake: true, IsDestroyed: false } behaviour)
                continue;
            if (behaviour.RunningRoutines > 0)
                Host.Routines.StopAllOwnedBy(behaviour);
            // Tests Enabled alone, as IsActiveAndEnabled is already false here. A disabled
            // behaviour gets no second OnDisable.
            if (behaviour.Enabled)
                Invoke(behaviour, static b => b.InvokeOnDisable());
        }
    }
}
