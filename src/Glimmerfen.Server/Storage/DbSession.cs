using System.Data.Common;

namespace Glimmerfen.Server.Storage;

/// <summary>
/// One open transaction, handed to a unit of work. Use Dapper on Connection and Transaction for most
/// statements; the few on every request's path go through ScalarAsync and ExecuteAsync, which reuse a
/// prepared command where the connection lives long enough (SQLite prepares each new command anew, which
/// costs more than running the statement).
/// </summary>
public sealed class DbSession
{
    private readonly Dictionary<string, DbCommand>? prepared;

    /// <param name="transaction">None for a read session.</param>
    /// <param name="prepared">Where commands are kept for reuse; none when the connection is short-lived.</param>
    internal DbSession(DbConnection connection, DbTransaction? transaction, Dictionary<string, DbCommand>? prepared)
    {
        Connection = connection;
        Transaction = transaction;
        this.prepared = prepared;
    }

    public DbConnection Connection { get; }
    public DbTransaction? Transaction { get; }

    /// <summary>For the few statements that take a cheaper shape where the database allows it.</summary>
    public SqlDialect Dialect => Connection is Microsoft.Data.Sqlite.SqliteConnection ? SqlDialect.Sqlite : SqlDialect.Postgres;

    /// <summary>The first column of the first row, or null when there is no row or the value is NULL.</summary>
    public async ValueTask<long?> ScalarAsync(string sql, params (string Name, object Value)[] args)
    {
        var command = CommandFor(sql, args);
        try
        {
            var value = await command.ExecuteScalarAsync();
            return value is null or DBNull ? null : Convert.ToInt64(value);
        }
        finally
        {
            if (prepared is null)
                await command.DisposeAsync();
        }
    }

    /// <summary>The first row's columns as integers (NULL as 0), or null when there is no row.</summary>
    public async ValueTask<long[]?> RowAsync(string sql, params (string Name, object Value)[] args)
    {
        var command = CommandFor(sql, args);
        try
        {
            await using var reader = await command.ExecuteReaderAsync();
            if (!await reader.ReadAsync())
                return null;
            var row = new long[reader.FieldCount];
            for (var i = 0; i < row.Length; i++)
                row[i] = reader.IsDBNull(i) ? 0 : Convert.ToInt64(reader.GetValue(i));
            return row;
        }
        finally
        {
            if (prepared is null)
                await command.DisposeAsync();
        }
    }

    /// <summary>The number of rows changed.</summary>
    public async ValueTask<int> ExecuteAsync(string sql, params (string Name, object Value)[] args)
    {
        var command = CommandFor(sql, args);
        try
        {
            return await command.ExecuteNonQueryAsync();
        }
        finally
        {
            if (prepared is null)
                await command.DisposeAsync();
        }
    }

    private DbCommand CommandFor(string sql, (string Name, object Value)[] args)
    {
        if (prepared is not null && prepared.TryGetValue(sql, out var cached))
        {
            cached.Transaction = Transaction;
            for (var i = 0; i < args.Length; i++)
                cached.Parameters[i].Value = args[i].Value ?? DBNull.Value;
            return cached;
        }
        var command = Connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = Transaction;
        foreach (var (name, value) in args)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        if (prepared is not null)
        {
            command.Prepare();
            prepared[sql] = command;
        }
        return command;
    }
}
