using Engine.Desktop.Platform;
using Engine.Logging;
using Engine.Platform;
using Engine.Timing;

namespace Game.Desktop;

public static class Program
{
    /// <returns>0 when the game ended normally, 1 when it stopped on an error, had no display or a screenshot failed, 2 for a bad command line.</returns>
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (LaunchOptionsException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }

        var consoleSink = new ConsoleLogSink();
        PlatformLog.AddSink(consoleSink);
        var logPath = Path.Combine(Application.PersistentDataPath, "Logs", "player.log");
        using var fileSink = new FileLogSink(logPath, () => SystemClock.Instance.UtcNow);
        PlatformLog.AddSink(fileSink);
        try
        {
            PlatformLog.Info($"Log: {logPath}");
            return GameSession.Run(options, Path.GetDirectoryName(logPath)!);
        }
        catch (Exception e)
        {
            PlatformLog.Error($"The game stopped on an error: {e}");
            return 1;
        }
        finally
        {
            PlatformLog.RemoveSink(fileSink);
            PlatformLog.RemoveSink(consoleSink);
        }
    }
}
