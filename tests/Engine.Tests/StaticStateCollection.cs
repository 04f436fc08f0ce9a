namespace Engine.Tests;

/// <summary>Test classes that touch process-wide state (the current host, static facades) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static state";
}
