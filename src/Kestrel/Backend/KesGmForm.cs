namespace Kestrel.Backend;

/// <summary>A URL-encoded form (UTF-8, "application/x-www-form-urlencoded") whose fields keep the order they were added in.</summary>
/// <remarks>Every backend call posts one; the three common fields come first (see <see cref="KesGm.CreateRequest"/>).</remarks>
public sealed class KesGmForm
{
    public const string ContentType = "application/x-www-form-urlencoded";

    private readonly List<KeyValuePair<string, string>> _fields = new();

    /// <summary>The fields in order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    /// <summary>Appends a field (a null value is sent as an empty one).</summary>
    public void AddField(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _fields.Add(new KeyValuePair<string, string>(name, value ?? string.Empty));
    }

    /// <summary>Whether a field of this name was added.</summary>
    public bool HasField(string name) => _fields.Exists(f => f.Key == name);

    /// <summary>The value of the first field of this name, or null.</summary>
    public string? this[string name] => _fields.Find(f => f.Key == name) is { Key: not null } field ? field.Value : null;
}
