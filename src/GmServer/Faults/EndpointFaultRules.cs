namespace GmServer.Faults;

/// <summary>The checked fault rules of one endpoint.</summary>
/// <param name="Script">Faults of the first requests, in order.</param>
/// <param name="RepeatScript">Whether the script starts again when used up.</param>
/// <param name="Probabilities">Fault chances after the script, in a fixed order so that a seed always means the same.</param>
/// <param name="Delay">How long a <see cref="FaultKind.Delay"/> holds a request.</param>
internal sealed record EndpointFaultRules(
    IReadOnlyList<FaultAction> Script,
    bool RepeatScript,
    IReadOnlyList<KeyValuePair<FaultAction, double>> Probabilities,
    TimeSpan Delay);
