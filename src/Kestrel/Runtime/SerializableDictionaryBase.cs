using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Kestrel.Runtime;

/// <summary>A hash map at run time that scene data stores as two parallel arrays of keys and values.</summary>
/// <remarks>
/// <para>Every map operation goes to <see cref="m_dict"/> unchanged. <see cref="OnBeforeSerialize"/> fills
/// <see cref="m_keys"/> and <see cref="m_values"/> from the map before it is written; <see cref="OnAfterDeserialize"/>
/// rebuilds the map from them after they were read (of two equal keys the later wins) and drops them. Arrays that are
/// missing or of different lengths change nothing: the map keeps its contents and the arrays stay.</para>
/// <para>Scene data stores the map as the JSON object {"m_keys": [...], "m_values": [...]}, written and read with
/// <see cref="SerializableDictionaryJson"/>, which calls the two hooks. (Written directly with the engine's JSON
/// writer, as a field of a record, the map would come out as a plain JSON dictionary without its hooks.)
/// Not thread-safe.</para>
/// </remarks>
public abstract class SerializableDictionaryBase<TKey, TValue, TValueStorage> : IDictionary<TKey, TValue>
    where TKey : notnull
{
    /// <summary>The live contents; never stored.</summary>
    protected internal readonly Dictionary<TKey, TValue> m_dict = new();

    /// <summary>Stored keys, in stored order; null outside saving and loading.</summary>
    protected internal TKey[]? m_keys;

    /// <summary>Stored values; element i belongs to <c>m_keys[i]</c>.</summary>
    protected internal TValueStorage[]? m_values;

    public int Count => m_dict.Count;

    public Dictionary<TKey, TValue>.KeyCollection Keys => m_dict.Keys;

    public Dictionary<TKey, TValue>.ValueCollection Values => m_dict.Values;

    public bool IsReadOnly => false;

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => m_dict.Keys;

    ICollection<TValue> IDictionary<TKey, TValue>.Values => m_dict.Values;

    /// <exception cref="KeyNotFoundException">Reading a key that is not present.</exception>
    public TValue this[TKey key]
    {
        get => m_dict[key];
        set => m_dict[key] = value;
    }

    /// <exception cref="ArgumentException">The key is present.</exception>
    public void Add(TKey key, TValue value) => m_dict.Add(key, value);

    public bool ContainsKey(TKey key) => m_dict.ContainsKey(key);

    public bool Remove(TKey key) => m_dict.Remove(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => m_dict.TryGetValue(key, out value);

    public void Clear() => m_dict.Clear();

    public void Add(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)m_dict).Add(item);

    public bool Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)m_dict).Contains(item);

    public bool Remove(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)m_dict).Remove(item);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) =>
        ((ICollection<KeyValuePair<TKey, TValue>>)m_dict).CopyTo(array, arrayIndex);

    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => m_dict.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => m_dict.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => m_dict.GetEnumerator();

    /// <summary>Writes the map into <see cref="m_keys"/> and <see cref="m_values"/>, in the map's enumeration order.</summary>
    public void OnBeforeSerialize()
    {
        var n = Count;
        m_keys = new TKey[n];
        m_values = new TValueStorage[n];
        var i = 0;
        foreach (var pair in m_dict)
        {
            m_keys[i] = pair.Key;
            SetValue(m_values, i, pair.Value);
            i++;
        }
    }

    /// <summary>Rebuilds the map from the stored arrays when both are present and of equal length, then drops them.</summary>
    /// <exception cref="InvalidOperationException">A stored key is null; the map and the arrays are left as they were.</exception>
    public void OnAfterDeserialize()
    {
        if (m_keys is null || m_values is null || m_keys.Length != m_values.Length)
            return;
        // Checked before clearing, so that bad data cannot leave the map half rebuilt.
        var nullKey = Array.FindIndex(m_keys, static key => key is null);
        if (nullKey >= 0)
            throw new InvalidOperationException($"{GetType().Name}: stored key {nullKey} is null.");
        m_dict.Clear();
        for (var i = 0; i < m_keys.Length; i++)
            m_dict[m_keys[i]] = GetValue(m_values, i);
        m_keys = null;
        m_values = null;
    }

    /// <summary>Stores <paramref name="value"/> as element <paramref name="i"/> of <paramref name="storage"/>.</summary>
    protected abstract void SetValue(TValueStorage[] storage, int i, TValue value);

    /// <summary>The value that element <paramref name="i"/> of <paramref name="storage"/> stands for.</summary>
    protected abstract TValue GetValue(TValueStorage[] storage, int i);
}
