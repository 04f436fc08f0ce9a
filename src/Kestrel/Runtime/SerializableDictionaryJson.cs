using Engine.Serialization;

namespace Kestrel.Runtime;

/// <summary>The scene-data saver and loader of serializable maps: the engine's JSON with the map's hooks around it.</summary>
/// <remarks>A map is stored as the JSON object {"m_keys": [...], "m_values": [...]}.</remarks>
public static class SerializableDictionaryJson
{
    /// <summary>Calls <c>OnBeforeSerialize</c> and writes the two stored arrays.</summary>
    public static string ToJson<TKey, TValue, TValueStorage>(SerializableDictionaryBase<TKey, TValue, TValueStorage> map, bool prettyPrint = false)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(map);
        map.OnBeforeSerialize();
        return JsonUtility.ToJson(new StoredArrays<TKey, TValueStorage> { m_keys = map.m_keys, m_values = map.m_values }, prettyPrint);
    }

    /// <summary>Reads the arrays that <paramref name="json"/> names into <paramref name="map"/>, then calls <c>OnAfterDeserialize</c>.</summary>
    /// <remarks>An array the JSON does not name keeps its value; arrays that do not fit together leave the map's contents as they were.</remarks>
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
