using System.Globalization;
using System.Text.Json.Serialization;

namespace Kestrel.Backend.Models;

/// <summary>One progress step: a level or "GameStart", with its merged attempts, seconds and result.</summary>
/// <remarks>The JSON keys are the four public field names; the stopwatch of the open attempt is not stored.</remarks>
public sealed class PlayerProgress
{
    public string stepName = string.Empty;
    public int stepCount;
    public int stepDuration;
    public int status;

    private readonly MonotonicStopwatch _stopwatch = new();

    /// <summary>A step whose stopwatch is made but not started (the JSON reader uses it).</summary>
    public PlayerProgress()
    {
    }

    /// <summary>An open step whose stopwatch starts at once.</summary>
    public PlayerProgress(string stepName)
    {
        this.stepName = stepName;
        _stopwatch.Start();
    }

    /// <summary>The merge key: the step name followed by the status in decimal ("L0011").</summary>
    [JsonIgnore]
    public string Key => stepName + status.ToString(CultureInfo.InvariantCulture);

    /// <summary>Running time of the open attempt.</summary>
    [JsonIgnore]
    internal MonotonicStopwatch Stopwatch => _stopwatch;

    /// <summary>Moves the stopwatch's time into <see cref="stepDuration"/> (rounded, halves to even) and resets it, stopped.</summary>
    internal void SaveDuration()
    {
        _stopwatch.Stop();
        stepDuration += (int)Math.Round(_stopwatch.ElapsedSeconds, MidpointRounding.ToEven);
        _stopwatch.Reset();
    }
}
