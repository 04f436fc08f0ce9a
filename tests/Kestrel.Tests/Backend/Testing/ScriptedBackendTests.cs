namespace Kestrel.Tests.Backend.Testing;

/// <summary>Test classes that run the client against a fresh scripted server and a fresh client state per test.</summary>
public abstract class ScriptedBackendTests : IAsyncLifetime
{
    private protected ScriptedBackend Backend { get; private set; } = null!;

    private protected BackendHarness Harness { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Backend = await ScriptedBackend.StartAsync();
        Harness = new BackendHarness();
    }

    public async Task DisposeAsync()
    {
        Harness.Dispose();
        await Backend.DisposeAsync();
    }
}
