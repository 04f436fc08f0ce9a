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
        StartupTimes.Mark("main");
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

        // A headless run's standard output is its report (one line per level and the hash); its log goes to the file,
        // and only warnings and errors also to the error stream.
        ILogSink consoleSink = options.Headless ? new ProblemLogSink() : new ConsoleLogSink();
        PlatformLog.AddSink(consoleSink);
        var logPath = Path.Combine(Application.PersistentDataPath, "Logs", "player.log");
        using var fileSink = new FileLogSink(logPath, () => SystemClock.Instance.UtcNow);
        PlatformLog.AddSink(fileSink);
        var startupMarks = StartupTimes.Enabled ? new StartupLogMarks() : null;
        if (startupMarks is not null)
            PlatformLog.AddSink(startupMarks);
        try
        {
            PlatformLog.Info($"Log: {logPath}");
            if (options is { Headless: false, Scene: DemoChoice.Game, ExportSoundsFolder: null })
                StartupJitProfile.Start();
            return GameSession.Run(options, Path.GetDirectoryName(logPath)!);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e)
        {
            PlatformLog.Error($"The game stopped on an error: {e}");
            return 1;
        }
        finally
        {
            if (startupMarks is not null)
                PlatformLog.RemoveSink(startupMarks);
            PlatformLog.RemoveSink(fileSink);
            PlatformLog.RemoveSink(consoleSink);
        }
    }
}

/// <summary>Writes warnings and errors to the standard error stream.</summary>
internal sealed class ProblemLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level != LogLevel.Info)
            System.Console.Error.WriteLine($"[{level}] {message}");
    }
}
