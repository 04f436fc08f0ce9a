using Kestrel.Runtime;

namespace Kestrel.Analytics;

/// <summary>A connector hands the controller's reports to one analytics service in that service's form.</summary>
/// <remarks>Construction subscribes <see cref="InitializeConnector"/> to the controller's initialization; from then on the connector listens to every report.</remarks>
public abstract class KesAnalyticsConnectorBase
{
    protected static readonly KesLog kesLog = new("KesAnalyticsConnectorBase", DebugLevels.Debug);

    protected KesAnalyticsConnectorBase()
    {
        KesAnalyticsController.AnalyticsControllerInitialized += InitializeConnector;
    }

    public abstract string ConnectorName { get; }

    /// <summary>Starts listening to <see cref="KesAnalyticsController.ReportSent"/>.</summary>
    public virtual void InitializeConnector()
    {
        kesLog.Debug(string.Format("Connector for {0} initializing.", ConnectorName));
        KesAnalyticsController.ReportSent += Report;
        kesLog.Debug(string.Format("{0} Connector listening...", ConnectorName));
    }

    public virtual void Report(string eventName, float? valueToSum, Dictionary<string, object?>? parameters) =>
        kesLog.Debug("Trying to send custom event report with " + ConnectorName);

    /// <summary>Stops listening (the controller's reset calls it).</summary>
    internal void Disconnect()
    {
        KesAnalyticsController.AnalyticsControllerInitialized -= InitializeConnector;
        KesAnalyticsController.ReportSent -= Report;
    }
}
