/*
 * Checks how the server treats its SQLite file: where it lies, its journal mode, what survives a
 * restart, and what happens on a clean stop, a too new schema or a failing query. The tests work
 * through HTTP and the host, then look at or damage the file from outside with the helpers Scalar
 * and Execute, which open short-lived connections of their own. The last test needs no database
 * and compares the migration lists of the two dialects.
 */
using System.Net;
using GmServer.Hosting;
using GmServer.Storage;
using GmServer.Tests.Testing;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace GmServer.Tests.Storage;

public sealed class SqliteFileTests
{
    [Fact]
    public async Task Database_IsAFileBesideTheConfig_InWalMode()
    {
        await using var server = await TestServer.StartAsync();
        await server.Client.RegisterAsync("device-a");

        Assert.Equal(Path.Combine(server.Directory, "gmserver.db"), server.Host.StorageDescription);
        Assert.True(File.Exists(server.DatabasePath));
        // WAL mode is stored in the file itself, so a new connection can report what the server
        // set.
        Assert.Equal("wal", Scalar(server.DatabasePath, "PRAGMA journal_mode"));
    }

    [Fact]
    public async Task Restart_KeepsPlayersRecordsAndWalMode()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.Client.RegisterAsync("device-a");
        // The same key is posted before and after the restart, so the second post has to be
        // recognised from the stored record.
        var key = ProtocolClient.Key(player, 1);
        (await server.Client.PostAsync("/updateSessionData", server.Client.UpdateSessionDataForm(player, (key, 30, "{}")))).AssertSuccess();
        (await server.Client.PostAsync("/updatePlayerProgress", server.Client.UpdatePlayerProgressForm(player, ("L001", 1, 12, 1)))).AssertSuccess();

        await server.RestartAsync();
        var again = (await server.Client.PostAsync("/initialize", server.Client.InitializeForm("device-a"))).AssertSuccess();
        var repeat = (await server.Client.PostAsync("/updateSessionData", server.Client.UpdateSessionDataForm(player, (key, 30, "{}")))).AssertSuccess();

        Assert.Equal(player, again["playerId"].GetInt64());
        Assert.False(again["newPlayer"].GetBoolean());
        Assert.Equal(1, repeat["repeated"].GetInt32());
        var stats = await server.GameStatsAsync();
        // One install and 30 seconds: neither the second initialize nor the repeated record was
        // counted twice.
        Assert.Equal((1L, 30L), (stats.Installs, stats.ForegroundSeconds));
        Assert.Equal(new StepStats("L001", 1, 1, 12), Assert.Single(stats.Progress));
        Assert.Equal("wal", Scalar(server.DatabasePath, "PRAGMA journal_mode"));
        // One row per migration: the restart found them applied and did not record them again.
        Assert.Equal((long)Migrator.Load(SqlDialect.Sqlite).Count, Scalar(server.DatabasePath, "SELECT COUNT(*) FROM schema_version"));
    }

    [Fact]
    public async Task Stop_FoldsTheWalBackIntoTheFile()
    {
        await using var server = await TestServer.StartAsync();
        await server.Client.RegisterAsync("device-a");

        await server.Host.DisposeAsync();

        // Checked before the query below, because opening the database in WAL mode can create a
        // -wal file again.
        Assert.False(File.Exists(server.DatabasePath + "-wal") && new FileInfo(server.DatabasePath + "-wal").Length > 0);
        // The player is read from the main file, so the emptied log has not cost any data.
        Assert.Equal(1L, Scalar(server.DatabasePath, "SELECT COUNT(*) FROM players"));
    }

    [Fact]
    public async Task Start_OnADatabaseFromANewerServer_IsRefusedAndLeavesItAlone()
    {
        await using var server = await TestServer.StartAsync();
        await server.Host.DisposeAsync();
        // Version 99 is above any version this server has a migration for, so the file looks as if
        // a newer server had upgraded it. The host is stopped first, because the schema is checked
        // on start.
        Execute(server.DatabasePath, "INSERT INTO schema_version (version, name, applied_at) VALUES (99, 'future', 0)");

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            GmServerHost.StartAsync(new GmServerOptions { ConfigPath = server.ConfigPath }));

        Assert.Contains("schema version 99", error.Message);
        // The migrations plus the row added above: the refused start neither removed the unknown
        // version nor added one.
        Assert.Equal(Migrator.Load(SqlDialect.Sqlite).Count + 1L, Scalar(server.DatabasePath, "SELECT COUNT(*) FROM schema_version"));
    }

    [Fact]
    public async Task StoreFailure_AnswersTheGenericRetryCode_WithoutDetails_AndLogsTheCause()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.Client.RegisterAsync("device-a");
        // Dropping the table behind the running server makes the next progress report fail inside
        // the store, past all checks of the form.
        Execute(server.DatabasePath, "DROP TABLE progress_records");

        var answer = await server.Client.PostAsync("/updatePlayerProgress", server.Client.UpdatePlayerProgressForm(player, ("L001", 1, 12, 1)));

        Assert.Equal(HttpStatusCode.InternalServerError, answer.Status);
        Assert.Equal(-1, answer.Code);
        // The client must learn nothing of the cause: no table name, no library name and no " at
        // ", which marks the frames of a .NET stack trace. The log must hold it instead.
        Assert.DoesNotContain("progress_records", answer.Body);
        Assert.DoesNotContain("Sqlite", answer.Body);
        Assert.DoesNotContain(" at ", answer.Body);
        Assert.Contains(server.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("no such table: progress_records"));
        // The failed report left nothing half-written: the other endpoints go on working.
        (await server.Client.PostAsync("/updatePlayerPushAttributes", server.Client.PushForm(player, "t"))).AssertSuccess();
    }

    /// <summary>
    /// Names and order are compared as well as numbers, so a migration added to one dialect needs
    /// its counterpart in the other under the same version and name.
    /// </summary>
    [Fact]
    public void Migrations_OfBothDialects_HaveTheSameVersions()
    {
        var sqlite = Migrator.Load(SqlDialect.Sqlite).Select(m => (m.Version, m.Name)).ToList();
        var postgres = Migrator.Load(SqlDialect.Postgres).Select(m => (m.Version, m.Name)).ToList();

        // Without this, two empty lists would count as equal and the test would pass with no
        // migrations found.
        Assert.NotEmpty(sqlite);
        Assert.Equal(sqlite, postgres);
    }

    /// <summary>
    /// SQLite integers come back as long, which is why callers compare with 1L or cast the expected
    /// count.
    /// </summary>
    private static object? Scalar(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Changes the file behind the server's back; without pooling the connection is really closed
    /// on return and holds no lock on the file.
    /// </summary>
    private static void Execute(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
