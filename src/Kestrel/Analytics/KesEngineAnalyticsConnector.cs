using Kestrel.Analytics.Services;

namespace Kestrel.Analytics;

/// <summary>Sends every report to the engine's analytics service as a custom event with its parameters, at once.</summary>
public sealed class KesEngineAnalyticsConnector : KesAnalyticsConnectorBase
{
    public override string ConnectorName => "Engine Analytics";

    public override void Report(string eventName, float? valueToSum, Dictionary<string, object?>? parameters)
    {
        base.Report(eventName, valueToSum, parameters);
        kesLog.Debug("Engine Analytics sending new Custom Event");
        EngineAnalyticsService.CustomEvent(eventName, parameters);
    }
}
