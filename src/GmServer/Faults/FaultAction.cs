using System.Globalization;

namespace GmServer.Faults;

/// <summary>One fault decision: its kind and, for <see cref="FaultKind.Status"/>, the status code.</summary>
public readonly record struct FaultAction(FaultKind Kind, int StatusCode = 0)
{
    /// <summary>No fault.</summary>
    public static FaultAction None => new(FaultKind.None);

    /// <summary>The name used in configuration and counts: "Status503", "Delay", ...</summary>
    public string Name => Kind == FaultKind.Status
        ? "Status" + StatusCode.ToString(CultureInfo.InvariantCulture)
        : Kind.ToString();

    /// <summary>Reads a fault name ("None", "Status500", "Delay", "Malformed", "Abort", "LostResponse").</summary>
    public static bool TryParse(string? name, out FaultAction action)
    {
        action = None;
        if (string.IsNullOrEmpty(name))
            return false;
        if (name.StartsWith("Status", StringComparison.Ordinal))
        {
            var digits = name.AsSpan("Status".Length);
            if (digits.Length == 3
                && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var code)
                && code is >= 400 and <= 599)
            {
                action = new FaultAction(FaultKind.Status, code);
                return true;
            }
            return false;
        }
        if (!Enum.TryParse<FaultKind>(name, ignoreCase: false, out var kind)
            || kind == FaultKind.Status
            || !Enum.IsDefined(kind)
            || kind.ToString() != name)
            return false;
        action = new FaultAction(kind);
        return true;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
