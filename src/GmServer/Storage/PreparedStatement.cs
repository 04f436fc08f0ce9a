using System.Data.Common;

namespace GmServer.Storage;

/// <summary>One parameterised statement compiled once and run many times in a transaction with new values.</summary>
/// <remarks>
/// A request that stores many rows runs the same statement for each of them; compiling it once keeps
/// the writer's time per row small, and the request's abort token is checked before each run so a
/// request whose client has left stops holding the writer.
/// </remarks>
internal sealed class PreparedStatement : IAsyncDisposable
{
    private readonly DbCommand _command;
    private readonly CancellationToken _cancellationToken;

    private PreparedStatement(DbCommand command, CancellationToken cancellationToken)
    {
        _command = command;
        _cancellationToken = cancellationToken;
    }

    /// <summary>Compiles <paramref name="text"/>; the parameters' first values fix their types.</summary>
    public static async Task<PreparedStatement> PrepareAsync(DbConnection connection, DbTransaction transaction, string text,
        CancellationToken cancellationToken, params (string Name, object? Value)[] parameters)
    {
        var command = Sql.Command(connection, transaction, text, parameters);
        try
        {
            await command.PrepareAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await command.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return new PreparedStatement(command, cancellationToken);
    }

    /// <summary>Sets a parameter's value for the next run.</summary>
    public PreparedStatement Set(string name, object value)
    {
        _command.Parameters[name].Value = value;
        return this;
    }

    public Task<int> ExecuteAsync() => _command.ExecuteNonQueryAsync(_cancellationToken);

    /// <summary>The first column of the first row, or none.</summary>
    public async Task<object?> ScalarAsync()
    {
        var value = await _command.ExecuteScalarAsync(_cancellationToken).ConfigureAwait(false);
        return value is DBNull ? null : value;
    }

    public ValueTask DisposeAsync() => _command.DisposeAsync();
}
