using System.Globalization;
using GmServer.Faults;
using GmServer.Protocol;
using Kestrel.Backend;

namespace Game.Tests.Robustness;

/// <summary>Compares what the game measured and posted (<see cref="ReportingTrace"/>) with what the server stored.</summary>
internal static class ReportingChecks
{
    /// <summary>Level attempts: every acknowledged progress post is stored once; every other stored post is one the
    /// game sent but whose answer it never got (lost, cut short, or under way when the process ended), and its
    /// attempts are the only duplicates; what the acknowledged posts carried is exactly what the game measured.</summary>
    /// <param name="summary">The figures, for the soak report.</param>
    public static List<string> Progress(ReportingTrace trace, StoredReports stored, FaultSnapshot faults, out string summary)
    {
        var problems = new List<string>();
        var posts = trace.To(ProtocolPaths.UpdatePlayerProgress).ToList();
        var unmatched = stored.ProgressPosts.Select(Canonical).ToList();
        foreach (var post in posts.Where(p => p.Intact))
        {
            if (!unmatched.Remove(Canonical(post.ProgressRecords())))
                problems.Add("an acknowledged progress post is not stored: " + post.Payload);
        }
        var unanswered = posts.Where(p => !p.Intact).Select(p => Canonical(p.ProgressRecords())).ToList();
        foreach (var extra in unmatched)
        {
            if (!unanswered.Remove(extra))
                problems.Add("the server holds a progress post the game never sent unanswered: " + extra);
        }

        var acknowledged = Totals(posts.Where(p => p.Intact).SelectMany(p => p.ProgressRecords()));
        var measured = Totals(trace.Attempts);
        foreach (var (step, (count, seconds)) in measured)
        {
            var (sent, sentSeconds) = acknowledged.GetValueOrDefault(step);
            if (sent != count || sentSeconds != seconds)
                problems.Add($"{step}: measured {count} attempts ({seconds} s), acknowledged {sent} ({sentSeconds} s)");
        }
        foreach (var step in acknowledged.Keys.Except(measured.Keys))
            problems.Add($"{step}: acknowledged attempts the game never measured");

        // Faults that store the post but keep its answer from the game; a delay answers within the post's timeout.
        var counts = faults.Endpoints.GetValueOrDefault(ProtocolPaths.UpdatePlayerProgress)?.Injected ?? new Dictionary<string, long>();
        var storedUnanswered = counts.GetValueOrDefault("LostResponse") + counts.GetValueOrDefault("Malformed");
        var cutOff = posts.Count(p => p.CutOff);
        if (unmatched.Count < storedUnanswered || unmatched.Count > storedUnanswered + cutOff)
            problems.Add($"{unmatched.Count} stored posts went unanswered; the faults explain {storedUnanswered}, and {cutOff} posts were cut off by a process end");

        var storedAttempts = stored.ProgressPosts.Sum(p => p.Sum(r => r.Count));
        var duplicates = storedAttempts - trace.Attempts.Count;
        summary = string.Create(CultureInfo.InvariantCulture,
            $"{trace.Attempts.Count} attempts measured in {measured.Count} steps, {storedAttempts} stored in {stored.ProgressPosts.Count} posts: "
            + $"{duplicates} duplicates from {unmatched.Count} stored posts whose answer was lost ({storedUnanswered} by faults, "
            + $"{unmatched.Count - storedUnanswered} under way at a process end; {cutOff} posts cut off in all)");
        return problems;
    }

    /// <summary>Level steps: the reporter names them with its own level counter, which must name the level the player
    /// played; each attempt's seconds are the foreground time the level was in play, rounded.</summary>
    public static List<string> LevelSteps(ReportingTrace trace, List<(int Level, double Seconds)> played)
    {
        var problems = new List<string>();
        var reported = trace.Attempts.Where(a => a.Step != KesGmPlayerProgress.GameStartStepName).ToList();
        if (reported.Count != played.Count)
            problems.Add($"{played.Count} levels played, {reported.Count} level attempts measured");
        for (var i = 0; i < Math.Min(reported.Count, played.Count); i++)
        {
            var (level, seconds) = played[i];
            if (reported[i].Step != KesGmPlayerProgress.StepName(level))
            {
                problems.Add($"level attempt {i}: played {KesGmPlayerProgress.StepName(level)}, reported {reported[i].Step}");
                break;
            }
            if (Math.Abs(reported[i].Seconds - seconds) > 0.5 + SoakInstall.Frame + 1e-6)
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"level attempt {i} ({reported[i].Step}): {seconds:F2} s in play, {reported[i].Seconds} s measured"));
        }
        return problems;
    }

    /// <summary>Session seconds: each record the game posted is stored once under its key, with its seconds, counted
    /// and confirmed; together they are every second the game measured.</summary>
    public static List<string> Sessions(ReportingTrace trace, StoredReports stored, out string summary)
    {
        var problems = new List<string>();
        var posted = new Dictionary<string, int>(StringComparer.Ordinal);
        var posts = trace.To(ProtocolPaths.UpdateSessionData).ToList();
        foreach (var (key, seconds) in posts.SelectMany(p => p.SessionRecords()))
        {
            if (posted.TryGetValue(key, out var before) && before != seconds)
                problems.Add($"session record {key} was posted with {before} s and then {seconds} s");
            posted[key] = seconds;
        }
        var records = stored.SessionRecords.ToDictionary(r => r.Key, StringComparer.Ordinal);
        foreach (var (key, seconds) in posted)
        {
            if (!records.TryGetValue(key, out var record))
                problems.Add($"session record {key} ({seconds} s) is not stored");
            else if (record.Seconds != seconds)
                problems.Add($"session record {key}: posted {seconds} s, stored {record.Seconds} s");
        }
        foreach (var record in stored.SessionRecords)
        {
            if (!posted.ContainsKey(record.Key))
                problems.Add($"the server holds session record {record.Key}, which the game never posted");
            if (record.Refused)
                problems.Add($"session record {record.Key} ({record.Seconds} s) was refused as implausible");
            if (!record.Confirmed)
                problems.Add($"session record {record.Key} is not confirmed");
        }
        var measured = trace.SessionSeconds.Sum();
        var counted = stored.SessionRecords.Where(r => !r.Refused).Sum(r => r.Seconds);
        if (measured != counted)
            problems.Add($"the game measured {measured} s, the server counts {counted} s");
        // A record is posted again only when the answer to a post carrying it did not reach the game whole.
        var repeats = stored.SessionRecords.Sum(r => r.Repeats);
        var reposted = posts.Where(p => !p.Intact).Sum(p => p.SessionRecords().Count);
        if (repeats > reposted)
            problems.Add($"{repeats} repeated session records, but only {reposted} records went in posts whose answer was lost");
        summary = string.Create(CultureInfo.InvariantCulture,
            $"{measured} s measured in {trace.SessionSeconds.Count} measurements, {counted} s stored in {stored.SessionRecords.Count} records "
            + $"({repeats} repeats ignored, {stored.SessionRecords.Count(r => r.Refused)} refused, {stored.SessionRecords.Count(r => !r.Confirmed)} unconfirmed)");
        return problems;
    }

    private static string Canonical(IEnumerable<ProgressRow> records) =>
        string.Join(";", records.OrderBy(r => r.Step, StringComparer.Ordinal).ThenBy(r => r.Status)
            .Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Step}/{r.Status} x{r.Count} {r.Seconds} s")));

    private static Dictionary<string, (int Count, int Seconds)> Totals(IEnumerable<ProgressRow> records)
    {
        var totals = new Dictionary<string, (int Count, int Seconds)>(StringComparer.Ordinal);
        foreach (var record in records)
        {
            var key = record.Step + (record.Status == 1 ? " won" : " not won");
            var (count, seconds) = totals.GetValueOrDefault(key);
            totals[key] = (count + record.Count, seconds + record.Seconds);
        }
        return totals;
    }
}
