/*
 * Wraps a dictionary and raises Changed after each write made through its public members, so
 * handlers see the new state. Changes inside a stored value object are not noticed.
 */
using System.Collections;

namespace Kestrel.Stats;

/// <summary>A map that reports every change.</summary>
public sealed class ObservableDict<TKey, TValue> : IEnumerable<KeyValuePair<TKey, TValue>> where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _items = new();

    public event Action? Changed;

    public int Count => _items.Count;

    public IEnumerable<TKey> Keys => _items.Keys;

    public IEnumerable<TValue> Values => _items.Values;

    public TValue this[TKey key]
    {
        get => _items[key];
        set
        {
            // Raises Changed even when the key already held an equal value.
            _items[key] = value;
            Changed?.Invoke();
        }
    }

    public bool ContainsKey(TKey key) => _items.ContainsKey(key);

    public bool TryGetValue(TKey key, out TValue value) => _items.TryGetValue(key, out value!);

    public bool Remove(TKey key)
    {
        var removed = _items.Remove(key);
        // Removing an absent key changes nothing and stays silent.
        if (removed)
            Changed?.Invoke();
        return removed;
    }

    public void Clear()
    {
        _items.Clear();
        Changed?.Invoke();
    }

    internal void ReplaceSilently(IEnumerable<KeyValuePair<TKey, TValue>> items)
    {
        // Emptied before items is enumerated, so items must not be drawn lazily from this same
        // map. No event is raised, which lets loading leave a stat clean.
        _items.Clear();
        foreach (var (key, value) in items)
            _items[key] = value;
    }

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
