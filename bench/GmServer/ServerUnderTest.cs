using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using GmServer.Configuration;
using GmServer.Hosting;

namespace Bench.GmServer;

/// <summary>Where the server under measurement runs.</summary>
public enum ServerHosting
{
    /// <summary>Embedded in the benchmark's process, as the game and the tests start it.</summary>
    InProcess,

    /// <summary>The GmServer program in a process of its own, as an operator runs it.</summary>
    OwnProcess,
}

/// <summary>A game-management server with one game on a fresh SQLite file, embedded or in its own process.</summary>
/// <remarks>
/// The own process is the GmServer program built beside the benchmarks, or the one named by the environment
/// variable GMSERVER_BENCH_PROGRAM (a GmServer.dll), so that another build can be measured the same way;
/// GMSERVER_BENCH_MAX_REQUEST_BYTES then sets the body limit written to its configuration (an older build's
/// default was 8 MiB).
/// </remarks>
internal sealed partial class ServerUnderTest : IAsyncDisposable
{
    private readonly string _directory;
    private readonly GmServerHost? _host;
    private readonly Process? _process;

    private ServerUnderTest(string directory, string baseUrl, string secret, GmServerHost? host, Process? process)
    {
        _directory = directory;
        BaseUrl = baseUrl;
        Secret = secret;
        _host = host;
        _process = process;
    }

    public const int GameId = 1;

    public string BaseUrl { get; }

    public string Secret { get; }

    /// <summary>The server process's resident memory in bytes (now, and its peak), or none when embedded.</summary>
    public (long Now, long Peak)? ResidentMemory
    {
        get
        {
            if (_process is null)
                return null;
            long now = 0, peak = 0;
            foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    now = Kilobytes(line) * 1024;
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    peak = Kilobytes(line) * 1024;
            }
            return (now, peak);
        }
    }

    public static async Task<ServerUnderTest> StartAsync(ServerHosting hosting, SqliteSynchronous synchronous)
    {
        var directory = Directory.CreateTempSubdirectory("gmserver-bench-").FullName;
        var secret = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        var config = new GmServerConfig
        {
            Storage = new StorageConfig { SqlitePath = "bench.db", SqliteSynchronous = synchronous },
            Games = [new GameConfig { GameId = GameId, SecretKey = secret, GameSettings = new JsonObject { ["trackProgress"] = true } }],
        };
        if (hosting == ServerHosting.InProcess)
        {
            var host = await GmServerHost.StartAsync(new GmServerOptions { Config = config, BaseDirectory = directory, ConfigureLogging = _ => { } });
            return new ServerUnderTest(directory, host.BaseUrl, secret, host, null);
        }
        if (Environment.GetEnvironmentVariable("GMSERVER_BENCH_MAX_REQUEST_BYTES") is { Length: > 0 } limit)
            config.MaxRequestBytes = long.Parse(limit, CultureInfo.InvariantCulture);
        var configPath = Path.Combine(directory, "gmserver.json");
        ConfigLoader.Save(config, configPath);
        var program = Environment.GetEnvironmentVariable("GMSERVER_BENCH_PROGRAM") is { Length: > 0 } named
            ? named
            : Path.Combine(AppContext.BaseDirectory, "GmServer.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { program, "--config", configPath, "--urls", "http://127.0.0.1:0" })
            start.ArgumentList.Add(argument);
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server did not start.");
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (ListeningLine().Match(line) is { Success: true } match)
            {
                // The rest of its output (its log) is read and dropped so that the pipe never fills.
                _ = DrainAsync(process.StandardOutput);
                return new ServerUnderTest(directory, match.Groups[1].Value, secret, null, process);
            }
        }
        throw new InvalidOperationException("The server ended before it was listening.");
    }

    /// <summary>A form of the served game: the three common fields, then <paramref name="fields"/>.</summary>
    public List<KeyValuePair<string, string>> Form(params (string Name, string Value)[] fields)
    {
        var form = new List<KeyValuePair<string, string>>
        {
            new("clientApiVersion", "1.2"), new("secretKey", Secret), new("gameId", GameId.ToString(CultureInfo.InvariantCulture)),
        };
        form.AddRange(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        return form;
    }

    /// <summary>Registers a device with a handshake and returns its player id.</summary>
    public async Task<long> RegisterAsync(HttpClient http, string device)
    {
        using var content = new FormUrlEncodedContent(Form(
            ("platform", "0"), ("environment", "3"), ("deviceId", device), ("userAge", "0"), ("lang", "English"),
            ("deviceModel", "Bench"), ("deviceOs", "Linux"), ("clientVersion", "1.0"), ("refSource", "NotIntegrated"), ("adjustId", "NotIntegrated")));
        using var response = await http.PostAsync(BaseUrl + "/initialize", content);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!["playerId"]!.GetValue<long>();
    }

    public async ValueTask DisposeAsync()
    {
        if (_host is not null)
            await _host.DisposeAsync();
        if (_process is not null)
        {
            _process.Kill();
            await _process.WaitForExitAsync();
            _process.Dispose();
        }
        Directory.Delete(_directory, recursive: true);
    }

    private static long Kilobytes(string statusLine) =>
        long.Parse(statusLine.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);

    private static async Task DrainAsync(StreamReader output)
    {
        while (await output.ReadLineAsync() is not null)
        {
        }
    }

    [GeneratedRegex(@"listening on (http://\S+)")]
    private static partial Regex ListeningLine();
}
