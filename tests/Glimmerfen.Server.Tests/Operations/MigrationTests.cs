/*
 * Guards the schema steps in two ways: hashes pin the SQL text of each step per dialect, and one
 * run carries a hand-built SQLite file from the first step to the newest schema. A second test
 * compares the pinned rows with Migrations.All crossed with the dialects, so a step without its
 * hashes fails. The upgrade test depends on its order: a plain connection builds and fills the
 * file, then a server starts on that same file and brings it up to date.
 */
using System.Security.Cryptography;
using System.Text;
using Dapper;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Accounts;
using Glimmerfen.Server.Storage;
using Glimmerfen.Server.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Glimmerfen.Server.Tests.Operations;

public class MigrationTests
{
    // A step that has run on a stored database must do the same on every other one: its SQL, to the letter,
    // is fixed once it ships. A new step is appended with a new row here.
    public static TheoryData<int, SqlDialect, string> Released => new()
    {
        { 1, SqlDialect.Sqlite, "d86c943d0b5c461100783ab8d4570746a1d0303dcb7ed812c4fb850603cad9e1" },
        { 1, SqlDialect.Postgres, "edf9355794a48c6ab33cc5918d5a7a7796664b39464e016aa7038cd41395b8ac" },
        { 2, SqlDialect.Sqlite, "8d314844ba123745f33455c9462be710ebc3fb6e1dbefe31419643476a796543" },
        { 2, SqlDialect.Postgres, "e004ebd5b5532a4b85984a62f8ad48a81aa3460c1ca07701f386135d72cdecf5" },
        { 3, SqlDialect.Sqlite, "97e833a958a7aa526940ef102a11badacb074747655f69eccf2215dc0a757b4e" },
        { 3, SqlDialect.Postgres, "4786bb0dbe936634490f75ea99ee86f36beec3fab520bff9a264d28761ce7186" },
    };

    [Theory]
    [MemberData(nameof(Released))]
    public void AReleasedStepKeepsItsSqlToTheLetter(int version, SqlDialect dialect, string sha256)
    {
        // Fails on a version that is missing and also on one that occurs twice in the list.
        var step = Assert.Single(Migrations.All, m => m.Version == version);
        // Line ends as checked out; the statements are the same either way.
        var sql = step.Sql(dialect).ReplaceLineEndings("\n");

        Assert.Equal(sha256, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sql))));
    }

    [Fact]
    public void EveryStepIsPinnedOnBothDatabases()
    {
        // Both sides are sorted, so the order of the rows is free, but a missing or doubled pair
        // fails.
        var pinned = Released.Select(row => ((int)row[0], (SqlDialect)row[1])).Order();

        Assert.Equal(Migrations.All.SelectMany(m => Enum.GetValues<SqlDialect>().Select(d => (m.Version, d))).Order(), pinned);
    }

    [Fact]
    public async Task ASQLiteDatabaseOfTheFirstSchemaKeepsItsBooksAndFromThenOnNeverGivesAnIdTwice()
    {
        var folder = Directory.CreateTempSubdirectory("glimmer-migrate-").FullName;
        var file = Path.Combine(folder, "server.db");
        await using (var old = new SqliteConnection($"Data Source={file}"))
        {
            await old.OpenAsync();
            await old.ExecuteAsync("PRAGMA foreign_keys=ON;");
            await old.ExecuteAsync(Migrations.All[0].Sql(SqlDialect.Sqlite));
            // Recording version 1 by hand marks the first step as done, so the server's start goes
            // on from the second.
            await old.ExecuteAsync("CREATE TABLE schema_version (version INTEGER NOT NULL PRIMARY KEY, name TEXT NOT NULL, applied_ms BIGINT NOT NULL); INSERT INTO schema_version VALUES (1, 'first', 0);");
            // The books agree from the outset: balance 120, one opened envelope of 120 and one
            // ledger credit of 120.
            await old.ExecuteAsync("""
                INSERT INTO players (id, device_udid, game_package, created_ms, balance_fen, last_red_ad_ms) VALUES
                    (1, 'dev-1', 'com.glimmerfen.test', 0, 120, 5000);
                INSERT INTO envelopes (id, player_id, level_id, granted_ms, opened_ms, amount_fen) VALUES (1, 1, 1, 0, 1, 120);
                INSERT INTO ledger (player_id, amount_fen, kind, ref_id, created_ms) VALUES (1, 120, 'envelope', 1, 1);
                """);
        }

        await using (var server = await TestServer.StartAsync(Databases.Sqlite, o => o.Database = file))
        {
            // Player 1 exists, so dev-2 gets id 2. Deleting that highest id and logging in again
            // must give 3; a plain SQLite rowid key would hand out 2 again.
            var last = (await server.Client.LoginAsync("dev-2")).id;
            await server.ExecuteAsync("DELETE FROM players WHERE id = @Id", new { Id = last });
            var next = (await server.Client.LoginAsync("dev-3")).id;

            Assert.Equal((2, 3), (last, next));
            // The 5000 was stored as last_red_ad_ms and must survive under the new column name.
            Assert.Equal(5000, await server.ScalarAsync<long>("SELECT last_draw_ms FROM players WHERE id = 1"));
            Assert.Empty(await server.QueryAsync<dynamic>("PRAGMA foreign_key_check"));
            var audit = await LedgerAudit.RunAsync(server.Server.Database);
            // Player 1 and dev-3 are left, since dev-2 was deleted.
            Assert.Equal(2, audit.Accounts);
            Assert.Equal(120, await server.ScalarAsync<long>("SELECT balance_fen FROM players WHERE id = 1"));
            Assert.Empty(audit.Mismatches);
        }
        // Pooled connections keep the file open, and Windows does not delete an open file.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}
