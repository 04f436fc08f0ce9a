namespace Kestrel.Analytics.Services;

/// <summary>Local stand-in of the outside analytics service of design events.</summary>
/// <remarks>
/// Contract of the service: a custom user id, an initialization, design events by id. Design events that arrive before
/// the initialization are not taken by the service (they are journalled as refused, with a warning). Everything it
/// receives goes to "game-analytics.jsonl" (see <see cref="ServiceJournal"/>). Main thread only.
/// </remarks>
public static class GameAnalyticsSdk
{
    public const string JournalFile = "game-analytics.jsonl";
    public const string ServiceName = "GameAnalytics";

    private static readonly List<string> _designEvents = new();

    public static bool IsInitialized { get; private set; }

    public static string? CustomUserId { get; private set; }

    /// <summary>The design events taken, in order.</summary>
    public static IReadOnlyList<string> DesignEvents => _designEvents;

    public static void SetCustomId(string customId)
    {
        CustomUserId = customId;
        ServiceJournal.Append(JournalFile, ServiceName, "SetCustomId", new Dictionary<string, object?> { ["customId"] = customId });
    }

    public static void Initialize()
    {
        IsInitialized = true;
        ServiceJournal.Append(JournalFile, ServiceName, "Initialize", new Dictionary<string, object?> { ["customId"] = CustomUserId });
    }

    public static void NewDesignEvent(string eventId)
    {
        if (!IsInitialized)
        {
            ServiceJournal.Append(JournalFile, ServiceName, "NewDesignEvent refused: not initialized", new Dictionary<string, object?> { ["eventId"] = eventId });
            return;
        }
        _designEvents.Add(eventId);
        ServiceJournal.Append(JournalFile, ServiceName, "NewDesignEvent", new Dictionary<string, object?> { ["eventId"] = eventId });
    }

    public static void ResetForTests()
    {
        IsInitialized = false;
        CustomUserId = null;
        _designEvents.Clear();
    }
}
