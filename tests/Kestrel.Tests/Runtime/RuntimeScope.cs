using Engine.Hosting;
using Engine.Logging;
using Kestrel.Runtime;

namespace Kestrel.Tests.Runtime;

/// <summary>A fresh headless host with the runtime's process-wide state reset and the platform log captured.</summary>
internal sealed class RuntimeScope : IDisposable
{
    public RuntimeScope(bool debugMode = true)
    {
        ResetAll();
        Host = new EngineHost();
        Log = new LogCapture();
        KesLog.IsDebugModeOn = debugMode;
    }

    public EngineHost Host { get; }

    public LogCapture Log { get; }

    /// <summary>Lines written by the scheduler's logger (its component name in front).</summary>
    public IReadOnlyList<LogLine> ControllerLines => Log.Lines.Where(l => l.Message.Contains("[CoroutineController]", StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        ResetAll();
    }

    private static void ResetAll()
    {
        KesLog.ResetForTests();
        CoroutineController.ResetForTests();
        GameHelper.ResetForTests();
    }
}
