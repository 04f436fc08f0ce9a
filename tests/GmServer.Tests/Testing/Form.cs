/*
 * Holds form fields in a list rather than a dictionary, so order and repeated names survive until
 * posting. The edits change this instance and return it for chaining, and editing a missing field
 * fails the test instead of passing unnoticed.
 */
namespace GmServer.Tests.Testing;

/// <summary>A URL-encoded form kept in field order, with the edits the validation tests make.</summary>
public sealed class Form
{
    private readonly List<KeyValuePair<string, string>> _fields = [];

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public Form Add(string name, string value)
    {
        _fields.Add(new(name, value));
        return this;
    }

    public Form Add(string name, long value) => Add(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Replaces the field's value, keeping its place.</summary>
    public Form Set(string name, string value)
    {
        // Takes the first match; a later duplicate keeps its value.
        var index = _fields.FindIndex(f => f.Key == name);
        Assert.True(index >= 0, $"no field {name} to set");
        _fields[index] = new(name, value);
        return this;
    }

    public Form Remove(string name)
    {
        Assert.True(_fields.RemoveAll(f => f.Key == name) > 0, $"no field {name} to remove");
        return this;
    }

    public Form Duplicate(string name)
    {
        var field = _fields.Find(f => f.Key == name);
        // Find returns a default pair with a null key when nothing matches. The copy goes to the
        // end of the form, not beside the first one.
        Assert.NotNull(field.Key);
        _fields.Add(field);
        return this;
    }

    public string Get(string name) => _fields.Find(f => f.Key == name).Value;

    public string[] Names => _fields.Select(f => f.Key).ToArray();
}
