namespace GmServer.Faults;

/// <summary>The fault counts at one moment, as GET /admin/faults answers them.</summary>
/// <param name="Enabled">Whether the fault mode is on.</param>
/// <param name="Seed">The seed of the current rules.</param>
/// <param name="Injected">Faults injected so far, by name ("Status503", "LostResponse"), over all endpoints.</param>
/// <param name="Endpoints">Requests seen and faults injected, by endpoint path.</param>
public sealed record FaultSnapshot(
    bool Enabled,
    int Seed,
    IReadOnlyDictionary<string, long> Injected,
    IReadOnlyDictionary<string, EndpointFaultSnapshot> Endpoints)
{
    /// <summary>How many faults of <paramref name="name"/> were injected over all endpoints.</summary>
    public long Count(string name) => Injected.GetValueOrDefault(name);
}

/// <summary>The counts of one endpoint.</summary>
/// <param name="Requests">Requests that reached the fault injector.</param>
/// <param name="Injected">Faults injected, by name.</param>
public sealed record EndpointFaultSnapshot(long Requests, IReadOnlyDictionary<string, long> Injected);
