namespace Kestrel.Runtime;

/// <summary>The stored form of a serializable map: the two arrays under their field names.</summary>
internal sealed class StoredArrays<TKey, TValueStorage>
{
    public TKey[]? m_keys;

    public TValueStorage[]? m_values;
}
