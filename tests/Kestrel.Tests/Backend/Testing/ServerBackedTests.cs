using GmServer.Configuration;

namespace Kestrel.Tests.Backend.Testing;

/// <summary>Test classes that run the client against a fresh local server and a fresh client state per test.</summary>
public abstract class ServerBackedTests : IAsyncLifetime
{
    private protected LocalGmServer Server { get; set; } = null!;

    private protected BackendHarness Harness { get; private set; } = null!;

    /// <summary>Adjusts the server's game before it starts; none by default.</summary>
    private protected virtual Action<GameConfig>? ConfigureGame => null;

    public async Task InitializeAsync()
    {
        Server = await LocalGmServer.StartAsync(ConfigureGame);
        Harness = new BackendHarness();
    }

    public async Task DisposeAsync()
    {
        Harness.Dispose();
        await Server.DisposeAsync();
    }
}
