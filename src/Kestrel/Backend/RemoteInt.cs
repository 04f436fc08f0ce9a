/*
 * Keeps an int boxed in the base's Value and unboxes it on each read.
 */
using System.Globalization;

namespace Kestrel.Backend;

/// <summary>A remote 32-bit integer.</summary>
public sealed class RemoteInt(string? remoteKey, int defaultValue) : RemoteVariable(remoteKey, defaultValue)
{
    public int Default => (int)DefaultValue!;

    public int IntValue => (int)Value!;

    /// <summary>
    /// Copies the value at that moment; the resulting int does not follow later updates.
    /// </summary>
    public static implicit operator int(RemoteInt variable) => variable.IntValue;

    public override string ConvertToString() => IntValue.ToString(CultureInfo.InvariantCulture);

    public override void UpdateValue() => Value = KesGm.RemoteSettings.GetInt(RemoteKey, 0);
}
