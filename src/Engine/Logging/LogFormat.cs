/*
 * Builds the bracketed level prefix shared by the console and file sinks, such as "[Warning] ".
 */
namespace Engine.Logging;

internal static class LogFormat
{
    public static string Line(LogLevel level, string message) => level switch
    {
        LogLevel.Info => "[Info] " + message,
        LogLevel.Warning => "[Warning] " + message,
        LogLevel.Error => "[Error] " + message,
        _ => "[" + level + "] " + message,
    };
}
