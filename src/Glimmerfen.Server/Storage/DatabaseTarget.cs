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
    /// PostgreSQL; anything else is the path of a SQLite file.
    /// </summary>
    public static DatabaseTarget Parse(string db)
    {
        if (string.IsNullOrWhiteSpace(db))
            throw new ArgumentException("database must not be empty", nameof(db));
        if (db.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || db.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
            return Postgres(FromUri(new Uri(db)));
        if (db.Contains('=') && (db.Contains("Host", StringComparison.OrdinalIgnoreCase) || db.Contains("Server", StringComparison.OrdinalIgnoreCase)))
            return Postgres(new NpgsqlConnectionStringBuilder(db));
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

    private static DatabaseTarget Postgres(NpgsqlConnectionStringBuilder builder)
    {
        var description = $"postgresql {builder.Host}:{builder.Port}/{builder.Database}";
        return new DatabaseTarget(SqlDialect.Postgres, builder.ToString(), description);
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
