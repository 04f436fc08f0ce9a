/*
 * Answers the "stats" command by choosing a storage, opening it for reading and printing either
 * one player or a report on the whole database. Locate settles the storage before the store is
 * opened, and StatsPrinter turns what the store returns into text.
 */
using GmServer.Configuration;
using GmServer.Storage;

namespace GmServer.Operator;

/// <summary>"stats": the operator's overview of a server's database, read without changing it.</summary>
internal static class StatsCommand
{
    public static async Task<int> RunAsync(CommandArguments arguments, TextWriter output)
    {
        var (storage, baseDirectory) = Locate(arguments);
        var last = arguments.GetInt("--last", 10, 0);
        // Presence is tested first, so an absent option becomes null and selects the whole report
        // instead of a player lookup.
        var player = arguments.Get("--player") is null ? (long?)null : arguments.GetLong("--player", 0, 1);
        await using var store = await GmStore.OpenForReadingAsync(storage, baseDirectory, CancellationToken.None).ConfigureAwait(false);
        if (player is { } playerId)
        {
            var details = await store.ReadPlayerAsync(playerId, CancellationToken.None).ConfigureAwait(false);
            if (details is null)
            {
                await output.WriteLineAsync(OperatorText.Escape($"No player {playerId} in {store.Description}.")).ConfigureAwait(false);
                return 1;
            }
            StatsPrinter.PrintPlayer(details, output);
            return 0;
        }
        var report = await store.ReadStatsAsync(last, CancellationToken.None).ConfigureAwait(false);
        StatsPrinter.Print(report, store.Description, output);
        return 0;
    }

    private static (StorageConfig Storage, string BaseDirectory) Locate(CommandArguments arguments)
    {
        var db = arguments.Get("--db");
        var configPath = arguments.Get("--config");
        if (db is not null && configPath is not null)
            throw new UsageException("give either --db or --config");
        // Without --db, the named configuration is used, or else the default one if it exists. A
        // named file that does not exist still goes to the loader instead of falling back to a
        // database path. With --db the default configuration is ignored and the path is taken as
        // SQLite.
        if (db is null && (configPath is not null || File.Exists(UserPaths.DefaultConfigPath)))
        {
            var full = Path.GetFullPath(configPath ?? UserPaths.DefaultConfigPath);
            return (ConfigLoader.Load(full).Storage, Path.GetDirectoryName(full)!);
        }
        var path = Path.GetFullPath(db ?? UserPaths.DefaultDatabasePath);
        return (new StorageConfig { Provider = StorageProvider.Sqlite, SqlitePath = path }, Path.GetDirectoryName(path)!);
    }
}
