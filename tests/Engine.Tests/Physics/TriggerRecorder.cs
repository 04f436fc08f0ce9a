/*
 * Adds the other component of a trigger enter to a list, then runs an optional hook, so the enter
 * is already recorded if the hook destroys the object.
 */
using Engine.Scenes;

namespace Engine.Tests.Physics;

/// <summary>Records the trigger enters its object receives.</summary>
public sealed class TriggerRecorder : Behaviour
{
    public List<Component> Enters { get; } = new();

    public Action<Component>? OnEnter { get; set; }

    protected override void OnTriggerEnter(Component other)
    {
        Enters.Add(other);
        OnEnter?.Invoke(other);
    }
}
