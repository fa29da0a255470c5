/*
 * Walks the migration list in order and gives each step its own transaction, which checks the
 * version table, runs the step's SQL if it is missing and records it. A failure therefore keeps
 * the earlier steps, and the next start continues from there. Database.OpenAsync runs this before
 * it hands the database out.
 */
using Dapper;

namespace Glimmerfen.Server.Storage;

/// <summary>Brings the database to the newest schema on start; servers starting together take turns.</summary>
internal static class SchemaMigrator
{
    /// <summary>
    /// Takes the last entry as the newest, so the list must stay in ascending order.
    /// </summary>
    public static int LatestVersion => Migrations.All[^1].Version;

    public static async Task MigrateAsync(IDatabase db, CancellationToken cancel)
    {
        foreach (var migration in Migrations.All)
        {
            await db.InTransactionAsync(async session =>
            {
                var (connection, transaction) = (session.Connection, session.Transaction);
                // SQLite needs no such lock, because its transactions here take the database's
                // single write lock when they begin.
                if (db.Dialect == SqlDialect.Postgres)
                    // Held to the end of the transaction, so two servers never apply the same step twice.
                    await connection.ExecuteAsync("SELECT pg_advisory_xact_lock(52090713)", transaction: transaction);
                await connection.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL PRIMARY KEY, name TEXT NOT NULL, applied_ms BIGINT NOT NULL)", transaction: transaction);
                var newest = await connection.ExecuteScalarAsync<long>("SELECT COALESCE(MAX(version), 0) FROM schema_version", transaction: transaction);
                // Checked before the step changes anything: with a latest version of 3, a stored 4
                // stops the start while a stored 3 passes.
                if (newest > LatestVersion)
                    throw new InvalidOperationException($"the database has schema version {newest}, newer than this server's {LatestVersion}; start a newer server");
                var applied = await connection.ExecuteScalarAsync<long>(
                    "SELECT COUNT(*) FROM schema_version WHERE version = @Version", new { migration.Version }, transaction);
                if (applied > 0)
                    return 0;
                // The schema change and its version row commit together, so a step is never
                // recorded without having run, and a replay of this work starts clean.
                await connection.ExecuteAsync(migration.Sql(db.Dialect), transaction: transaction);
                await connection.ExecuteAsync(
                    "INSERT INTO schema_version (version, name, applied_ms) VALUES (@Version, @Name, @Now)",
                    new { migration.Version, migration.Name, Now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }, transaction);
                return 1;
            }, cancel);
        }
    }

    public static async Task<int> CurrentVersionAsync(IDatabase db)
    {
        // An empty version table gives 0, but the table itself must exist, so migration has to
        // come first.
        await using var connection = await db.OpenReadConnectionAsync();
        return await connection.ExecuteScalarAsync<int>("SELECT COALESCE(MAX(version), 0) FROM schema_version");
    }
}
