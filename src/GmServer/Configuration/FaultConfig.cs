namespace GmServer.Configuration;

/// <summary>Fault injection settings.</summary>
/// <remarks>
/// With <see cref="Enabled"/> false no fault is ever injected and the admin endpoints do not exist.
/// With it true, the rules below apply from the start and the loopback-only admin endpoints can
/// replace them at run time.
/// </remarks>
public sealed class FaultConfig
{
    /// <summary>Turns the fault mode on.</summary>
    public bool Enabled { get; set; }

    /// <summary>Seed of the random choices; one seed gives the same faults in the same order per endpoint.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Rules by endpoint path ("/updateSessionData"); "*" applies to every endpoint without its own rule.</summary>
    public Dictionary<string, EndpointFaultConfig> Endpoints { get; set; } = [];
}

/// <summary>The faults of one endpoint.</summary>
public sealed class EndpointFaultConfig
{
    /// <summary>
    /// Faults to inject on the first requests, one per request, in order: "None", "Status500"
    /// (any "Status" + a code from 400 to 599), "Delay", "Malformed", "Abort", "LostResponse".
    /// </summary>
    public List<string> Script { get; set; } = [];

    /// <summary>Start the script again when it is used up, instead of going on with the probabilities.</summary>
    public bool RepeatScript { get; set; }

    /// <summary>Probability of each fault per request once the script is used up (names as in <see cref="Script"/>).</summary>
    public Dictionary<string, double> Probabilities { get; set; } = [];

    /// <summary>How long a "Delay" holds the request before handling it, in milliseconds.</summary>
    public int DelayMilliseconds { get; set; } = 11_000;
}
