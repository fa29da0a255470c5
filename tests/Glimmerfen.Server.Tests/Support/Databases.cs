using Npgsql;

namespace Glimmerfen.Server.Tests.Support;

/// <summary>
/// The databases the shared tests run on: SQLite always, PostgreSQL when GLIMMER_TEST_PG holds a connection
/// string (`scripts/ensure-postgres COMMAND` runs a command beside a private server and sets it). A theory takes
/// both with [SqliteData, PostgresData]; without the variable its PostgreSQL cases are reported as skipped.
/// </summary>
public static class Databases
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
    public const string PostgresVariable = "GLIMMER_TEST_PG";

    public static string PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } value ? value : null;

    public static string PostgresSkipReason => PostgresConnection is null
        ? $"{PostgresVariable} is unset: PostgreSQL tests skipped (scripts/ensure-postgres ./test runs them)"
        : null;

    /// <summary>
    /// The databases a table of cases runs on (its rows cannot be skipped one by one, so without GLIMMER_TEST_PG the
    /// PostgreSQL rows are left out; CI always sets it).
    /// </summary>
    public static IReadOnlyList<string> Available => PostgresConnection is null ? [Sqlite] : [Sqlite, Postgres];

    /// <summary>Every case on every database: the database's name first, then the case's own arguments.</summary>
    public static IEnumerable<object[]> OnEach(IEnumerable<object[]> cases) =>
        from database in Available
        from arguments in cases
        select (object[])[database, .. arguments];

    /// <summary>A fresh schema for one test, so tests never see each other's rows; dropped on dispose.</summary>
    public static async Task<PostgresSchema> CreatePostgresSchemaAsync()
    {
        var name = "t_" + Guid.NewGuid().ToString("N")[..16];
        await using (var connection = new NpgsqlConnection(PostgresConnection))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        var builder = new NpgsqlConnectionStringBuilder(PostgresConnection) { SearchPath = name, MaxPoolSize = 8 };
        return new PostgresSchema(name, builder.ToString());
    }
}

public sealed class PostgresSchema(string name, string connectionString) : IAsyncDisposable
{
    public string ConnectionString { get; } = connectionString;

    public async ValueTask DisposeAsync()
    {
        await using var connection = new NpgsqlConnection(Databases.PostgresConnection);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {name} CASCADE", connection);
        await command.ExecuteNonQueryAsync();
    }
}

/// <summary>Runs only when GLIMMER_TEST_PG is set, and says so when it is not.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute() => Skip = Databases.PostgresSkipReason;
}

/// <summary>The SQLite case of a theory over the databases.</summary>
public sealed class SqliteDataAttribute : Xunit.Sdk.DataAttribute
{
    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [[Databases.Sqlite]];
}

/// <summary>The PostgreSQL case of a theory over the databases, reported as skipped with the reason when GLIMMER_TEST_PG is unset.</summary>
public sealed class PostgresDataAttribute : Xunit.Sdk.DataAttribute
{
    public PostgresDataAttribute() => Skip = Databases.PostgresSkipReason;

    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [[Databases.Postgres]];
}
