using System.Data.Common;

namespace Glimmerfen.Server.Storage;

/// <summary>One unit of work: statements that commit together or not at all.</summary>
public delegate Task<T> TransactionWork<T>(DbSession session);

/// <summary>The server's database. Every change runs as a transaction; the caller hears of it after commit.</summary>
public interface IDatabase : IAsyncDisposable
{
    SqlDialect Dialect { get; }
    DatabaseTarget Target { get; }

    /// <summary>
    /// Runs the work in a transaction and returns its result once committed, or throws
    /// DatabaseBusyException at once when too many writes are already waiting. The work may run more than
    /// once (a failed group commit is replayed item by item), so it must depend only on its arguments
    /// and the database.
    /// </summary>
    Task<T> InTransactionAsync<T>(TransactionWork<T> work, CancellationToken cancel = default);

    /// <summary>
    /// Runs work that only reads, beside the writes and without waiting for them (statements see the
    /// latest commit each; there is no transaction). For the checks that let most requests skip a write.
    /// </summary>
    Task<T> ReadAsync<T>(TransactionWork<T> work, CancellationToken cancel = default);

    /// <summary>A connection for reports and listings that change nothing.</summary>
    Task<DbConnection> OpenReadConnectionAsync(CancellationToken cancel = default);
}

public static class Database
{
    public static async Task<IDatabase> OpenAsync(DatabaseTarget target, CancellationToken cancel = default) =>
        await OpenAsync(target, new DatabaseSettings(), cancel);

    public static async Task<IDatabase> OpenAsync(DatabaseTarget target, DatabaseSettings settings, CancellationToken cancel = default)
    {
        settings.Validate();
        Dapper.DefaultTypeMap.MatchNamesWithUnderscores = true;
        IDatabase db = target.Dialect switch
        {
            SqlDialect.Sqlite => await SqliteDatabase.OpenAsync(target, settings, cancel),
            SqlDialect.Postgres => PostgresDatabase.Open(target, settings),
            _ => throw new ArgumentOutOfRangeException(nameof(target)),
        };
        try
        {
            await SchemaMigrator.MigrateAsync(db, cancel);
            return db;
        }
        catch
        {
            await db.DisposeAsync();
            throw;
        }
    }
}
