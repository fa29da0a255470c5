using Dapper;
using Glimmerfen.Server.Storage;

namespace Glimmerfen.Server.Security;

/// <summary>
/// Refuses to start with a key other than the one the database's personal data was sealed with: a server
/// with a wrong key would write records that no other server can read.
/// </summary>
public static class ServerKeyCheck
{
    private const string Purpose = "personal-data";

    public static async Task EnsureAsync(IDatabase db, PersonalDataProtector protector, CancellationToken cancel = default)
    {
        var mine = protector.KeyCheckValue;
        var stored = await db.InTransactionAsync(async session =>
        {
            var (connection, transaction) = (session.Connection, session.Transaction);
            await connection.ExecuteAsync(
                "INSERT INTO server_keys (purpose, check_value) VALUES (@Purpose, @Check) ON CONFLICT (purpose) DO NOTHING",
                new { Purpose, Check = mine }, transaction);
            return await connection.ExecuteScalarAsync<string>(
                "SELECT check_value FROM server_keys WHERE purpose = @Purpose", new { Purpose }, transaction);
        }, cancel);
        if (stored != mine)
            throw new InvalidOperationException(
                $"the server key differs from the one this database was set up with; give every server the same key ({ServerSecrets.EnvironmentVariable} or {ServerSecrets.FileName})");
    }
}
