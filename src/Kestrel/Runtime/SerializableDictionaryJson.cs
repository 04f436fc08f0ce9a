using Engine.Serialization;

namespace Kestrel.Runtime;

/// <summary>Saves and loads serializable maps through the engine's JSON, calling their hooks around it.</summary>
/// <remarks>
/// A map is written as {"m_keys": [...], "m_values": [...]}; the same holds for a map inside a record written with
/// <see cref="JsonUtility"/>, whose reader and writer call the hooks as well.
/// </remarks>
public static class SerializableDictionaryJson
{
    /// <summary>Calls <c>OnBeforeSerialize</c> and writes the stored arrays.</summary>
    public static string ToJson<TKey, TValue, TValueStorage>(SerializableDictionaryBase<TKey, TValue, TValueStorage> map, bool prettyPrint = false)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(map);
        return JsonUtility.ToJson(map, prettyPrint);
    }

    /// <summary>Reads a new map of type <typeparamref name="TMap"/> and calls its <c>OnAfterDeserialize</c>.</summary>
    /// <exception cref="ArgumentException">The JSON is malformed, does not fit, or stores a null key.</exception>
    public static TMap FromJson<TMap>(string json) where TMap : class => JsonUtility.FromJson<TMap>(json);

    /// <summary>Reads the arrays that <paramref name="json"/> names into <paramref name="map"/>, then calls <c>OnAfterDeserialize</c>.</summary>
    /// <remarks>An array the JSON does not name keeps its value; arrays that do not fit together leave the map as it was.</remarks>
    /// <exception cref="ArgumentException">The JSON is malformed or does not fit; the map is unchanged.</exception>
    /// <exception cref="InvalidOperationException">A stored key is null; the map keeps its contents.</exception>
    public static void FromJsonOverwrite<TKey, TValue, TValueStorage>(string json, SerializableDictionaryBase<TKey, TValue, TValueStorage> map)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(map);
        var stored = new StoredArrays<TKey, TValueStorage> { m_keys = map.m_keys, m_values = map.m_values };
        JsonUtility.FromJsonOverwrite(json, stored);
        map.m_keys = stored.m_keys;
        map.m_values = stored.m_values;
        map.OnAfterDeserialize();
    }
}
