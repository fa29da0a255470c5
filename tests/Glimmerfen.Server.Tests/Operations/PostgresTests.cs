using Glimmerfen.Server.Storage;
using Glimmerfen.Server.Tests.Support;

namespace Glimmerfen.Server.Tests.Operations;

public class PostgresTests
{
    /// <summary>Makes a missing PostgreSQL visible: skipped with the reason when unset, failing when unreachable.</summary>
    [PostgresFact]
    public async Task ThePostgreSQLOfTheSharedTestsIsReachableAndMigrates()
    {
        await using var schema = await Databases.CreatePostgresSchemaAsync();
        await using var db = await Database.OpenAsync(DatabaseTarget.Parse(schema.ConnectionString));

        Assert.Equal(SqlDialect.Postgres, db.Dialect);
        Assert.Equal(SchemaMigrator.LatestVersion, await SchemaMigrator.CurrentVersionAsync(db));
    }
}
