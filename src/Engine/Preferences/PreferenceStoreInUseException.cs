namespace Engine.Preferences;

/// <summary>Thrown when a preferences store is already open in another game instance (or in this process).</summary>
public sealed class PreferenceStoreInUseException : IOException
{
    public PreferenceStoreInUseException(string path, Exception? innerException = null)
        : base($"The preferences store '{path}' is in use by another game instance; only one instance may use it at a time.", innerException)
    {
        StorePath = path;
    }

    /// <summary>The store file that is in use.</summary>
    public string StorePath { get; }
}
