using System.Reflection;

namespace Engine.Scenes;

/// <summary>Behaviours in the order they awoke, for one kind of per-frame call; destroyed ones leave holes until
/// <see cref="Compact"/>.</summary>
/// <remarks>Each behaviour remembers its index in each list it is on (<see cref="Behaviour.ListSlots"/>), so removal
/// is constant time and a pass that is running when a behaviour is destroyed skips the hole.</remarks>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> _items = new();
    private readonly BehaviourHook _hook;
    private bool _hasHoles;

    public BehaviourList(BehaviourHook hook) => _hook = hook;

    public int Count => _items.Count;

    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour behaviour)
    {
        // Slots are kept one above the index so that a behaviour's zeroed slots mean "on no list".
        behaviour.ListSlots[(int)_hook] = _items.Count + 1;
        _items.Add(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        ref var slot = ref behaviour.ListSlots[(int)_hook];
        if (slot == 0)
            return;
        _items[slot - 1] = null;
        slot = 0;
        _hasHoles = true;
    }

    /// <summary>Whether <paramref name="type"/> (a behaviour type) overrides the per-frame hook named <paramref name="hook"/>;
    /// one it leaves empty need not be called.</summary>
    public static bool Overrides(Type type, string hook)
    {
        for (var declaring = type; declaring is not null && declaring != typeof(Behaviour); declaring = declaring.BaseType)
        {
            var method = declaring.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                Type.EmptyTypes);
            if (method is { IsVirtual: true } && method.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                return true;
        }
        return false;
    }

    public void Compact()
    {
        if (!_hasHoles)
            return;
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var behaviour = _items[read];
            if (behaviour is null)
                continue;
            behaviour.ListSlots[(int)_hook] = write + 1;
            _items[write++] = behaviour;
        }
        _items.RemoveRange(write, _items.Count - write);
        _hasHoles = false;
    }
}
