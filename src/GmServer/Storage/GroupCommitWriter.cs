using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace GmServer.Storage;

/// <summary>Runs units of write work on one SQLite connection, committing the units that arrived together at once.</summary>
/// <remarks>
/// <para>One loop opens a transaction, runs the waiting units one after the other, each in a savepoint of
/// its own, taking in those that arrive meanwhile, and commits when none is left waiting (or after
/// <see cref="MaxBatch"/>). A unit that throws is rolled back to its savepoint and
/// fails alone; the others are kept. Every unit is answered only after the commit has returned, so with
/// synchronous FULL an answered write is on the disk; while one commit waits for the disk, the next
/// units gather for the following one.</para>
/// <para>A unit whose token fires while it waits is dropped without running. Thread-safe.</para>
/// </remarks>
internal sealed class GroupCommitWriter : IAsyncDisposable
{
    /// <summary>Most units in one transaction: a bound on how long one commit keeps its first unit waiting.</summary>
    public const int MaxBatch = 256;

    private const string Savepoint = "unit";

    private readonly SqliteConnection _connection;
    private readonly Channel<Unit> _queue = Channel.CreateUnbounded<Unit>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _loop;
    private long _commits;
    private long _units;

    public GroupCommitWriter(SqliteConnection connection)
    {
        _connection = connection;
        _loop = Task.Run(LoopAsync);
    }

    /// <summary>Transactions committed so far.</summary>
    public long Commits => Interlocked.Read(ref _commits);

    /// <summary>Units committed so far (so <see cref="Units"/> / <see cref="Commits"/> is the mean batch).</summary>
    public long Units => Interlocked.Read(ref _units);

    /// <summary>Queues <paramref name="work"/>; completes with its result once the transaction holding it is committed.</summary>
    /// <exception cref="ObjectDisposedException">The writer is stopping.</exception>
    /// <exception cref="OperationCanceledException"><paramref name="cancellationToken"/> fired before the unit ran, or inside it.</exception>
    public Task<object?> RunAsync(Func<DbConnection, DbTransaction, Task<object?>> work, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        var unit = new Unit(work, cancellationToken);
        if (!_queue.Writer.TryWrite(unit))
        {
            unit.Dispose();
            throw new ObjectDisposedException(nameof(GroupCommitWriter), "The database is closing.");
        }
        return unit.Completion;
    }

    /// <summary>Stops taking units, runs and commits those already queued, and returns when the loop has ended.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop.ConfigureAwait(false);
    }

    private async Task LoopAsync()
    {
        var batch = new List<Unit>(MaxBatch);
        var results = new List<object?>(MaxBatch);
        var failures = new List<Exception?>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            results.Clear();
            failures.Clear();
            await RunBatchAsync(batch, results, failures).ConfigureAwait(false);
        }
    }

    /// <summary>The next unit that is still wanted, or none when the queue is empty.</summary>
    private bool TryTake(out Unit unit)
    {
        while (_queue.Reader.TryRead(out unit!))
        {
            if (unit.TryStart())
                return true;
            unit.Dispose();
        }
        return false;
    }

    /// <summary>
    /// Runs units in one transaction until the queue is empty (units that arrive meanwhile join it) or
    /// the batch is full, commits, then answers them.
    /// </summary>
    private async Task RunBatchAsync(List<Unit> batch, List<object?> results, List<Exception?> failures)
    {
        Exception? batchFailure = null;
        SqliteTransaction? transaction = null;
        try
        {
            while (batch.Count < MaxBatch && TryTake(out var unit))
            {
                batch.Add(unit);
                results.Add(null);
                failures.Add(null);
                if (unit.CancellationToken.IsCancellationRequested)
                {
                    failures[^1] = new OperationCanceledException(unit.CancellationToken);
                    continue;
                }
                transaction ??= _connection.BeginTransaction();
                transaction.Save(Savepoint);
                try
                {
                    results[^1] = await unit.Work(_connection, transaction).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    failures[^1] = e;
                    // Throws when SQLite has given up the whole transaction (a full disk, an I/O error): the batch fails.
                    transaction.Rollback(Savepoint);
                }
                transaction.Release(Savepoint);
            }
            transaction?.Commit();
        }
        catch (Exception e)
        {
            batchFailure = e;
            try
            {
                transaction?.Rollback();
            }
            catch (Exception rollbackFailure) when (rollbackFailure is SqliteException or InvalidOperationException)
            {
                // SQLite may have rolled the transaction back already.
            }
        }
        finally
        {
            transaction?.Dispose();
        }

        if (batchFailure is null && transaction is not null)
        {
            Interlocked.Increment(ref _commits);
            Interlocked.Add(ref _units, failures.Count(f => f is null));
        }
        for (var i = 0; i < batch.Count; i++)
        {
            if (failures[i] is { } failure)
                batch[i].Fail(failure);
            else if (batchFailure is not null)
                batch[i].Fail(batchFailure);
            else
                batch[i].Succeed(results[i]);
        }
    }

    /// <summary>One unit of work and its answer.</summary>
    private sealed class Unit : IDisposable
    {
        private const int Queued = 0;
        private const int Running = 1;
        private const int Dropped = 2;

        private readonly TaskCompletionSource<object?> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly CancellationTokenRegistration _registration;
        private int _state;

        public Unit(Func<DbConnection, DbTransaction, Task<object?>> work, CancellationToken cancellationToken)
        {
            Work = work;
            CancellationToken = cancellationToken;
            _registration = cancellationToken.Register(static state => ((Unit)state!).Drop(), this);
        }

        public Func<DbConnection, DbTransaction, Task<object?>> Work { get; }

        public CancellationToken CancellationToken { get; }

        public Task<object?> Completion => _completion.Task;

        /// <summary>Claims the unit for running; false when it was dropped while waiting.</summary>
        public bool TryStart() => Interlocked.CompareExchange(ref _state, Running, Queued) == Queued;

        public void Succeed(object? result)
        {
            _registration.Dispose();
            _completion.TrySetResult(result);
        }

        public void Fail(Exception failure)
        {
            _registration.Dispose();
            if (failure is OperationCanceledException canceled)
                _completion.TrySetCanceled(canceled.CancellationToken);
            else
                _completion.TrySetException(failure);
        }

        public void Dispose() => _registration.Dispose();

        private void Drop()
        {
            if (Interlocked.CompareExchange(ref _state, Dropped, Queued) == Queued)
                _completion.TrySetCanceled(CancellationToken);
        }
    }
}
