/*
 * Runs units of work against PostgreSQL through two connection pools. A transactional unit first
 * passes the write admission, then takes a connection from the main pool, runs and commits;
 * transient failures roll it back and run it again up to a fixed number of attempts. Plain reads
 * go to the second pool, without a transaction or admission. Both pools belong to this object and
 * close with it.
 */
using System.Data;
using System.Data.Common;
using Npgsql;

namespace Glimmerfen.Server.Storage;

/// <summary>PostgreSQL: one pooled connection and transaction per unit of work; the server orders the rest.</summary>
internal sealed class PostgresDatabase : IDatabase
{
    private const int MaxAttempts = 5;
    private readonly NpgsqlDataSource source;
    private readonly NpgsqlDataSource reads;
    private readonly WriteAdmission admission;

    private PostgresDatabase(DatabaseTarget target, NpgsqlDataSource source, NpgsqlDataSource reads, DatabaseSettings settings)
    {
        Target = target;
        this.source = source;
        this.reads = reads;
        admission = new WriteAdmission(settings.MaxPendingWrites);
    }

    public SqlDialect Dialect => SqlDialect.Postgres;
    public DatabaseTarget Target { get; }

    /// <summary>
    /// Transactions take a connection each from one pool; the reads that need none share a few connections
    /// of a second, multiplexed pool, their statements pipelined. Together they keep to the pool size.
    /// </summary>
    public static PostgresDatabase Open(DatabaseTarget target, DatabaseSettings settings)
    {
        var builder = new NpgsqlConnectionStringBuilder(target.ConnectionString);
        // A fifth of the configured size goes to reads and the rest to transactions: 100 gives 20
        // and 80. For 4 the integer division gives 0, so the lower bound makes it 1 and leaves 3.
        var readConnections = Math.Max(1, builder.MaxPoolSize / 5);
        var writes = new NpgsqlConnectionStringBuilder(target.ConnectionString) { MaxPoolSize = Math.Max(1, builder.MaxPoolSize - readConnections) };
        var reads = new NpgsqlConnectionStringBuilder(target.ConnectionString) { MaxPoolSize = readConnections, Multiplexing = true };
        return new(target, NpgsqlDataSource.Create(writes.ToString()), NpgsqlDataSource.Create(reads.ToString()), settings);
    }

    /// <summary>
    /// One admission slot covers the whole call, including the wait for a connection and all
    /// retries with their pauses. A refused call never opens a connection.
    /// </summary>
    public Task<T> InTransactionAsync<T>(TransactionWork<T> work, CancellationToken cancel = default) =>
        admission.RunAsync(() => RunTransactionAsync(work, cancel));

    private async Task<T> RunTransactionAsync<T>(TransactionWork<T> work, CancellationToken cancel)
    {
        // The loop ends only by returning or throwing. Failures 1 to 4 pause 5, 10, 15 and 20 ms;
        // on the fifth the filter no longer matches and the exception reaches the caller. Each
        // pass has its own connection and transaction, and disposing an uncommitted transaction
        // rolls it back.
        for (var attempt = 1; ; attempt++)
        {
            await using var connection = await OpenAsync(cancel);
            await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, cancel);
            try
            {
                var result = await work(new DbSession(connection, transaction, prepared: null));
                await transaction.CommitAsync(cancel);
                return result;
            }
            catch (Exception ex) when (IsTransient(ex) && attempt < MaxAttempts)
            {
                // Deadlock, serialization failure or a stale snapshot: nothing was committed, so the work can
                // simply run again.
                await Task.Delay(attempt * 5, cancel);
            }
        }
    }

    public async Task<T> ReadAsync<T>(TransactionWork<T> work, CancellationToken cancel = default)
    {
        // With multiplexing, statements of one unit may travel over different physical
        // connections, so the work must not rely on session state such as temporary tables or SET.
        await using var connection = await ConnectionRetry.OpenAsync(reads.OpenConnectionAsync, cancel);
        return await work(new DbSession(connection, transaction: null, prepared: null));
    }

    /// <summary>
    /// This connection comes from the transaction pool, and the caller must dispose it to give it
    /// back.
    /// </summary>
    public async Task<DbConnection> OpenReadConnectionAsync(CancellationToken cancel = default) => await OpenAsync(cancel);

    public async ValueTask DisposeAsync()
    {
        await reads.DisposeAsync();
        await source.DisposeAsync();
    }

    private ValueTask<NpgsqlConnection> OpenAsync(CancellationToken cancel) => ConnectionRetry.OpenAsync(source.OpenConnectionAsync, cancel);

    /// <summary>
    /// Other database errors, such as a unique violation, are not retried and reach the caller at
    /// once.
    /// </summary>
    private static bool IsTransient(Exception ex) =>
        ex is StaleSnapshotException
        || ex is PostgresException { SqlState: PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected };
}
