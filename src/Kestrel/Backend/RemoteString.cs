/*
 * Keeps a string, possibly null, in the base's Value until settings replace it.
 */
namespace Kestrel.Backend;

/// <summary>A remote string.</summary>
public sealed class RemoteString(string? remoteKey, string? defaultValue) : RemoteVariable(remoteKey, defaultValue)
{
    public string? Default => (string?)DefaultValue;

    public string? StringValue => (string?)Value;

    /// <summary>
    /// May give null, whereas converting through a RemoteVariable reference uses ConvertToString
    /// and gives empty text.
    /// </summary>
    public static implicit operator string?(RemoteString variable) => variable.StringValue;

    public override string ConvertToString() => StringValue ?? string.Empty;

    public override void UpdateValue() => Value = KesGm.RemoteSettings.GetString(RemoteKey, string.Empty);
}
