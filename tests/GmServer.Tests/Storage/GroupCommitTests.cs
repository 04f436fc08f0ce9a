/*
 * Drives SqliteDatabase.WriteAsync with many writes at once and counts how many commits they cost.
 * One test holds the first write open on a TaskCompletionSource so that the others pile up behind
 * it, then releases it and checks results, rows and counters; the other closes the database while
 * writes are queued. CountRows looks at the file through a connection of its own, so it sees
 * committed rows and nothing else.
 */
using GmServer.Configuration;
using GmServer.Storage;
using Microsoft.Data.Sqlite;

namespace GmServer.Tests.Storage;

/// <summary>Writes that arrive together share one commit; each is answered only once committed, and fails alone.</summary>
public sealed class GroupCommitTests : IAsyncLifetime
{
    /// <summary>
    /// A folder per test instance, so DisposeAsync can delete it whole, along with any files beside
    /// the database.
    /// </summary>
    private readonly string _path = Path.Combine(Path.GetTempPath(), "gmserver-tests", Guid.NewGuid().ToString("N"), "group.db");
    private SqliteDatabase _database = null!;

    public async Task InitializeAsync()
    {
        _database = SqliteDatabase.Open(_path, SqliteSynchronous.Full);
        // The table is created through the same write path, so the counters are not zero when a
        // test starts and have to be compared with a baseline.
        await _database.WriteAsync((c, t) => Sql.ExecuteAsync(c, t, "CREATE TABLE rows (id INTEGER PRIMARY KEY, value TEXT NOT NULL)"), CancellationToken.None);
    }

    public async Task DisposeAsync()
    {
        await _database.DisposeAsync();
        Directory.Delete(Path.GetDirectoryName(_path)!, recursive: true);
    }

    [Fact]
    public async Task WritesArrivingWhileOneRuns_ShareItsCommit_AFailingOneIsRolledBackAlone_AndEachIsVisibleWhenAnswered()
    {
        var release = new TaskCompletionSource();
        var (commitsBefore, writesBefore) = (_database.Commits, _database.CommittedWrites);
        // This write holds the writer until release is set, which gives the others time to queue.
        var blocker = _database.WriteAsync(async (c, t) =>
        {
            await release.Task;
            return await Sql.ExecuteAsync(c, t, "INSERT INTO rows (id, value) VALUES (0, 'first')");
        }, CancellationToken.None);
        var queued = Enumerable.Range(1, 40).Select(i => _database.WriteAsync(async (c, t) =>
        {
            await Sql.ExecuteAsync(c, t, "INSERT INTO rows (id, value) VALUES (@id, 'queued')", ("id", i));
            // Throwing after the insert proves that the unit is undone: ids 10, 20, 30 and 40 were
            // inserted and must not remain.
            if (i % 10 == 0)
                throw new InvalidOperationException("unit " + i + " fails after its insert");
            return i;
        }, CancellationToken.None)).ToList();
        using var gone = new CancellationTokenSource();
        var abandoned = _database.WriteAsync((c, t) => Sql.ExecuteAsync(c, t, "INSERT INTO rows (id, value) VALUES (99, 'abandoned')"), gone.Token);
        // Cancelled while the first write still blocks, so the abandoned insert is withdrawn
        // before its turn comes.
        await gone.CancelAsync();

        release.SetResult();
        await blocker;
        foreach (var (task, i) in queued.Select((task, index) => (task, index + 1)))
        {
            if (i % 10 == 0)
            {
                await Assert.ThrowsAsync<InvalidOperationException>(() => task);
                continue;
            }
            Assert.Equal(i, await task);
            // Read straight after the answer: if a task completed before the shared commit, this
            // separate connection would find no row.
            Assert.Equal(1L, CountRows("SELECT COUNT(*) FROM rows WHERE id = " + i));
        }
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => abandoned);

        // One row from the first write and 36 from the queue, which is 40 less the four that fail.
        Assert.Equal(1 + 36, CountRows("SELECT COUNT(*) FROM rows"));
        // AND binds before OR, so this looks for the failed ids or 99; id > 0 leaves out row 0,
        // which is also divisible by 10 but belongs to the first write.
        Assert.Equal(0L, CountRows("SELECT COUNT(*) FROM rows WHERE id % 10 = 0 AND id > 0 OR id = 99"));
        // Those that arrived while the first one ran joined its transaction: one commit for all that succeeded.
        Assert.Equal((1L, 37L), (_database.Commits - commitsBefore, _database.CommittedWrites - writesBefore));
    }

    [Fact]
    public async Task ClosingTheDatabase_CommitsWhatIsQueued_AndRefusesLaterWrites()
    {
        var writes = Enumerable.Range(1, 20).Select(i =>
            _database.WriteAsync((c, t) => Sql.ExecuteAsync(c, t, "INSERT INTO rows (id, value) VALUES (@id, 'x')", ("id", i)), CancellationToken.None)).ToList();

        // The writes are not awaited first, so closing has to finish those still queued.
        await _database.DisposeAsync();

        await Task.WhenAll(writes);
        await Assert.ThrowsAsync<ObjectDisposedException>(() =>
            _database.WriteAsync((c, t) => Sql.ExecuteAsync(c, t, "INSERT INTO rows (id, value) VALUES (100, 'late')"), CancellationToken.None));
        // 20 rows, so the late write left nothing behind. DisposeAsync then runs a second time in
        // the class cleanup and has to tolerate it.
        Assert.Equal(20L, CountRows("SELECT COUNT(*) FROM rows"));
    }

    private long CountRows(string sql)
    {
        // Read-only, so a check cannot change the database, and without pooling, so no handle
        // outlives the call and stands in the way of deleting the folder.
        using var connection = new SqliteConnection($"Data Source={_path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }
}
