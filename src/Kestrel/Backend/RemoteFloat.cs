/*
 * Keeps a float boxed in the base's Value, starting from the default until settings replace it.
 */
using System.Globalization;

namespace Kestrel.Backend;

/// <summary>A remote 32-bit float; its text uses the device's current culture.</summary>
public sealed class RemoteFloat(string? remoteKey, float defaultValue) : RemoteVariable(remoteKey, defaultValue)
{
    public float Default => (float)DefaultValue!;

    public float FloatValue => (float)Value!;

    public static implicit operator float(RemoteFloat variable) => variable.FloatValue;

    /// <summary>
    /// Under a German culture 1.5 becomes "1,5".
    /// </summary>
    public override string ConvertToString() => FloatValue.ToString(CultureInfo.CurrentCulture);

    /// <summary>
    /// Must store a boxed float, since FloatValue's cast throws on a boxed double.
    /// </summary>
    public override void UpdateValue() => Value = KesGm.RemoteSettings.GetFloat(RemoteKey, 0f);
}
