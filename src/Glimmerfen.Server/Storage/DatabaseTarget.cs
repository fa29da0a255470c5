using Microsoft.Data.Sqlite;
using Npgsql;

namespace Glimmerfen.Server.Storage;

public enum SqlDialect
{
    Sqlite,
    Postgres,
}

/// <summary>Which database the server uses: a SQLite file, or a PostgreSQL server shared by several machines.</summary>
public sealed class DatabaseTarget
{
    private DatabaseTarget(SqlDialect dialect, string connectionString, string description)
    {
        Dialect = dialect;
        ConnectionString = connectionString;
        Description = description;
    }

    public SqlDialect Dialect { get; }
    public string ConnectionString { get; }

    /// <summary>For logs and listings: the file, or host and database without the password.</summary>
    public string Description { get; }

    /// <summary>
    /// A PostgreSQL connection string (keyword form "Host=…;Database=…" or a postgres:// address) selects
    /// PostgreSQL; anything else is the path of a SQLite file. A PostgreSQL string without a password takes
    /// it from PGPASSWORD, else from the settings' password file; without a pool size, the settings' one.
    /// </summary>
    public static DatabaseTarget Parse(string db, DatabaseSettings? settings = null)
    {
        if (string.IsNullOrWhiteSpace(db))
            throw new ArgumentException("database must not be empty", nameof(db));
        settings ??= new DatabaseSettings();
        if (db.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || db.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
            return Postgres(FromUri(new Uri(db)), settings, []);
        if (db.Contains('=') && (db.Contains("Host", StringComparison.OrdinalIgnoreCase) || db.Contains("Server", StringComparison.OrdinalIgnoreCase)))
            return Postgres(new NpgsqlConnectionStringBuilder(db), settings, KeysOf(db));
        return SqliteFile(db);
    }

    public static DatabaseTarget SqliteFile(string path)
    {
        var full = Path.GetFullPath(path);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        };
        return new DatabaseTarget(SqlDialect.Sqlite, builder.ToString(), "sqlite " + full);
    }

    private static DatabaseTarget Postgres(NpgsqlConnectionStringBuilder builder, DatabaseSettings settings, HashSet<string> given)
    {
        if (string.IsNullOrEmpty(builder.Password))
            builder.Password = PasswordFrom(settings.PasswordFile);
        // Npgsql's own default (100) lets two servers take all of a default PostgreSQL.
        if (!given.Overlaps(["maxpoolsize", "maximumpoolsize"]))
            builder.MaxPoolSize = settings.PoolSize;
        // The same few statements run on every request: prepared once per connection, PostgreSQL plans them
        // once. The server keeps no session state, so a returned connection needs no reset either.
        if (!given.Overlaps(["maxautoprepare"]))
            builder.MaxAutoPrepare = 32;
        if (!given.Overlaps(["noresetonclose"]))
            builder.NoResetOnClose = true;
        var description = $"postgresql {builder.Host}:{builder.Port}/{builder.Database}";
        return new DatabaseTarget(SqlDialect.Postgres, builder.ToString(), description);
    }

    private static string? PasswordFrom(string? passwordFile)
    {
        if (Environment.GetEnvironmentVariable("PGPASSWORD") is { Length: > 0 } fromEnvironment)
            return fromEnvironment;
        if (string.IsNullOrWhiteSpace(passwordFile))
            return null;
        try
        {
            return File.ReadLines(passwordFile).FirstOrDefault()?.TrimEnd('\r') is { Length: > 0 } password
                ? password
                : throw new InvalidDataException($"{passwordFile}: the password file is empty");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{passwordFile}: the password file cannot be read ({ex.Message})");
        }
    }

    // The keys the operator gave, in one spelling: Npgsql takes "Max Pool Size" and "MaxPoolSize" alike.
    private static HashSet<string> KeysOf(string keywords)
    {
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = keywords };
        return given.Keys.Cast<string>().Select(key => key.Replace(" ", "").ToLowerInvariant()).ToHashSet();
    }

    private static NpgsqlConnectionStringBuilder FromUri(Uri uri)
    {
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.IsDefaultPort || uri.Port <= 0 ? 5432 : uri.Port,
            Database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')),
        };
        var user = uri.UserInfo.Split(':', 2);
        if (user[0].Length > 0)
            builder.Username = Uri.UnescapeDataString(user[0]);
        if (user.Length > 1)
            builder.Password = Uri.UnescapeDataString(user[1]);
        return builder;
    }
}
