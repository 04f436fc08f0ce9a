namespace Engine.Scenes;

/// <summary>The lists a scene keeps of its awake behaviours: all of them, and those whose type overrides a per-frame hook.</summary>
internal enum BehaviourHook
{
    All,
    FixedUpdate,
    Update,
    LateUpdate,
}
