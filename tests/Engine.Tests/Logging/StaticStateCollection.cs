namespace Engine.Tests.Logging;

/// <summary>Test classes that touch process-wide state (the platform log's sinks, the shared random source,
/// the certificate hook, the current preferences store, environment variables) run in here, one at a time.</summary>
[CollectionDefinition("Static state", DisableParallelization = true)]
public sealed class StaticStateCollection
{
}
