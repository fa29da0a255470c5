namespace Glimmerfen.Server.Storage;

/// <summary>How the server uses its database. Bound from the "Database" settings section.</summary>
public sealed class DatabaseSettings
{
    /// <summary>
    /// PostgreSQL connections one server keeps at most, unless the connection string names its own
    /// "Maximum Pool Size". Servers sharing one database need servers × PoolSize + reserve ≤ max_connections.
    /// </summary>
    public int PoolSize { get; set; } = 20;

    /// <summary>A file whose first line is the PostgreSQL password, so that it never shows on a command line.</summary>
    public string? PasswordFile { get; set; }

    /// <summary>Writes waiting or running at once; more are answered 503 at once rather than queued.</summary>
    public int MaxPendingWrites { get; set; } = 4_096;

    public void Validate()
    {
        if (PoolSize < 1 || MaxPendingWrites < 1)
            throw new ArgumentException("Database:PoolSize and Database:MaxPendingWrites must be positive");
    }
}
