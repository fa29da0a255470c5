using Dapper;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Accounts;
using Glimmerfen.Server.Storage;
using Glimmerfen.Server.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Glimmerfen.Server.Tests.Operations;

public class MigrationTests
{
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
            await old.ExecuteAsync("CREATE TABLE schema_version (version INTEGER NOT NULL PRIMARY KEY, name TEXT NOT NULL, applied_ms BIGINT NOT NULL); INSERT INTO schema_version VALUES (1, 'first', 0);");
            await old.ExecuteAsync("""
                INSERT INTO players (id, device_udid, game_package, created_ms, balance_fen, last_red_ad_ms) VALUES
                    (1, 'dev-1', 'com.glimmerfen.test', 0, 120, 5000);
                INSERT INTO envelopes (id, player_id, level_id, granted_ms, opened_ms, amount_fen) VALUES (1, 1, 1, 0, 1, 120);
                INSERT INTO ledger (player_id, amount_fen, kind, ref_id, created_ms) VALUES (1, 120, 'envelope', 1, 1);
                """);
        }

        await using (var server = await TestServer.StartAsync(Databases.Sqlite, o => o.Database = file))
        {
            var last = (await server.Client.LoginAsync("dev-2")).id;
            await using (var connection = await server.Server.Database.OpenReadConnectionAsync())
                await connection.ExecuteAsync("DELETE FROM players WHERE id = @Id", new { Id = last });
            var next = (await server.Client.LoginAsync("dev-3")).id;

            Assert.Equal((2, 3), (last, next));
            Assert.Equal(5000, await server.ScalarAsync<long>("SELECT last_draw_ms FROM players WHERE id = 1"));
            Assert.Empty(await server.QueryAsync<dynamic>("PRAGMA foreign_key_check"));
            var audit = await LedgerAudit.RunAsync(server.Server.Database);
            Assert.Equal(2, audit.Accounts);
            Assert.Equal(120, await server.ScalarAsync<long>("SELECT balance_fen FROM players WHERE id = 1"));
            Assert.Empty(audit.Mismatches);
        }
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}
