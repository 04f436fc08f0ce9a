using System.Text.Json;

namespace Kestrel.Runtime;

/// <summary>What the JSON reader and writer need of a serializable map, whatever its type arguments.</summary>
internal interface IStoredArrays
{
    void OnBeforeSerialize();

    void OnAfterDeserialize();

    void WriteStored(Utf8JsonWriter writer, JsonSerializerOptions options);

    void ReadStored(ref Utf8JsonReader reader, JsonSerializerOptions options);
}
