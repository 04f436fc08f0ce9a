using System.Globalization;
using System.Text;
using Kestrel.Analytics.Services;
using Kestrel.Backend;

namespace Kestrel.Analytics;

/// <summary>Sends reports to the outside design-event service once the handshake has succeeded, identified by the player id.</summary>
/// <remarks>
/// A report becomes a design event whose id is the event name followed by up to four ":" + key + "_" + value pairs.
/// The service starts at the first successful handshake; reports made before its start wait for it (in report order),
/// including "FirstOpen", which the handshake delivers just before the start-up.
/// </remarks>
public sealed class KesGameAnalyticsConnector : KesAnalyticsConnectorBase
{
    private readonly List<string> _waitingEvents = new();
    private bool _isSdkStarted;

    public override string ConnectorName => "Game Analytics";

    /// <summary>The design event id of a report: the name and the first four parameters, in the order they were added.</summary>
    public static string MapDictionaryToHierarchyString(string eventName, IReadOnlyDictionary<string, object?>? inputDictionary)
    {
        if (inputDictionary is null)
            return eventName;
        if (inputDictionary.Count == 0)
        {
            kesLog.Debug(string.Format(
                "You have tried to send an event with empty parameters dictionary in {0} event. You either forgot to add keys in that dictionary, or unnecessarily added that parameter variable.",
                eventName));
            return eventName;
        }
        var id = new StringBuilder(eventName);
        foreach (var (key, value) in inputDictionary.Take(4))
            id.Append(':').Append(key).Append('_').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        return id.ToString();
    }

    public override void InitializeConnector()
    {
        base.InitializeConnector();
        kesLog.Debug("Waiting for Game Master to initialize.");
        KesGm.DoAfterInitialized(() =>
        {
            kesLog.Debug("Game Master initialized. Initializing the SDK.");
            GameAnalyticsSdk.SetCustomId(KesGm.PlayerId.ToString(CultureInfo.InvariantCulture));
            kesLog.Debug("Starting  to initialize the SDK");
            kesLog.Debug("Initializing the GameAnalytics SDK");
            GameAnalyticsSdk.Initialize();
            _isSdkStarted = true;
            foreach (var eventId in _waitingEvents)
                Send(eventId);
            _waitingEvents.Clear();
        });
    }

    public override void Report(string eventName, float? valueToSum, Dictionary<string, object?>? parameters)
    {
        base.Report(eventName, valueToSum, parameters);
        KesGm.DoAfterInitialized(() =>
        {
            var eventId = MapDictionaryToHierarchyString(eventName, parameters);
            if (_isSdkStarted)
                Send(eventId);
            else
                _waitingEvents.Add(eventId);
        });
    }

    private static void Send(string eventId)
    {
        kesLog.Debug("Game Analytics sending New Design Event");
        GameAnalyticsSdk.NewDesignEvent(eventId);
    }
}
