using System.Diagnostics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Timing;

namespace Game.Desktop;

/// <summary>Prints, when the environment variable "DODGEBALL_STARTUP_TIMES" is set, the wall-clock time since the
/// process started at each stage of start-up, to the standard error stream.</summary>
/// <remarks>Off by default; measuring start-up is its only use (see bench/Game/startup.sh).</remarks>
internal static class StartupTimes
{
    public const string Switch = "DODGEBALL_STARTUP_TIMES";

    private static readonly DateTime? ProcessStart = Environment.GetEnvironmentVariable(Switch) is { Length: > 0 }
        ? Process.GetCurrentProcess().StartTime.ToUniversalTime()
        : null;

    public static bool Enabled => ProcessStart is not null;

    /// <summary>Prints "startup STAGE S s" with the seconds since the process started.</summary>
    public static void Mark(string stage)
    {
        if (ProcessStart is { } start)
            Console.Error.WriteLine($"startup {stage} {(SystemClock.Instance.UtcNow - start).TotalSeconds:F3} s");
    }
}

/// <summary>Marks the first log lines of the stages the game itself reports (the handshake's start-up event, the
/// transition into the first level).</summary>
internal sealed class StartupLogMarks : ILogSink
{
    private static readonly string[] Watched = ["[FacebookSdk] InitFinished", "[EngineAnalytics] CustomEvent", "Begin TRANSITION", "End TRANSITION"];
    private readonly bool[] _seen = new bool[Watched.Length];

    public void Write(LogLevel level, string message)
    {
        for (var i = 0; i < Watched.Length; i++)
        {
            if (_seen[i] || !message.StartsWith(Watched[i], StringComparison.Ordinal))
                continue;
            _seen[i] = true;
            StartupTimes.Mark(Watched[i].Replace(' ', '-'));
        }
    }
}

/// <summary>Marks the end of the first drawn frame (it renders after the renderer, which presents the frame).</summary>
internal sealed class FirstFrameMark : EngineSystem
{
    private bool _marked;

    public override int Order => int.MaxValue;

    protected override void Render()
    {
        if (_marked)
            return;
        _marked = true;
        StartupTimes.Mark("first-frame-drawn");
    }
}

/// <summary>Marks the phases of the first frame: its input (before the scene's starts), the end of its updates and the start of its drawing.</summary>
internal sealed class FirstFramePhaseMarks : EngineSystem
{
    private int _frames;

    public override int Order => int.MinValue;

    protected override void ProcessInput()
    {
        if (_frames == 0)
            StartupTimes.Mark("first-frame-input");
    }

    protected override void UpdateTweens(float deltaTime, float unscaledDeltaTime)
    {
        if (_frames == 0)
            StartupTimes.Mark("first-frame-updated");
    }

    protected override void Render()
    {
        if (_frames++ == 0)
            StartupTimes.Mark("first-frame-render");
    }
}
