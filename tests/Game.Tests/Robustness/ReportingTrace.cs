using System.Text.Json;
using Kestrel.Backend;

namespace Game.Tests.Robustness;

/// <summary>What the game's backend client measured and posted, over every run of one install: each level attempt as
/// it was stopped, each stretch of foreground seconds, and each post with the answer the client got, if any.</summary>
/// <remarks>Attach to every new process state (the client's statics are made anew each run). Main thread only.</remarks>
internal sealed class ReportingTrace
{
    private readonly List<ClientPost> _open = [];

    public List<ClientPost> Posts { get; } = [];

    public List<ProgressRow> Attempts { get; } = [];

    public List<int> SessionSeconds { get; } = [];

    /// <summary>Raised with each measurement of foreground seconds, as the client makes it.</summary>
    public event Action<int>? SecondsMeasured;

    /// <summary>Listens to the client of the run just made (before its first frame).</summary>
    public void Attach()
    {
        KesGmRequest.Posting += OnPosting;
        KesGm.PlayerProgress!.ProgressStopped += step => Attempts.Add(new ProgressRow(step.stepName, step.stepCount, step.stepDuration, step.status));
        KesGm.Reporting!.SessionReporting.SecondsMeasured += seconds =>
        {
            SessionSeconds.Add(seconds);
            SecondsMeasured?.Invoke(seconds);
        };
    }

    /// <summary>Takes the answers that have reached the client (between frames).</summary>
    public void Collect()
    {
        for (var i = _open.Count - 1; i >= 0; i--)
        {
            var post = _open[i];
            if (!post.Request.IsDone)
                continue;
            post.Answered = true;
            post.Intact = post.Request.ResponseCode == 200 && IsSuccessAnswer(post.Request.Text);
            _open.RemoveAt(i);
        }
    }

    /// <summary>The process ends: the posts still under way never get their answer to it.</summary>
    public void EndRun()
    {
        Collect();
        foreach (var post in _open)
            post.CutOff = true;
        _open.Clear();
    }

    public IEnumerable<ClientPost> To(string path) => Posts.Where(p => p.Path == path);

    /// <summary>Whether a post to <paramref name="path"/> has gone out and its outcome has not reached the client.</summary>
    public bool IsUnderWay(string path) => _open.Exists(p => p.Path == path);

    private void OnPosting(KesGmRequest request, KesGmForm form)
    {
        var path = new Uri(request.Url).AbsolutePath;
        var post = new ClientPost(path, form["progress"] ?? form["sessionData"] ?? form["keys"] ?? string.Empty, request);
        Posts.Add(post);
        _open.Add(post);
    }

    private static bool IsSuccessAnswer(string text)
    {
        try
        {
            using var answer = JsonDocument.Parse(text);
            return answer.RootElement.ValueKind == JsonValueKind.Object
                && answer.RootElement.TryGetProperty("ServerReturnCode", out var code) && code.ValueKind == JsonValueKind.Number && code.GetInt64() == 0;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}

/// <summary>One post of the client: its endpoint, its payload field and the answer it got.</summary>
internal sealed class ClientPost(string path, string payload, KesGmRequest request)
{
    public string Path { get; } = path;

    /// <summary>The "progress", "sessionData" or "keys" field.</summary>
    public string Payload { get; } = payload;

    public KesGmRequest Request { get; } = request;

    /// <summary>Whether an outcome (an answer, a transport error or the timeout) reached the client.</summary>
    public bool Answered { get; set; }

    /// <summary>Whether the server's success answer reached the client whole.</summary>
    public bool Intact { get; set; }

    /// <summary>Whether the process ended while the post was under way.</summary>
    public bool CutOff { get; set; }

    /// <summary>The progress records a "/updatePlayerProgress" post carried.</summary>
    public List<ProgressRow> ProgressRecords()
    {
        using var list = JsonDocument.Parse(Payload);
        return list.RootElement.EnumerateArray()
            .Select(r => new ProgressRow(r.GetProperty("stepName").GetString()!, r.GetProperty("stepCount").GetInt32(),
                r.GetProperty("stepDuration").GetInt32(), r.GetProperty("status").GetInt32()))
            .ToList();
    }

    /// <summary>The (key, seconds) records a "/updateSessionData" post carried.</summary>
    public List<(string Key, int Seconds)> SessionRecords()
    {
        using var data = JsonDocument.Parse(Payload);
        return data.RootElement.GetProperty("impressionDataList").EnumerateArray()
            .Select(r => (r.GetProperty("k").GetString()!, r.GetProperty("d").GetInt32()))
            .ToList();
    }
}
