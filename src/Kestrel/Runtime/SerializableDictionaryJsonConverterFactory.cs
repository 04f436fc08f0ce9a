/*
 * Lets System.Text.Json handle a type that implements IStoredArrays through that type's own hooks.
 * CreateConverter closes MapConverter over the concrete map type, which then does the work. Read
 * makes an empty map, fills its stored arrays and lets OnAfterDeserialize turn them into contents;
 * Write runs the two steps the other way round.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestrel.Runtime;

/// <summary>Reads and writes serializable maps as their two stored arrays, calling the map's hooks around them.</summary>
internal sealed class SerializableDictionaryJsonConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeof(IStoredArrays).IsAssignableFrom(typeToConvert);

    /// <summary>
    /// The map type is known only at run time, so the generic converter is closed by reflection.
    /// </summary>
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(MapConverter<>).MakeGenericType(typeToConvert))!;

    private sealed class MapConverter<TMap> : JsonConverter<TMap>
        where TMap : class, IStoredArrays
    {
        public override TMap Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Checked up front so that an unsuitable type gives a JsonException, not the
            // reflection error of Activator.
            if (typeToConvert.IsAbstract || typeToConvert.GetConstructor(Type.EmptyTypes) is null)
                throw new JsonException($"{typeToConvert.Name} needs a public parameterless constructor to be read.");
            var map = (TMap)Activator.CreateInstance(typeToConvert)!;
            map.ReadStored(ref reader, options);
            try
            {
                map.OnAfterDeserialize();
            }
            catch (InvalidOperationException e)
            {
                // Callers then meet a rejected map as a JsonException, with the hook's error kept
                // inside.
                throw new JsonException(e.Message, e);
            }
            return map;
        }

        public override void Write(Utf8JsonWriter writer, TMap value, JsonSerializerOptions options)
        {
            // Must come before WriteStored, which writes the arrays this hook prepares.
            value.OnBeforeSerialize();
            value.WriteStored(writer, options);
        }
    }
}
