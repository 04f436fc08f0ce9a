using Engine.Logging;

namespace Kestrel.Runtime;

/// <summary>The per-component logger: every line reads "[Component] [prefix]: text".</summary>
/// <remarks>
/// <para>Nothing at all is written while <see cref="IsDebugModeOn"/> is false, which it is at start; nothing in the
/// system turns it on. Debug lines carry "[DEBUG] " in front and go to the platform log as warnings.</para>
/// <para>A logger writes a level when its <see cref="DebugLevel"/> threshold is at or below that level: at
/// <see cref="DebugLevels.None"/> everything, at <see cref="DebugLevels.Warning"/> warnings and errors, at
/// <see cref="DebugLevels.Exception"/> or <see cref="DebugLevels.Error"/> errors only, at
/// <see cref="DebugLevels.Special"/> nothing. Main thread only.</para>
/// </remarks>
public sealed class KesLog
{
    private string _componentName;

    public KesLog(string componentName, DebugLevels debugLevel)
    {
        _componentName = componentName ?? string.Empty;
        DebugLevel = debugLevel;
    }

    /// <summary>The process-wide master switch; false at start.</summary>
    public static bool IsDebugModeOn { get; set; }

    /// <summary>The threshold of this logger.</summary>
    public DebugLevels DebugLevel { get; set; }

    /// <summary>Reads "[name] " (with the trailing blank), or the empty string for an empty name; writing replaces the name.</summary>
    public string ComponentName
    {
        get => _componentName.Length == 0 ? string.Empty : "[" + _componentName + "] ";
        set => _componentName = value ?? string.Empty;
    }

    /// <summary>Whether a line of <paramref name="level"/> would be written: lets a caller skip building its text.</summary>
    public bool Writes(DebugLevels level) => IsDebugModeOn && DebugLevel <= level;

    public void Debug(string log, string prefix = "")
    {
        if (DebugLevel <= DebugLevels.Debug)
            ShowLog(log, DebugLevels.Debug, prefix);
    }

    public void Info(string log, string prefix = "")
    {
        if (DebugLevel <= DebugLevels.Info)
            ShowLog(log, DebugLevels.Info, prefix);
    }

    public void Warning(string log, string prefix = "")
    {
        if (DebugLevel <= DebugLevels.Warning)
            ShowLog(log, DebugLevels.Warning, prefix);
    }

    public void Error(string log, string prefix = "")
    {
        if (DebugLevel <= DebugLevels.Error)
            ShowLog(log, DebugLevels.Error, prefix);
    }

    /// <summary>Turns the switch off again (test isolation).</summary>
    public static void ResetForTests() => IsDebugModeOn = false;

    private void ShowLog(string log, DebugLevels debugLevel, string prefix)
    {
        // The switch is tested before the line is built: the result is the same and a silent logger costs nothing.
        if (!IsDebugModeOn)
            return;
        if (!string.IsNullOrEmpty(prefix))
            prefix = "[" + prefix + "]";
        var line = ComponentName + prefix + ": " + log;
        switch (debugLevel)
        {
            case DebugLevels.Debug:
                PlatformLog.Warning("[DEBUG] " + line);
                break;
            case DebugLevels.Info:
                PlatformLog.Info(line);
                break;
            case DebugLevels.Warning:
                PlatformLog.Warning(line);
                break;
            default:
                PlatformLog.Error(line);
                break;
        }
    }
}
