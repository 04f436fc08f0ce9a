namespace Kestrel.Runtime;

/// <summary>Thresholds and levels of <see cref="KesLog"/>; a logger writes the levels at or above its threshold.</summary>
public enum DebugLevels
{
    None = 0,
    Debug = 5,
    Info = 10,
    Warning = 20,
    Exception = 30,
    Error = 40,
    Special = 50,
}
