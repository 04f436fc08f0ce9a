namespace Game.Tests;

/// <summary>Test classes that change process-wide or thread-culture state run one at a time.</summary>
[CollectionDefinition("Static state", DisableParallelization = true)]
public sealed class StaticStateCollection
{
}
