/*
 * Renders a whole report or one player's details as lines of text. Print goes through the games
 * and then the last reports; PrintPlayer sums up one player's records. Both send their lines
 * through InvariantWriter, which formats with the invariant culture and escapes text arguments, so
 * new output belongs there and not directly on the TextWriter.
 */
using System.Globalization;
using GmServer.Storage;

namespace GmServer.Operator;

/// <summary>Writes the stats as plain text tables.</summary>
internal static class StatsPrinter
{
    /// <summary>
    /// Games and reports appear in the order they arrive; nothing is sorted here, so the heading
    /// "newest first" relies on the report passed in.
    /// </summary>
    public static void Print(StatsReport report, string database, TextWriter output)
    {
        var w = new InvariantWriter(output);
        w.Line($"GmServer statistics of {database}");
        if (report.Games.Count == 0)
            w.Line($"No installs yet.");
        foreach (var game in report.Games)
        {
            // The $ is needed even without a placeholder, because a plain string does not convert
            // to FormattableString.
            w.Line($"");
            w.Line($"Game {game.GameId}");
            w.Line($"  installs: {game.Installs}");
            w.Line($"  foreground seconds: {game.ForegroundSeconds}");
            w.Line($"  session records: {game.SessionRecords} ({game.SessionSeconds} s), repeated posts ignored: {game.RepeatedRecords}, unconfirmed: {game.UnconfirmedRecords}");
            w.Line($"  legacy session reports: {game.LegacyReports} ({game.LegacySeconds} s)");
            w.Line($"  payments: {game.Payments}, performance reports: {game.PerformanceReports}");
            w.Line($"  session records refused as implausible: {game.RefusedRecords} (claiming {game.RefusedSeconds} s)");
            if (game.Progress.Count == 0)
            {
                w.Line($"  progress: none");
                continue;
            }
            w.Line($"  progress by level:");
            // Negative widths align left and positive ones right. The rows below use the same
            // widths, so change both together. A step name longer than 12 characters is not cut
            // and pushes the rest of its row to the right.
            w.Line($"    {"step",-12} {"attempts",9} {"wins",6} {"losses",7} {"seconds",9}");
            foreach (var step in game.Progress)
                w.Line($"    {step.StepName,-12} {step.Attempts,9} {step.Wins,6} {step.Losses,7} {step.Seconds,9}");
        }
        w.Line($"");
        if (report.LastReports.Count == 0)
        {
            w.Line($"Last reports: none");
            return;
        }
        w.Line($"Last reports (newest first):");
        foreach (var line in report.LastReports)
        {
            // ReceivedAt counts milliseconds since 1970 in UTC, so 1500 prints as 1970-01-01
            // 00:00:01Z.
            var when = DateTimeOffset.FromUnixTimeMilliseconds(line.ReceivedAt).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture);
            var player = line.PlayerId is { } id ? $"player {id}" : "-";
            w.Line($"  {when}  game {line.GameId}  {player,-12} {line.Endpoint,-30} {line.Summary}");
        }
    }

    public static void PrintPlayer(PlayerDetails details, TextWriter output)
    {
        var w = new InvariantWriter(output);
        var p = details.Player;
        w.Line($"Player {p.PlayerId} of game {p.GameId}");
        w.Line($"  device: {p.DeviceId} ({p.DeviceModel}, {p.DeviceOs}, platform {p.Platform}, {p.Lang}), client {p.ClientVersion}");
        w.Line($"  handshakes: {p.Handshakes}, A/B {p.AbTestId}/{p.AbTestGroup}");
        // Shows only whether these two values exist, not the values themselves.
        w.Line($"  advertiser id: {(p.AdvertiserId is null ? "none" : "set")}, push token: {(p.PushToken is null ? "none" : "set")}");
        var counted = details.SessionRecords.Where(s => !s.Refused).ToList();
        var refused = details.SessionRecords.Where(s => s.Refused).ToList();
        // Durations are widened to long before adding, because Sum over int throws on overflow:
        // two of 2147483647 s already make 4294967294.
        w.Line($"  session records: {counted.Count} ({counted.Sum(s => (long)s.Duration)} s)");
        w.Line($"  session records refused as implausible: {refused.Count} (claiming {refused.Sum(s => (long)s.Duration)} s)");
        w.Line($"  legacy session reports: {details.LegacySessions.Count} ({details.LegacySessions.Sum(s => (long)s.Duration)} s)");
        w.Line($"  progress records: {details.Progress.Count}");
        foreach (var r in details.Progress)
            w.Line($"    {r.StepName,-12} x{r.StepCount,-4} {(r.Status == 1 ? "won" : "not won"),-8} {r.StepDuration} s");
        w.Line($"  payments: {details.Payments.Count}");
    }

    private readonly struct InvariantWriter(TextWriter output)
    {
        // FormattableString only: a string overload would win for interpolations and format with the current culture.
        // Text arguments come from clients (device names, step names, report summaries): their control characters are
        // escaped so that nothing a client sends can steer the operator's terminal.
        public void Line(FormattableString text)
        {
            var arguments = text.GetArguments().Select(a => a is string s ? OperatorText.Escape(s) : a).ToArray();
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, text.Format, arguments));
        }
    }
}
