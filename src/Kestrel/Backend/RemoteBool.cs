/*
 * Keeps a bool boxed in the base's Value, which UpdateValue refills from the provider.
 */
namespace Kestrel.Backend;

/// <summary>A remote boolean.</summary>
public sealed class RemoteBool(string? remoteKey, bool defaultValue) : RemoteVariable(remoteKey, defaultValue)
{
    public bool Default => (bool)DefaultValue!;

    public bool BoolValue => (bool)Value!;

    public static implicit operator bool(RemoteBool variable) => variable.BoolValue;

    public override string ConvertToString() => BoolValue ? "True" : "False";

    /// <summary>
    /// Can run inside the base constructor, when settings are already held.
    /// </summary>
    public override void UpdateValue() => Value = KesGm.RemoteSettings.GetBool(RemoteKey, false);
}
