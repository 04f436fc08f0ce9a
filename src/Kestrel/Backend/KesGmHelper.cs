using System.Globalization;
using Kestrel.Runtime;

namespace Kestrel.Backend;

/// <summary>The response check of every backend call.</summary>
public static class KesGmHelper
{
    public const string ServerReturnCodeKey = "ServerReturnCode";

    public static KesLog Log { get; private set; } = NewLog();

    /// <summary>Whether <paramref name="response"/> is a JSON object whose "ServerReturnCode" reads 0.</summary>
    /// <param name="response">The answer's body.</param>
    /// <param name="result">The parsed object, or null when the body is not a JSON object.</param>
    /// <remarks>
    /// The code is the value's text parsed as a 32-bit integer; -1 when the key is missing, 0 (and not parsed) when
    /// the text does not parse. Anything but a parsed 0 writes the "Server Error!" line and gives false.
    /// </remarks>
    public static bool GetServerResult(string? response, out Dictionary<string, object?>? result)
    {
        try
        {
            result = Json.Deserialize(response) as Dictionary<string, object?>;
            var code = -1;
            var parsed = false;
            object? value = null;
            var hasKey = result is not null && result.TryGetValue(ServerReturnCodeKey, out value);
            if (hasKey)
            {
                parsed = int.TryParse(ValueText(value), NumberStyles.Integer, CultureInfo.CurrentCulture, out code);
                if (!parsed)
                    code = 0;
            }
            if (parsed && code == 0)
                return true;
            var line = "Server Error! ServerReturnCode: " + code.ToString(CultureInfo.InvariantCulture);
            if (hasKey)
                line += " result[\"ServerReturnCode\"] = " + ValueText(value);
            Log.Error(line);
            return false;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            Log.Error("Response CAN NOT be parsed: " + response);
            result = null;
            return false;
        }
    }

    /// <summary>The ordinary text of a JSON value: a string itself, a number in the current culture, "True"/"False"; empty for none.</summary>
    public static string ValueText(object? value) => Convert.ToString(value, CultureInfo.CurrentCulture) ?? string.Empty;

    /// <summary>The value as a 64-bit integer, or null when it is none or has no integer form.</summary>
    public static long? ToInt64(object? value)
    {
        try
        {
            return value switch
            {
                null => null,
                string text => long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : null,
                _ => Convert.ToInt64(value, CultureInfo.InvariantCulture),
            };
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>Restores the logger (test isolation).</summary>
    public static void ResetForTests() => Log = NewLog();

    private static KesLog NewLog() => new("KesGmHelper", DebugLevels.Info);
}
