using System.Buffers;

namespace Engine.Scenes;

/// <summary>A copy of an object's component list to walk while hooks may add or remove components: the same as walking
/// <c>Components.ToArray()</c>, but the copy is rented from the shared array pool and handed back when the walk ends.</summary>
/// <remarks>Activations, deactivations and messages (clip events) walk such a copy many times a match; this way they
/// allocate nothing. Use it only in a <c>foreach</c>, which hands the copy back.</remarks>
internal readonly struct ComponentSnapshot(IReadOnlyList<Component> components)
{
    public Enumerator GetEnumerator() => new(components);

    internal struct Enumerator : IDisposable
    {
        private readonly int _count;
        private Component[]? _items;
        private int _index;

        public Enumerator(IReadOnlyList<Component> components)
        {
            _count = components.Count;
            _items = ArrayPool<Component>.Shared.Rent(_count);
            for (var i = 0; i < _count; i++)
                _items[i] = components[i];
            _index = -1;
        }

        public readonly Component Current => _items![_index];

        public bool MoveNext() => ++_index < _count;

        public void Dispose()
        {
            if (_items is null)
                return;
            Array.Clear(_items, 0, _count);
            ArrayPool<Component>.Shared.Return(_items);
            _items = null;
        }
    }
}
