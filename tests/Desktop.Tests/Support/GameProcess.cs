using System.Diagnostics;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Desktop.Tests.Support;

/// <summary>The built game executable running as its own process, with its output lines collected as they come.</summary>
/// <remarks>Each run gets its own data folder (XDG_DATA_HOME), so its log, screenshots and preferences stay apart.</remarks>
public sealed class GameProcess : IDisposable
{
    /// <summary>One cache folder for every game this test run starts: the games' start-up compilation lists and the
    /// driver's shader cache stay out of the user's own cache, and only the first game meets a cold shader cache.</summary>
    private static readonly Lazy<string> SuiteCacheHome = new(() =>
    {
        var folder = Path.Combine(Path.GetTempPath(), "desktop-tests-cache-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        };
        return folder;
    });

    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly List<string> _errors = new();
    private readonly Lock _gate = new();

    private GameProcess(Process process, string dataHome)
    {
        _process = process;
        DataHome = dataHome;
    }

    /// <summary>The data folder the game writes below (the log lives in com.kestrel.dodgeball/Logs).</summary>
    public string DataHome { get; }

    public string LogFolder => Path.Combine(DataHome, "com.kestrel.dodgeball", "Logs");

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
                return _lines.ToArray();
        }
    }

    public string Errors
    {
        get
        {
            lock (_gate)
                return string.Join('\n', _errors);
        }
    }

    public static string ExecutablePath => typeof(GameProcess).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "GameDesktopDll").Value!;

    /// <param name="display">The X display to open the window on; null leaves DISPLAY (and WAYLAND_DISPLAY) unset.</param>
    public static GameProcess Start(string? display, params string[] args) => Start(display, new Dictionary<string, string>(), args);

    /// <param name="display">The X display to open the window on; null leaves DISPLAY (and WAYLAND_DISPLAY) unset.</param>
    /// <param name="environment">Variables set for the game on top of the test's own environment.</param>
    public static GameProcess Start(string? display, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var dll = ExecutablePath;
        if (!File.Exists(dll))
            throw new FileNotFoundException("The game was not built next to the tests.", dll);
        var dataHome = Path.Combine(Path.GetTempPath(), "desktop-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataHome);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = dataHome,
        };
        start.ArgumentList.Add(dll);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["XDG_DATA_HOME"] = dataHome;
        start.Environment["XDG_CACHE_HOME"] = SuiteCacheHome.Value;
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        if (display is null)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
            // An earlier test may have left the pointer over a button, which would draw it highlighted.
            using var x11 = new X11Client(display);
            x11.ParkPointer();
        }
        var process = new Process { StartInfo = start };
        var game = new GameProcess(process, dataHome);
        process.OutputDataReceived += (_, e) => game.Add(e.Data, game._lines);
        process.ErrorDataReceived += (_, e) => game.Add(e.Data, game._errors);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    /// <summary>Waits for a line of standard output matching <paramref name="pattern"/> and returns its match.</summary>
    /// <param name="skip">A match to pass over (an earlier value, when waiting for a changed one).</param>
    public Match WaitForLine(string pattern, TimeSpan timeout, string? skip = null)
    {
        var regex = new Regex(pattern);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            foreach (var line in Lines)
            {
                var match = regex.Match(line);
                if (match.Success && match.Value != skip)
                    return match;
            }
            if (_process.HasExited && clock.Elapsed > TimeSpan.FromMilliseconds(200))
                throw new InvalidOperationException($"The game exited ({_process.ExitCode}) without printing /{pattern}/.\n{Transcript()}");
            if (clock.Elapsed > timeout)
                throw new TimeoutException($"No line matched /{pattern}/ within {timeout.TotalSeconds} s.\n{Transcript()}");
            Thread.Sleep(25);
        }
    }

    /// <summary>Waits for the process to end and returns its exit code; kills it and fails after <paramref name="timeout"/>.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeout.TotalSeconds} s.\n{Transcript()}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public int Count(string exactLine) => Lines.Count(l => l == exactLine);

    public string Transcript() => $"stdout:\n{string.Join('\n', Lines)}\nstderr:\n{Errors}";

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        _process.Dispose();
        try
        {
            Directory.Delete(DataHome, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Add(string? line, List<string> into)
    {
        if (line is null)
            return;
        lock (_gate)
            into.Add(line);
    }
}
