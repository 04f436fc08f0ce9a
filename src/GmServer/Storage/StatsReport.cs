namespace GmServer.Storage;

/// <summary>The operator's overview of the whole database.</summary>
internal sealed record StatsReport(IReadOnlyList<GameStats> Games, IReadOnlyList<ReportLine> LastReports);

/// <summary>Totals of one game.</summary>
internal sealed record GameStats(
    int GameId,
    long Installs,
    long SessionRecords,
    long SessionSeconds,
    long RepeatedRecords,
    long UnconfirmedRecords,
    long LegacyReports,
    long LegacySeconds,
    long Payments,
    long PerformanceReports,
    IReadOnlyList<StepStats> Progress)
{
    /// <summary>Session records kept but not counted: their seconds could not have been measured in the time available.</summary>
    public long RefusedRecords { get; init; }

    /// <summary>The seconds those refused records claimed.</summary>
    public long RefusedSeconds { get; init; }

    /// <summary>Foreground seconds over both session modes.</summary>
    public long ForegroundSeconds => SessionSeconds + LegacySeconds;
}

/// <summary>Progress of one step (a level or "GameStart") over all players of a game.</summary>
internal sealed record StepStats(string StepName, long Attempts, long Wins, long Seconds)
{
    public long Losses => Attempts - Wins;
}

/// <summary>One entry of the report log.</summary>
internal sealed record ReportLine(long ReceivedAt, int GameId, long? PlayerId, string Endpoint, string Summary);
