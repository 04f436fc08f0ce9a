/*
 * Runs a helper program as a separate process, gathers its standard output line by line and lets a
 * test kill it at a chosen moment. Start launches the process and passes it to the private
 * constructor, which begins the asynchronous reads. WhenReady completes once the child prints
 * "ready", and KillAndCollect ends the process and returns the lines. The output callback runs on
 * another thread than the test, so both sides lock the list.
 */
using System.Diagnostics;

namespace Engine.Tests.Preferences;

/// <summary>The PrefsCrashChild program run as a real separate process, with its output collected.</summary>
public sealed class CrashChild : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    /// <summary>
    /// Without this option a test awaiting WhenReady could resume inside the output callback, and
    /// KillAndCollect would then wait there for output that the same callback is holding up.
    /// </summary>
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private CrashChild(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) =>
        {
            // A null Data marks the end of the stream, not an empty line.
            if (e.Data is null)
            {
                return;
            }

            lock (_lines)
            {
                _lines.Add(e.Data);
            }

            if (e.Data == "ready")
            {
                _ready.TrySetResult();
            }
        };
        _process.BeginOutputReadLine();
        // Standard error is redirected, so it has to be drained or the child could block on a full
        // pipe. No handler is attached, so its text is dropped.
        _process.BeginErrorReadLine();
    }

    public static CrashChild Start(params string[] arguments)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "PrefsCrashChild.dll");
        Assert.True(File.Exists(program), $"The child program was not built next to the tests: {program}");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return new CrashChild(Process.Start(start) ?? throw new InvalidOperationException("The child process did not start."));
    }

    public Task WhenReady => _ready.Task;

    /// <summary>Kills the process with SIGKILL (on Unix) and returns everything it printed.</summary>
    public IReadOnlyList<string> KillAndCollect()
    {
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // It had already exited; its output is still worth checking.
        }

        // With asynchronous reading, the untimed wait also waits for the end of the output.
        _process.WaitForExit();
        lock (_lines)
        {
            return [.. _lines];
        }
    }

    public void Dispose()
    {
        // After KillAndCollect the process has already exited and this is skipped; it matters when
        // a test fails before that call.
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    private static string DotnetHost()
    {
        string? current = Environment.ProcessPath;
        // The running dotnet executable is preferred, so the child uses the same host as the
        // tests; otherwise DOTNET_HOST_PATH is tried, then a lookup on the PATH.
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }

        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
