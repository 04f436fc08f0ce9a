using System.Globalization;
using Microsoft.Extensions.Primitives;

namespace GmServer.Protocol;

/// <summary>Typed, checked access to the fields of a request form.</summary>
/// <remarks>
/// Each getter throws a <see cref="ProtocolException"/> naming the field; values never appear in messages.
/// Values come cleaned by <see cref="ProtocolText.Clean"/>.
/// </remarks>
internal sealed class FormFields(IFormCollection form)
{
    /// <summary>Longest text accepted for an identifier-like field.</summary>
    public const int ShortText = 512;

    public string RequireString(string name, int maxLength = ShortText, bool allowEmpty = true)
    {
        var value = Single(name) ?? throw Missing(name);
        if (!allowEmpty && value.Length == 0)
            throw Invalid(name, "must not be empty");
        if (value.Length > maxLength)
            throw Invalid(name, $"must be at most {maxLength} characters long");
        return value;
    }

    /// <summary>The field's text, or none when it is absent or empty (the client leaves optional fields out when empty).</summary>
    public string? OptionalString(string name, int maxLength = ShortText)
    {
        var value = Single(name);
        if (string.IsNullOrEmpty(value))
            return null;
        if (value.Length > maxLength)
            throw Invalid(name, $"must be at most {maxLength} characters long");
        return value;
    }

    public int RequireInt32(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        var value = Single(name) ?? throw Missing(name);
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
            throw Invalid(name, "must be a whole number (32 bits)");
        if (number < min || number > max)
            throw Invalid(name, $"must be from {min} to {max}");
        return number;
    }

    public long RequireInt64(string name, long min = long.MinValue, long max = long.MaxValue)
    {
        var value = Single(name) ?? throw Missing(name);
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
            throw Invalid(name, "must be a whole number (64 bits)");
        if (number < min || number > max)
            throw Invalid(name, $"must be from {min} to {max}");
        return number;
    }

    /// <summary>A "1" or "0" field.</summary>
    public bool RequireFlag(string name) => RequireInt32(name, 0, 1) == 1;

    /// <summary>A decimal number written with the invariant culture ("1.2", "1E-05"); returns the text as sent.</summary>
    public string RequireNumber(string name)
    {
        var value = Single(name) ?? throw Missing(name);
        if (!decimal.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            throw Invalid(name, "must be a decimal number");
        return value;
    }

    /// <summary>An optional decimal number, normalised to its invariant text; none when absent.</summary>
    public string? OptionalDecimal(string name)
    {
        var value = Single(name);
        if (value is null)
            return null;
        if (!decimal.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
            throw Invalid(name, "must be a decimal number");
        return number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The player id, which the server hands out from 1 up.</summary>
    public long RequirePlayerId() => RequireInt64("playerId", 1);

    public static ProtocolException Missing(string name) =>
        new(ReturnCode.MissingField, $"the field \"{name}\" is missing", name);

    public static ProtocolException Invalid(string name, string rule) =>
        new(ReturnCode.InvalidField, $"the field \"{name}\" {rule}", name);

    private string? Single(string name)
    {
        if (!form.TryGetValue(name, out StringValues values) || values.Count == 0)
            return null;
        if (values.Count > 1)
            throw Invalid(name, "is sent more than once");
        return ProtocolText.Clean(values[0] ?? string.Empty);
    }
}
