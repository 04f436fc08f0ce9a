using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Serialization;

/// <summary>The engine's JSON writer and reader of plain records.</summary>
/// <remarks>
/// <para>Public fields and properties are both written, under their declared names (no case change);
/// enums are numbers; floating-point values are written in their shortest round-trip form, so they
/// read back bit for bit (NaN and the infinities as the strings "NaN", "Infinity", "-Infinity").
/// Member names are matched case-sensitively on reading; unknown members are ignored and missing
/// members keep the value the type's constructor gave them.</para>
/// <para>Malformed JSON, or JSON that does not fit the type, throws <see cref="ArgumentException"/>
/// whose message names the type and the reason (with the JSON path and position). Thread-safe.</para>
/// </remarks>
public static class JsonUtility
{
    private static readonly JsonSerializerOptions _options = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    private static readonly JsonWriterOptions _prettyWriter = new() { Indented = true };

    static JsonUtility()
    {
        _options.MakeReadOnly();
    }

    /// <summary>Writes <paramref name="value"/> as JSON ("null" for null).</summary>
    public static string ToJson(object? value, bool prettyPrint = false)
    {
        var type = value?.GetType() ?? typeof(object);
        if (!prettyPrint)
        {
            return JsonSerializer.Serialize(value, type, _options);
        }

        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, _prettyWriter))
        {
            JsonSerializer.Serialize(writer, value, type, _options);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a <typeparamref name="T"/> from JSON.</summary>
    /// <exception cref="ArgumentException">The JSON is malformed, does not fit the type, or is the literal null.</exception>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    /// <summary>Reads a value of <paramref name="type"/> from JSON.</summary>
    /// <exception cref="ArgumentException">The JSON is malformed, does not fit the type, or is the literal null.</exception>
    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        object? value;
        try
        {
            value = JsonSerializer.Deserialize(json, type, _options);
        }
        catch (JsonException ex)
        {
            throw Invalid(type, ex);
        }

        return value ?? throw new ArgumentException($"Invalid JSON for {type.Name}: the document is null.", nameof(json));
    }

    /// <summary>Overwrites the members of <paramref name="target"/> that the JSON object names; other members keep their values.</summary>
    /// <remarks>A member named in the JSON is replaced as a whole (a nested record or list is read anew).
    /// Read-only members are skipped. The target must be a class instance. On error nothing is changed.</remarks>
    /// <exception cref="ArgumentException">The JSON is malformed, is not an object, or a member value does not fit.</exception>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        if (type.IsValueType)
        {
            throw new ArgumentException($"Cannot overwrite a boxed {type.Name}: the target must be a class instance.", nameof(target));
        }

        var typeInfo = _options.GetTypeInfo(type);
        var assignments = new List<(JsonPropertyInfo Member, object? Value)>();
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions());
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new ArgumentException(
                    $"Invalid JSON for {type.Name}: expected an object but found {document.RootElement.ValueKind}.", nameof(json));
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                var member = FindMember(typeInfo, property.Name);
                if (member?.Set is null)
                {
                    continue;
                }

                assignments.Add((member, property.Value.Deserialize(member.PropertyType, _options)));
            }
        }
        catch (JsonException ex)
        {
            throw Invalid(type, ex);
        }
        catch (InvalidOperationException ex)
        {
            // A member name that is not text (an escaped lone surrogate, "\uD800") is refused like any other bad JSON.
            throw Invalid(type, ex);
        }

        foreach (var (member, value) in assignments)
        {
            member.Set!(target, value);
        }
    }

    private static JsonPropertyInfo? FindMember(JsonTypeInfo typeInfo, string name)
    {
        foreach (var member in typeInfo.Properties)
        {
            if (string.Equals(member.Name, name, StringComparison.Ordinal))
            {
                return member;
            }
        }

        return null;
    }

    private static ArgumentException Invalid(Type type, Exception ex) =>
        new($"Invalid JSON for {type.Name}: {ex.Message}", "json", ex);
}
