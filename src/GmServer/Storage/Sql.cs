/*
 * Builds commands from text and name/value pairs, runs them, and evens out what the providers
 * return. ExecuteAsync, ScalarAsync and ListAsync all go through Command and dispose the command
 * themselves. Nulls need care in both directions: parameters must carry them through Nullable,
 * while results come back as plain null instead of DBNull.
 */
using System.Data;
using System.Data.Common;
using System.Globalization;

namespace GmServer.Storage;

/// <summary>Parameterised commands shared by both dialects (both take "@name" placeholders).</summary>
internal static class Sql
{
    /// <summary>
    /// The caller owns the returned command and must dispose it; PreparedStatement keeps one open
    /// for many runs.
    /// </summary>
    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string text, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            if (value is TypedNull typedNull)
            {
                parameter.Value = DBNull.Value;
                parameter.DbType = typedNull.Type;
            }
            else
            {
                // A bare null is refused here, before anything reaches the database, since it
                // carries no column type.
                parameter.Value = value ?? throw new ArgumentException($"Parameter {name} is null; pass Sql.Nullable(...).", nameof(parameters));
            }
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>The value, or a null of the right column type (PostgreSQL will not guess the type of a bare null).</summary>
    public static object Nullable(string? value) => value ?? (object)new TypedNull(DbType.String);

    /// <inheritdoc cref="Nullable(string?)"/>
    public static object Nullable(long? value) => value ?? (object)new TypedNull(DbType.Int64);

    public static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string text, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, text, parameters);
        return await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Null means either no row or a NULL in the first column; callers cannot tell the two apart.
    /// </summary>
    public static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string text, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, text, parameters);
        var value = await command.ExecuteScalarAsync().ConfigureAwait(false);
        return value is DBNull ? null : value;
    }

    /// <summary>
    /// The map function runs while the reader stands on its row, so it must copy out the values and
    /// not keep the reader. No rows give an empty list.
    /// </summary>
    public static async Task<List<T>> ListAsync<T>(DbConnection connection, DbTransaction? transaction, string text, Func<DbDataReader, T> map, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, text, parameters);
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        var list = new List<T>();
        while (await reader.ReadAsync().ConfigureAwait(false))
            list.Add(map(reader));
        return list;
    }

    // Providers return integers as different CLR types (Int32, Int64, Decimal for PostgreSQL sums).
    public static long Int64(DbDataReader reader, int ordinal) =>
        Convert.ToInt64(reader.GetValue(ordinal), CultureInfo.InvariantCulture);

    /// <summary>
    /// Convert throws OverflowException for a value outside the int range rather than cutting it
    /// off.
    /// </summary>
    public static int Int32(DbDataReader reader, int ordinal) =>
        Convert.ToInt32(reader.GetValue(ordinal), CultureInfo.InvariantCulture);

    public static long? NullableInt64(DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : Int64(reader, ordinal);

    public static string? NullableString(DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    /// <summary>
    /// Expects a value from ScalarAsync: null counts as 0, but a raw DBNull would make Convert
    /// throw.
    /// </summary>
    public static long ToInt64(object? value) =>
        value is null ? 0 : Convert.ToInt64(value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Private, so Nullable is the only way for other classes to obtain this marker; Command swaps
    /// it for DBNull with the type set.
    /// </summary>
    private sealed record TypedNull(DbType Type);
}
