using System.Data.Common;
using System.Threading.Channels;
using Dapper;
using Glimmerfen.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Glimmerfen.Server.Reports;

/// <summary>One report as received.</summary>
internal sealed record Report(string Kind, string Device, string Address, long ReceivedMs, string Body)
{
    public long SizeBytes { get; } = System.Text.Encoding.UTF8.GetByteCount(Body);
}

/// <summary>
/// Reports kept apart from the money. On SQLite they go to a file of their own beside the database (its
/// own writer, its own fsyncs, its own disk use), on PostgreSQL to a table of their own written through one
/// pooled connection at a time. One writer takes them from a bounded queue in batches, and trims the oldest
/// whenever the rows or bytes kept pass the caps, so a flood can neither fill the disk nor hold up a money
/// write.
/// </summary>
internal sealed class ReportStore : IAsyncDisposable
{
    public const string Table = "report_log";
    private const int MaxBatch = 256;
    // Trimming goes below the cap, so a full store trims now and then rather than after every batch.
    private const double TrimTo = 0.9;

    private readonly SqlDialect dialect;
    private readonly Func<CancellationToken, Task<DbConnection>> open;
    private readonly ReportLimits limits;
    private readonly Channel<Pending> queue;
    private readonly Task writerLoop;
    private long rows;
    private long bytes;

    private ReportStore(SqlDialect dialect, Func<CancellationToken, Task<DbConnection>> open, ReportLimits limits, (long Rows, long Bytes) kept)
    {
        this.dialect = dialect;
        this.open = open;
        this.limits = limits;
        (rows, bytes) = kept;
        queue = Channel.CreateBounded<Pending>(new BoundedChannelOptions(limits.MaxQueued) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
        writerLoop = Task.Run(RunWriterAsync);
    }

    /// <summary>The SQLite file that keeps the reports of a server whose database is the given file.</summary>
    public static string SqliteFileFor(string databaseFile) =>
        Path.Combine(Path.GetDirectoryName(databaseFile) ?? "", Path.GetFileNameWithoutExtension(databaseFile) + ".reports.db");

    public static async Task<ReportStore> OpenAsync(IDatabase db, ReportLimits limits, CancellationToken cancel = default)
    {
        Func<CancellationToken, Task<DbConnection>> open = db.Dialect == SqlDialect.Sqlite
            ? SqliteOpener(SqliteFileFor(new SqliteConnectionStringBuilder(db.Target.ConnectionString).DataSource))
            : db.OpenReadConnectionAsync;
        await using (var connection = await open(cancel))
        {
            await CreateTableAsync(connection, db.Dialect);
            var kept = await connection.QuerySingleAsync<(long, long)>($"SELECT COUNT(*), CAST(COALESCE(SUM(size_bytes), 0) AS BIGINT) FROM {Table}");
            return new ReportStore(db.Dialect, open, limits, kept);
        }
    }

    /// <summary>A connection to the store, for listings and checks.</summary>
    public Task<DbConnection> OpenConnectionAsync(CancellationToken cancel = default) => open(cancel);

    /// <summary>Queues a report; completes once it is stored, or fails with the error. Null when the queue is full.</summary>
    public Task? TryStore(Report report)
    {
        var pending = new Pending(report);
        return queue.Writer.TryWrite(pending) ? pending.Done.Task : null;
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await writerLoop;
    }

    private static Func<CancellationToken, Task<DbConnection>> SqliteOpener(string file)
    {
        var connectionString = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 }.ToString();
        return async cancel =>
        {
            var connection = new SqliteConnection(connectionString);
            await connection.OpenAsync(cancel);
            // Reports need not survive a power cut the way the ledger must: NORMAL spares an fsync per batch.
            await connection.ExecuteAsync("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=30000;");
            return connection;
        };
    }

    private static async Task CreateTableAsync(DbConnection connection, SqlDialect dialect)
    {
        var identity = dialect == SqlDialect.Sqlite ? "INTEGER PRIMARY KEY AUTOINCREMENT" : "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY";
        await using var transaction = await connection.BeginTransactionAsync();
        if (dialect == SqlDialect.Postgres)
            // Servers starting together would otherwise race on creating the same table.
            await connection.ExecuteAsync("SELECT pg_advisory_xact_lock(52090714)", transaction: transaction);
        await connection.ExecuteAsync(
            $"""
            CREATE TABLE IF NOT EXISTS {Table} (
                id {identity},
                kind TEXT NOT NULL,
                device TEXT NOT NULL,
                address TEXT NOT NULL,
                received_ms BIGINT NOT NULL,
                size_bytes BIGINT NOT NULL,
                body TEXT NOT NULL
            )
            """, transaction: transaction);
        await transaction.CommitAsync();
    }

    private async Task RunWriterAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        DbConnection? connection = null;
        while (await queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var item))
                batch.Add(item);
            try
            {
                connection ??= await open(CancellationToken.None);
                await InsertAsync(connection, batch);
                foreach (var item in batch)
                    item.Done.TrySetResult();
                if (rows > limits.MaxStoredRows || bytes > limits.MaxStoredBytes)
                    await TrimAsync(connection);
            }
            catch (Exception ex)
            {
                // Stored reports have been answered already; a failed trim is tried again after the next batch.
                foreach (var item in batch)
                    item.Done.TrySetException(ex);
                await DropAsync(connection);
                connection = null;
            }
            // PostgreSQL's connection goes back to the pool the money shares between batches.
            if (dialect == SqlDialect.Postgres)
            {
                await DropAsync(connection);
                connection = null;
            }
        }
        await DropAsync(connection);
    }

    private async Task InsertAsync(DbConnection connection, List<Pending> batch)
    {
        await using var transaction = await connection.BeginTransactionAsync();
        foreach (var item in batch)
        {
            var r = item.Report;
            await connection.ExecuteAsync(
                $"INSERT INTO {Table} (kind, device, address, received_ms, size_bytes, body) VALUES (@Kind, @Device, @Address, @ReceivedMs, @Size, @Body)",
                new { r.Kind, r.Device, r.Address, r.ReceivedMs, Size = r.SizeBytes, r.Body }, transaction);
        }
        await transaction.CommitAsync();
        rows += batch.Count;
        bytes += batch.Sum(item => item.Report.SizeBytes);
    }

    /// <summary>Removes the oldest reports until both the rows and the bytes kept are under the caps.</summary>
    private async Task TrimAsync(DbConnection connection)
    {
        var keepRows = Math.Max(1, (long)(limits.MaxStoredRows * TrimTo));
        var keepBytes = (long)(limits.MaxStoredBytes * TrimTo);
        // The newest row that has to go: past the kept count, or past the kept bytes counted from the newest.
        await connection.ExecuteAsync(
            $"""
            DELETE FROM {Table} WHERE id <= (
                SELECT COALESCE(MAX(id), 0) FROM (
                    SELECT id, ROW_NUMBER() OVER (ORDER BY id DESC) AS newer_rows,
                        SUM(size_bytes) OVER (ORDER BY id DESC ROWS UNBOUNDED PRECEDING) AS newer_bytes
                    FROM {Table}) ranked
                WHERE newer_rows > @KeepRows OR newer_bytes > @KeepBytes)
            """, new { KeepRows = keepRows, KeepBytes = keepBytes });
        // Other servers on the same PostgreSQL write here too: count anew rather than trust the running sums.
        (rows, bytes) = await connection.QuerySingleAsync<(long, long)>($"SELECT COUNT(*), CAST(COALESCE(SUM(size_bytes), 0) AS BIGINT) FROM {Table}");
    }

    private static async Task DropAsync(DbConnection? connection)
    {
        if (connection is not null)
            await connection.DisposeAsync();
    }

    private sealed record Pending(Report Report)
    {
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
