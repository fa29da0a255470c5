using System.Collections.Concurrent;
using System.Security.Cryptography;
using Dapper;
using Glimmerfen.Server.Security;
using Glimmerfen.Server.Storage;

namespace Glimmerfen.Server.Accounts;

/// <summary>Work on one player's account inside a transaction, given the player's id.</summary>
public delegate Task<T> PlayerWork<T>(DbSession session, long playerId);

/// <summary>A player as the requests of its device see it: the id, and the installation's secret once registered.</summary>
public sealed record PlayerAccount(long Id, byte[]? Secret);

/// <summary>The device and package name no player: it has never logged in (or its row is gone).</summary>
public sealed class AccountMissingException() : Exception("no player for the device and package");

/// <summary>
/// Finds players by their key; only a login creates one. A found id is remembered to skip the lookup, but
/// a remembered id is never trusted alone: every statement that moves money names the id together with
/// the device and package (<see cref="PlayerKeySql"/>), so an id that came to name another player (a
/// restored database) matches nothing, and the request fails instead of acting on someone else's account.
/// </summary>
public sealed class PlayerDirectory(IDatabase db, PersonalDataProtector protector, SecuritySettings security)
{
    private const int MaxRemembered = 200_000;
    private const string SecretField = "install_secret";
    /// <summary>How long a remembered account is trusted before it is read again, with and without a secret.</summary>
    public const long ProvenRecheckMs = 60_000;
    public const long UnprovenRecheckMs = 2000;

    private readonly ConcurrentDictionary<PlayerKey, (PlayerAccount Account, long CheckedMs)> accounts = new();

    /// <summary>
    /// The player of the key, or null. A remembered account is read again after a while: an account without
    /// a secret soon, since its owner may register one through another server at any time (a login through
    /// this one is seen at once); one with a secret after a minute, in case an operator released it.
    /// </summary>
    public async Task<PlayerAccount?> FindAsync(PlayerKey key, bool fresh = false)
    {
        if (!fresh && accounts.TryGetValue(key, out var known)
            && Environment.TickCount64 - known.CheckedMs < (known.Account.Secret is null ? UnprovenRecheckMs : ProvenRecheckMs))
            return known.Account;
        var row = await db.ReadAsync(session => session.Connection.QuerySingleOrDefaultAsync<AccountRow?>(
            "SELECT id, install_secret_enc FROM players WHERE device_udid = @Device AND game_package = @Package",
            new { key.Device, key.Package }));
        if (row is null)
            return null;
        var account = new PlayerAccount(row.Id, OpenSecret(row.Id, row.InstallSecretEnc));
        Remember(key, account);
        return account;
    }

    /// <summary>Runs the work on the existing player of the key; throws <see cref="AccountMissingException"/> when there is none.</summary>
    public async Task<T> RunAsync<T>(PlayerKey key, PlayerWork<T> work)
    {
        var known = accounts.TryGetValue(key, out var remembered) ? remembered.Account.Id : (long?)null;
        try
        {
            return await db.InTransactionAsync(async session =>
            {
                var playerId = known ?? await session.ScalarAsync(
                    "SELECT id FROM players WHERE device_udid = @Device AND game_package = @Package",
                    ("Device", key.Device), ("Package", key.Package)) ?? throw new AccountMissingException();
                return await work(session, playerId);
            });
        }
        catch (AccountMissingException)
        {
            accounts.TryRemove(key, out _);
            throw;
        }
    }

    /// <summary>
    /// Runs a login's work on the player of the key, creating it first when new (within the limit of new
    /// accounts per address). <paramref name="provenSecret"/> is the secret the request's proof was checked
    /// with: an account without a secret takes it (trust on first use); an account with one must have been
    /// proven with that same one.
    /// </summary>
    public async Task<T> LoginAsync<T>(PlayerKey key, string address, byte[]? provenSecret, long now, PlayerWork<T> work)
    {
        var (id, secret, result) = await db.InTransactionAsync(async session =>
        {
            var playerId = await EnsureAsync(session, key, address, now);
            var secret = await RegisterAsync(session, playerId, provenSecret);
            return (playerId, secret, await work(session, playerId));
        });
        Remember(key, new PlayerAccount(id, secret));
        return result;
    }

    /// <summary>
    /// Lets a known player's request be answered by a read alone. The read returns null when the request
    /// needs a write after all; so does this method, as it does for a player not yet known here.
    /// </summary>
    public async Task<Outcome<T>?> TryReadAsync<T>(PlayerKey key, Func<DbSession, long, Task<Outcome<T>?>> read)
        where T : class
    {
        if (!accounts.TryGetValue(key, out var remembered))
            return null;
        return await db.ReadAsync(session => read(session, remembered.Account.Id));
    }

    private async Task<long> EnsureAsync(DbSession session, PlayerKey key, string address, long now)
    {
        var created = await session.ScalarAsync(
            """
            INSERT INTO players (device_udid, game_package, created_ms) VALUES (@Device, @Package, @Now)
            ON CONFLICT (device_udid, game_package) DO NOTHING
            RETURNING id
            """, ("Device", key.Device), ("Package", key.Package), ("Now", now));
        if (created is not null)
        {
            if (!await AddressDays.TryCountAsync(session, address, AccountClock.ChinaDay(now), AddressDays.NewAccounts, security.NewAccountsPerAddressPerDay))
                throw new RefusalException(Refusals.TooManyAccounts);
            return created.Value;
        }
        // No row came back only when the player already exists.
        return await session.ScalarAsync(
            "SELECT id FROM players WHERE device_udid = @Device AND game_package = @Package",
            ("Device", key.Device), ("Package", key.Package))
            ?? throw new InvalidOperationException("a player that conflicted on insert was not found");
    }

    private async Task<byte[]?> RegisterAsync(DbSession session, long playerId, byte[]? provenSecret)
    {
        var (connection, transaction) = (session.Connection, session.Transaction);
        if (provenSecret is not null)
            await connection.ExecuteAsync(
                "UPDATE players SET install_secret_enc = @Sealed WHERE id = @Id AND install_secret_enc IS NULL",
                new { Id = playerId, Sealed = protector.Encrypt(Convert.ToBase64String(provenSecret), RecordId(playerId), SecretField) }, transaction);
        var stored = OpenSecret(playerId, await connection.ExecuteScalarAsync<string?>(
            "SELECT install_secret_enc FROM players WHERE id = @Id", new { Id = playerId }, transaction));
        // Another installation registered first (or the request proved nothing): not this one's account.
        if (stored is not null && (provenSecret is null || !CryptographicOperations.FixedTimeEquals(stored, provenSecret)))
            throw new RefusalException(Refusals.Unproven);
        return stored;
    }

    private byte[]? OpenSecret(long playerId, string? sealedSecret)
    {
        if (sealedSecret is null)
            return null;
        // Never read an unreadable secret as no secret: that would open the account to anyone.
        var text = protector.TryDecrypt(sealedSecret, RecordId(playerId), SecretField)
            ?? throw new InvalidOperationException($"the install secret of player {playerId} does not open with this server's key");
        return Convert.FromBase64String(text);
    }

    private void Remember(PlayerKey key, PlayerAccount account)
    {
        if (accounts.Count >= MaxRemembered)
            accounts.Clear();
        accounts[key] = (account, Environment.TickCount64);
    }

    private static string RecordId(long playerId) => "player:" + playerId;

    private sealed class AccountRow
    {
        public long Id { get; set; }
        public string? InstallSecretEnc { get; set; }
    }
}

/// <summary>The condition that names a player by id and key together, and its parameters.</summary>
public static class PlayerKeySql
{
    public const string Match = "id = @Id AND device_udid = @Device AND game_package = @Package";

    public static (string, object)[] Args(this PlayerKey key, long playerId, params (string, object)[] more) =>
        [("Id", playerId), ("Device", key.Device), ("Package", key.Package), .. more];
}

/// <summary>Counts per source address and China day, shared by every server on the database.</summary>
public static class AddressDays
{
    public const string NewAccounts = "new_accounts";
    public const string Grants = "grants";

    /// <summary>Counts one more unless the count reached the limit (0: no limit); false when it had.</summary>
    public static async Task<bool> TryCountAsync(DbSession session, string address, int day, string column, int limit)
    {
        if (limit == 0)
            return true;
        var counted = await session.ScalarAsync(
            $"""
            INSERT INTO address_days (address, day, {column}) VALUES (@Address, @Day, 1)
            ON CONFLICT (address, day) DO UPDATE SET {column} = address_days.{column} + 1 WHERE address_days.{column} < @Limit
            RETURNING {column}
            """, ("Address", address), ("Day", day), ("Limit", limit));
        return counted is not null;
    }

    public static async Task UncountAsync(DbSession session, string address, int day, string column, int limit)
    {
        if (limit != 0)
            await session.ExecuteAsync(
                $"UPDATE address_days SET {column} = {column} - 1 WHERE address = @Address AND day = @Day AND {column} > 0",
                ("Address", address), ("Day", day));
    }
}
