using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests.Support;

/// <summary>An Xvfb server (1280 x 1024, 24-bit) on a free display number, for the whole windowed test run.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    public VirtualDisplay()
    {
        for (var number = 90; number < 200; number++)
        {
            if (IsTaken(number))
                continue;
            var server = TryStart(number);
            if (server is null)
                continue;
            _server = server;
            Name = $":{number}";
            return;
        }
        throw new InvalidOperationException("Could not start Xvfb on any display from :90 to :199.");
    }

    /// <summary>The display name, such as ":90".</summary>
    public string Name { get; } = string.Empty;

    public void Dispose()
    {
        try
        {
            // Asked to terminate, Xvfb removes its lock and socket; killed outright it leaves them, and every display
            // number that a run leaves locked is lost to the runs after it.
            if (!_server.HasExited && (Kill(_server.Id, SigTerm) != 0 || !_server.WaitForExit(5000)))
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        finally
        {
            _server.Dispose();
        }
    }

    private const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>Whether a live server holds the display; a lock left by a server that is gone does not count (Xvfb
    /// replaces such a lock itself).</summary>
    private static bool IsTaken(int number)
    {
        var lockFile = $"/tmp/.X{number}-lock";
        if (!File.Exists(lockFile))
            return File.Exists($"/tmp/.X11-unix/X{number}");
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || pid <= 0 || Kill(pid, 0) == 0 ||
                Marshal.GetLastPInvokeError() != 3; // ESRCH: no such process
        }
        catch (IOException)
        {
            return true;
        }
    }

    private static Process? TryStart(int number)
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var arg in new[] { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
            start.ArgumentList.Add(arg);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("Xvfb is not installed; ./test.sh installs it (package xvfb).", e);
        }
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (process.HasExited)
                return null;
            if (File.Exists($"/tmp/.X11-unix/X{number}") && X11Client.CanConnect($":{number}"))
                return process;
            Thread.Sleep(50);
        }
        process.Kill();
        process.Dispose();
        return null;
    }
}
