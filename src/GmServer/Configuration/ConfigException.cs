namespace GmServer.Configuration;

/// <summary>A configuration that cannot be used; the message lists every problem found.</summary>
public sealed class ConfigException(string message) : Exception(message);
