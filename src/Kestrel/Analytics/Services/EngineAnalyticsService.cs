namespace Kestrel.Analytics.Services;

/// <summary>Local stand-in of the engine's own analytics service: custom events with a parameter set.</summary>
/// <remarks>Everything it receives goes to "engine-analytics.jsonl" (see <see cref="ServiceJournal"/>). Main thread only.</remarks>
public static class EngineAnalyticsService
{
    public const string JournalFile = "engine-analytics.jsonl";
    public const string ServiceName = "EngineAnalytics";

    private static readonly List<(string Name, IReadOnlyDictionary<string, object?> Parameters)> _events = new();

    /// <summary>The custom events taken, in order, each with a copy of its parameters.</summary>
    public static IReadOnlyList<(string Name, IReadOnlyDictionary<string, object?> Parameters)> Events => _events;

    public static void CustomEvent(string customEventName, IDictionary<string, object?>? eventData)
    {
        var copy = eventData is null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(eventData);
        _events.Add((customEventName, copy));
        ServiceJournal.Append(JournalFile, ServiceName, "CustomEvent",
            new Dictionary<string, object?> { ["name"] = customEventName, ["parameters"] = copy });
    }

    public static void ResetForTests() => _events.Clear();
}
