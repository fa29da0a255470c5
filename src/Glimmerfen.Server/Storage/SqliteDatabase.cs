using System.Collections.Concurrent;
using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Glimmerfen.Server.Storage;

/// <summary>
/// SQLite with one writer connection and group commit: units of work queue up, the writer runs every
/// waiting unit in one transaction and commits once, and each caller hears of its result only after that
/// commit. SQLite allows one writer at a time anyway; batching turns a commit (and its fsync) per request
/// into a commit per batch. When anything in a batch fails, the batch is rolled back and its units are
/// replayed one transaction each, so one bad unit never takes the others down. Reads that need no
/// transaction run on kept reader connections beside the writer (WAL lets them), each reader with its own
/// prepared statements.
/// </summary>
internal sealed class SqliteDatabase : IDatabase
{
    private const int MaxBatch = 512;

    private readonly Channel<WorkItem> queue = Channel.CreateUnbounded<WorkItem>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SqliteConnection writer;
    private readonly Dictionary<string, DbCommand> prepared = new(StringComparer.Ordinal);
    private readonly ConcurrentBag<Reader> readers = [];
    private readonly Task writerLoop;
    private readonly WriteAdmission admission;

    private SqliteDatabase(DatabaseTarget target, SqliteConnection writer, DatabaseSettings settings)
    {
        Target = target;
        this.writer = writer;
        admission = new WriteAdmission(settings.MaxPendingWrites);
        writerLoop = Task.Run(RunWriterAsync);
    }

    public SqlDialect Dialect => SqlDialect.Sqlite;
    public DatabaseTarget Target { get; }

    public static async Task<SqliteDatabase> OpenAsync(DatabaseTarget target, DatabaseSettings settings, CancellationToken cancel)
    {
        var file = new SqliteConnectionStringBuilder(target.ConnectionString).DataSource;
        var folder = Path.GetDirectoryName(file);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        CreatePrivate(file);
        var writer = new SqliteConnection(target.ConnectionString);
        await writer.OpenAsync(cancel);
        // WAL lets listings read while the writer writes; FULL makes every commit durable, which a cash
        // ledger needs, and group commit keeps its fsync cost per batch rather than per request.
        await ExecuteAsync(writer, "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=30000;");
        return new SqliteDatabase(target, writer, settings);
    }

    public Task<T> InTransactionAsync<T>(TransactionWork<T> work, CancellationToken cancel = default) => admission.RunAsync(() =>
    {
        var item = new WorkItem<T>(work);
        ObjectDisposedException.ThrowIf(!queue.Writer.TryWrite(item), this);
        return item.Result;
    });

    public async Task<T> ReadAsync<T>(TransactionWork<T> work, CancellationToken cancel = default)
    {
        // Readers are kept with their prepared statements; one caller uses a reader at a time.
        if (!readers.TryTake(out var reader))
            reader = new Reader((SqliteConnection)await OpenReadConnectionAsync(cancel));
        try
        {
            var result = await work(new DbSession(reader.Connection, transaction: null, reader.Prepared));
            readers.Add(reader);
            return result;
        }
        catch
        {
            await reader.DisposeAsync();
            throw;
        }
    }

    public async Task<DbConnection> OpenReadConnectionAsync(CancellationToken cancel = default)
    {
        var connection = new SqliteConnection(Target.ConnectionString);
        await connection.OpenAsync(cancel);
        await ExecuteAsync(connection, "PRAGMA busy_timeout=30000;");
        return connection;
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await writerLoop;
        foreach (var command in prepared.Values)
            await command.DisposeAsync();
        await writer.DisposeAsync();
        while (readers.TryTake(out var reader))
            await reader.DisposeAsync();
    }

    private async Task RunWriterAsync()
    {
        var batch = new List<WorkItem>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var item))
                batch.Add(item);
            if (!await TryCommitTogetherAsync(batch))
                foreach (var item in batch)
                    await CommitAloneAsync(item);
        }
    }

    private async Task<bool> TryCommitTogetherAsync(List<WorkItem> batch)
    {
        if (batch.Count == 1)
            return false;
        try
        {
            using (var transaction = writer.BeginTransaction())
            {
                foreach (var item in batch)
                    await item.RunAsync(new DbSession(writer, transaction, prepared));
                transaction.Commit();
            }
        }
        catch (Exception)
        {
            return false;
        }
        foreach (var item in batch)
            item.Complete();
        return true;
    }

    private async Task CommitAloneAsync(WorkItem item)
    {
        try
        {
            using (var transaction = writer.BeginTransaction())
            {
                await item.RunAsync(new DbSession(writer, transaction, prepared));
                transaction.Commit();
            }
            item.Complete();
        }
        catch (Exception ex)
        {
            item.Fail(ex);
        }
    }

    // The file holds the ledger and sealed personal data: readable by the server's user only. SQLite
    // gives its -wal and -shm files the same permissions.
    private static void CreatePrivate(string file)
    {
        if (OperatingSystem.IsWindows() || File.Exists(file))
            return;
        try
        {
            using var _ = new FileStream(file, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            });
        }
        catch (IOException) when (File.Exists(file))
        {
        }
    }

    private static async Task ExecuteAsync(SqliteConnection connection, string sql)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    private sealed record Reader(SqliteConnection Connection) : IAsyncDisposable
    {
        public Dictionary<string, DbCommand> Prepared { get; } = new(StringComparer.Ordinal);

        public async ValueTask DisposeAsync()
        {
            foreach (var command in Prepared.Values)
                await command.DisposeAsync();
            await Connection.DisposeAsync();
        }
    }

    private abstract class WorkItem
    {
        public abstract Task RunAsync(DbSession session);
        public abstract void Complete();
        public abstract void Fail(Exception error);
    }

    private sealed class WorkItem<T>(TransactionWork<T> work) : WorkItem
    {
        private readonly TaskCompletionSource<T> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        // Set by RunAsync; Complete runs only after it succeeded.
        private T value = default!;

        public Task<T> Result => completion.Task;

        public override async Task RunAsync(DbSession session) => value = await work(session);
        public override void Complete() => completion.TrySetResult(value);
        public override void Fail(Exception error) => completion.TrySetException(error);
    }
}
