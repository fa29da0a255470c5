using System.Security.Cryptography;
using Glimmerfen.Server.Hosting;
using Glimmerfen.Server.Tests.Support;
using Npgsql;

namespace Glimmerfen.Server.Tests.Operations;

public class SeveralServersTests
{
    private const int Servers = 3;
    private const int Logins = 300;

    /// <summary>
    /// Three servers with the default pool on one PostgreSQL, 300 logins at once: every login is served,
    /// none is answered "服务器繁忙" for want of a connection slot.
    /// </summary>
    [PostgresFact]
    public async Task ThreeServersWithTheDefaultPoolServeThreeHundredSimultaneousLogins()
    {
        await using var schema = await Databases.CreatePostgresSchemaAsync();
        var database = new NpgsqlConnectionStringBuilder(schema.ConnectionString);
        database.Remove("Maximum Pool Size");
        var key = RandomNumberGenerator.GetBytes(32);
        var servers = new List<TestServer>();
        try
        {
            for (var i = 0; i < Servers; i++)
                servers.Add(await TestServer.StartAsync(new ServerOptions
                {
                    Urls = "http://127.0.0.1:0",
                    DataFolder = Directory.CreateTempSubdirectory("glimmer-several-").FullName,
                    Database = database.ToString(),
                    ContentFolder = Path.Combine(AppContext.BaseDirectory, "server-content"),
                    Key = key,
                    // One test address opens all 300 accounts.
                    Security = new Glimmerfen.Server.Accounts.SecuritySettings { Packages = [WireClient.Package], NewAccountsPerAddressPerDay = 0 },
                }));

            var answers = await Task.WhenAll(Enumerable.Range(0, Logins).Select(i =>
                servers[i % Servers].Client.SendAsync(WireClient.Login("dev-many-" + i), "dev-many-" + i)));

            Assert.All(answers, answer => Assert.True(answer.Status == 200 && !answer.IsRefusal, $"{answer.Status} {answer.Text}"));
            Assert.Equal(Logins, await servers[0].ScalarAsync<long>("SELECT COUNT(*) FROM players"));
        }
        finally
        {
            foreach (var server in servers)
            {
                await server.DisposeAsync();
                Directory.Delete(server.Options.DataFolder, recursive: true);
            }
        }
    }
}
