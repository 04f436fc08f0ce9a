namespace Engine.Scenes;

public sealed partial class Scene
{
    /// <summary>Calls <c>Start</c> on every awake behaviour that is active and enabled and has not started.</summary>
    internal void RunStarts()
    {
        // Only an awakening or an enabling can make a waiting behaviour ready to start.
        if (!_startsMayRun)
            return;
        _startsMayRun = false;
        var count = _startQueue.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var behaviour = _startQueue[i];
            if (behaviour.IsDestroyed || behaviour.IsStarted)
                continue;
            if (!behaviour.IsActiveAndEnabled)
            {
                _startQueue[kept++] = behaviour;
                continue;
            }
            behaviour.IsStarted = true;
            try
            {
                behaviour.InvokeStart();
            }
            catch (Exception e)
            {
                LogHookFailure(behaviour, e);
            }
        }
        // Behaviours awoken by a Start hook were appended after `count`; keep them for the next pass.
        var appended = _startQueue.Count - count;
        for (var i = 0; i < appended; i++)
            _startQueue[kept++] = _startQueue[count + i];
        _startQueue.RemoveRange(kept, _startQueue.Count - kept);
    }

    /// <summary>A behaviour awoke or was enabled: the next start pass looks at the waiting behaviours again.</summary>
    internal void NoteEnabled() => _startsMayRun = true;

    internal void RunFixedUpdates() => RunPass<FixedUpdatePass>(_fixedUpdaters);

    internal void RunUpdates() => RunPass<UpdatePass>(_updaters);

    internal void RunLateUpdates() => RunPass<LateUpdatePass>(_lateUpdaters);

    /// <summary>Calls one per-frame hook on every started, active and enabled behaviour listed before the pass began.</summary>
    /// <remarks>The list holds, in the order they awoke, only the behaviours whose type overrides the hook: calling the
    /// empty base hook of the others would do nothing. The hook is a struct type parameter so that the call is
    /// direct: no delegate per behaviour.</remarks>
    private static void RunPass<THook>(BehaviourList behaviours) where THook : struct, IFrameHook
    {
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = behaviours[i];
            if (behaviour is not { IsStarted: true, IsActiveAndEnabled: true })
                continue;
            try
            {
                THook.Invoke(behaviour);
            }
            catch (Exception e)
            {
                LogHookFailure(behaviour, e);
            }
        }
    }

    private interface IFrameHook
    {
        static abstract void Invoke(Behaviour behaviour);
    }

    private readonly struct FixedUpdatePass : IFrameHook
    {
        public static void Invoke(Behaviour behaviour) => behaviour.InvokeFixedUpdate();
    }

    private readonly struct UpdatePass : IFrameHook
    {
        public static void Invoke(Behaviour behaviour) => behaviour.InvokeUpdate();
    }

    private readonly struct LateUpdatePass : IFrameHook
    {
        public static void Invoke(Behaviour behaviour) => behaviour.InvokeLateUpdate();
    }

    /// <summary>Calls <paramref name="hook"/> on every awake behaviour that is active and enabled.</summary>
    internal void Broadcast(Action<Behaviour> hook)
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = _behaviours[i];
            if (behaviour is { IsActiveAndEnabled: true })
                Invoke(behaviour, hook);
        }
    }

    /// <summary>Raises the trigger-enter hook on every active, enabled behaviour of <paramref name="target"/>.</summary>
    public static void RaiseTriggerEnter(SceneObject target, Component other)
    {
        foreach (var component in new ComponentSnapshot(target.Components))
        {
            if (component is not Behaviour { IsActiveAndEnabled: true } behaviour)
                continue;
            // Called here rather than through Invoke, whose hook would be a new closure over other for each behaviour.
            try
            {
                behaviour.InvokeOnTriggerEnter(other);
            }
            catch (Exception e)
            {
                LogHookFailure(behaviour, e);
            }
        }
    }
}
