using Kestrel.Runtime;

namespace Kestrel.Backend;

/// <summary>A named value with a default that takes the backend's remote setting of its key whenever settings arrive.</summary>
/// <remarks>
/// <para>With a non-empty key the variable reads the settings already held at construction and then on every
/// <see cref="KesRemoteSettingsProvider.RemoteSettingsReceived"/>; a reception without its key writes an error line and
/// keeps the value. A value that does not parse as the type becomes the type's zero, not the default. Once updated it
/// never returns to the default. With an empty key it keeps its default for ever and listens to nothing.</para>
/// <para><see cref="Dispose"/> stops listening (the provider lives as long as the process, so nothing else would).
/// Main thread only.</para>
/// </remarks>
public abstract class RemoteVariable : IDisposable
{
    private readonly KesLog _log = new("RemoteVariable", DebugLevels.Info);
    private KesRemoteSettingsProvider? _provider;

    protected RemoteVariable(string? remoteKey, object? defaultValue)
    {
        RemoteKey = remoteKey ?? string.Empty;
        DefaultValue = defaultValue;
        Value = defaultValue;
        if (RemoteKey.Length == 0)
            return;
        TryUpdateValue(true);
        _provider = KesGm.RemoteSettings;
        _provider.RemoteSettingsReceived += TryUpdateValue;
    }

    /// <summary>Raised after each update from received settings.</summary>
    public event Action? ValueUpdated;

    /// <summary>True once a received value has been taken.</summary>
    public bool IsUpdated { get; private set; }

    public string RemoteKey { get; }

    public object? DefaultValue { get; }

    public object? Value { get; protected set; }

    public static implicit operator string(RemoteVariable variable) => variable.ConvertToString();

    public override string ToString() => ConvertToString();

    /// <summary>The provider's handler; the argument is not used.</summary>
    public void TryUpdateValue(bool isSuccess)
    {
        var provider = KesGm.RemoteSettings;
        if (!provider.IsRemoteSettingsReceived)
            return;
        if (!provider.HasKey(RemoteKey))
        {
            _log.Error("Key: '" + RemoteKey + "' does not exist in VelaRemoteSettings.");
            return;
        }
        UpdateValue();
        IsUpdated = true;
        ValueUpdated?.Invoke();
    }

    /// <summary>Stops listening to the provider.</summary>
    public void Dispose()
    {
        if (_provider is not null)
            _provider.RemoteSettingsReceived -= TryUpdateValue;
        _provider = null;
        GC.SuppressFinalize(this);
    }

    public abstract string ConvertToString();

    /// <summary>Replaces <see cref="Value"/> from the provider's getter of the type, with the type's zero as its default.</summary>
    public abstract void UpdateValue();
}
