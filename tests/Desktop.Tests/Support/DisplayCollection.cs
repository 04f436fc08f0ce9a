namespace Desktop.Tests.Support;

/// <summary>Windowed tests share one virtual display and run one at a time, so their windows never compete.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Virtual display";
}
