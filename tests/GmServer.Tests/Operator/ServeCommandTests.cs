/*
 * Runs the built server as a separate process against the configuration and database that an
 * in-process test server has prepared. The test takes the address from the first output line,
 * registers a player over HTTP, sends SIGTERM and then checks the exit code and the write-ahead
 * log.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using GmServer.Tests.Testing;

namespace GmServer.Tests.Operator;

public sealed partial class ServeCommandTests
{
    [PosixFact]
    public async Task Serve_FromTheCommandLine_AnswersOnLoopback_AndStopsCleanlyOnSigterm()
    {
        await using var prepared = await TestServer.StartAsync();
        // Only the host stops here; its configuration and database stay on disk for the child
        // process to open.
        await prepared.Host.DisposeAsync();

        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = prepared.Directory,
        };
        // Port 0 makes the system pick a free port, so the real one has to be read from the
        // output.
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "GmServer.dll"), "--config", "gmserver.json", "--urls", "http://127.0.0.1:0" })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        try
        {
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            var match = ListeningLine().Match(line ?? "");
            // The message is built before the assertion runs, so stderr is read on success too; a
            // running server keeps that stream open, and the helper's two-second limit ends the
            // wait.
            Assert.True(match.Success, $"unexpected first line: {line}; errors: {await ReadSoFarAsync(process.StandardError)}");
            var client = new ProtocolClient(prepared.Http, match.Groups["url"].Value, TestServer.GameId, prepared.Secret);

            var player = await client.RegisterAsync("cli-device");
            Assert.True(player > 0);

            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                await kill.WaitForExitAsync();
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(0, process.ExitCode);
            // After a clean stop the -wal file is either gone or empty.
            Assert.False(File.Exists(prepared.DatabasePath + "-wal") && new FileInfo(prepared.DatabasePath + "-wal").Length > 0);
        }
        finally
        {
            if (!process.HasExited)
                process.Kill();
        }
    }

    /// <summary>
    /// Gives the whole text if the stream ends within two seconds and an empty string otherwise,
    /// since ReadToEndAsync completes only when the stream closes.
    /// </summary>
    private static async Task<string> ReadSoFarAsync(StreamReader reader)
    {
        try
        {
            return await reader.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(2));
        }
        catch (TimeoutException)
        {
            return "";
        }
    }

    [GeneratedRegex(@"^GmServer listening on (?<url>http://127\.0\.0\.1:\d+) ")]
    private static partial Regex ListeningLine();
}
