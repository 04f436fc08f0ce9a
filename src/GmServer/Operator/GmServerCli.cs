/*
 * Picks the command from the first argument, parses the remaining options and maps the outcome to
 * an exit code. Serving starts a GmServerHost, prints the bound address and waits until shutdown
 * is requested. Usage and configuration errors are thrown from wherever they are found and turned
 * into text on the error writer in RunAsync; other exceptions pass through to the caller.
 */
using System.Net;
using GmServer.Configuration;
using GmServer.Hosting;

namespace GmServer.Operator;

/// <summary>The command line: run the server (the default), "stats", or "init-config".</summary>
public static class GmServerCli
{
    /// <summary>Where the server listens when no --urls is given.</summary>
    public const string DefaultUrls = "http://127.0.0.1:5080";

    private const string Usage = """
        Usage:
          GmServer [--config PATH] [--urls URLS]       run the server (default URL: http://127.0.0.1:5080)
          GmServer stats [--db PATH | --config PATH] [--last N] [--player ID]
                                                       print installs, foreground seconds, progress by level and the last reports
          GmServer init-config [--config PATH] [--game-id N]
                                                       write a new configuration with a freshly generated secret key

        Without --config the configuration is $XDG_CONFIG_HOME/dodgeball-gmserver/gmserver.json
        (~/.config/dodgeball-gmserver/gmserver.json); init-config then puts the database in
        $XDG_DATA_HOME/dodgeball-gmserver (~/.local/share/dodgeball-gmserver).
        """;

    /// <summary>Runs the command in <paramref name="args"/>; returns the process exit code (0 ok, 1 failed, 2 usage).</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        try
        {
            // The named commands drop their own word with args[1..], but serving has none and
            // parses the whole array. No arguments therefore means serve with defaults, and a
            // mistyped "stat" ends as an unknown argument with exit code 2. The awaits inside the
            // switch keep asynchronous failures within this try.
            return args.FirstOrDefault() switch
            {
                "stats" => await StatsCommand.RunAsync(CommandArguments.Parse(args[1..], "--db", "--config", "--last", "--player"), output).ConfigureAwait(false),
                "init-config" => InitConfigCommand.Run(CommandArguments.Parse(args[1..], "--config", "--game-id"), output),
                "--help" or "-h" or "help" => Help(output),
                _ => await ServeAsync(CommandArguments.Parse(args, "--config", "--urls"), output, error).ConfigureAwait(false),
            };
        }
        catch (UsageException e)
        {
            await error.WriteLineAsync($"GmServer: {OperatorText.Escape(e.Message)}\n\n{Usage}").ConfigureAwait(false);
            return 2;
        }
        catch (ConfigException e)
        {
            // A configuration message may span several lines, as the list built by
            // FaultRules.Compile does, so it goes through EscapeLines rather than Escape.
            await error.WriteLineAsync($"GmServer: {OperatorText.EscapeLines(e.Message)}").ConfigureAwait(false);
            return 1;
        }
    }

    private static int Help(TextWriter output)
    {
        output.WriteLine(Usage);
        return 0;
    }

    private static async Task<int> ServeAsync(CommandArguments arguments, TextWriter output, TextWriter error)
    {
        // Kept apart from the resolved path so that the hint below repeats --config only when the
        // user gave it.
        var named = arguments.Get("--config");
        var configPath = named ?? UserPaths.DefaultConfigPath;
        if (!File.Exists(configPath))
        {
            throw new ConfigException($"No configuration file at '{Path.GetFullPath(configPath)}'. Write one with: GmServer init-config"
                + (named is null ? string.Empty : " --config " + named));
        }
        var urls = arguments.Get("--urls") ?? DefaultUrls;
        // Disposing the host on the way out stops the server and closes the database, also when
        // one of the writes below throws.
        await using var host = await GmServerHost.StartAsync(new GmServerOptions
        {
            ConfigPath = configPath,
            Urls = urls,
            UseConsoleLifetime = true,
            ConfigureLogging = logging =>
            {
                // Setting ConfigureLogging replaces the host's default, which starts at warnings.
                // Information level lets the lines of RefusalLog through, while the filter holds
                // "Microsoft" categories to warnings.
                logging.AddSimpleConsole(console => console.SingleLine = true);
                logging.SetMinimumLevel(LogLevel.Information);
                logging.AddFilter("Microsoft", LogLevel.Warning);
            },
        }).ConfigureAwait(false);
        if (!AllLoopback(urls))
            await error.WriteLineAsync("GmServer: warning: listening beyond loopback; this server speaks plain HTTP.").ConfigureAwait(false);
        // BaseUrl comes from the started server, so with port 0 in --urls this line shows the port
        // really bound. With several addresses it names only the first.
        await output.WriteLineAsync(OperatorText.Escape($"GmServer listening on {host.BaseUrl} (database: {host.StorageDescription}); Ctrl+C stops it.")).ConfigureAwait(false);
        await host.WaitForShutdownAsync().ConfigureAwait(false);
        return 0;
    }

    private static bool AllLoopback(string urls) =>
        urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).All(url =>
            Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip))));
}
