namespace Kestrel.Backend;

/// <summary>The backend client's settings cannot be used; the message says which and why, never showing the secret key.</summary>
public sealed class KesGmSettingsException(string message) : Exception(message);
