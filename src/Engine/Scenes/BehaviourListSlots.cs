using System.Runtime.CompilerServices;

namespace Engine.Scenes;

/// <summary>A behaviour's place on each of its scene's lists, one per <see cref="BehaviourHook"/> (see <see cref="BehaviourList"/>).</summary>
[InlineArray(4)]
internal struct BehaviourListSlots
{
    private int _slot;
}
