namespace GmServer.Tests.Testing;

/// <summary>One server for a test class, with a registered player in each game.</summary>
public sealed class SharedServer : IAsyncLifetime
{
    public TestServer Server { get; private set; } = null!;

    /// <summary>A player of game 7.</summary>
    public long PlayerId { get; private set; }

    /// <summary>A player of game 8.</summary>
    public long OtherGamePlayerId { get; private set; }

    public async Task InitializeAsync()
    {
        Server = await TestServer.StartAsync();
        PlayerId = await Server.Client.RegisterAsync("shared-device");
        OtherGamePlayerId = await Server.OtherGame.RegisterAsync("shared-device-of-game-8");
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
