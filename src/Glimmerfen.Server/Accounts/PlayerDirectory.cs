using System.Collections.Concurrent;
using Glimmerfen.Server.Storage;

namespace Glimmerfen.Server.Accounts;

/// <summary>Work on one player's account inside a transaction, given the player's id.</summary>
public delegate Task<T> PlayerWork<T>(DbSession session, long playerId);

/// <summary>
/// Finds or creates the player of a key inside the caller's transaction. Ids of players are never reused
/// or deleted, so a committed id may be remembered and the lookup skipped on later requests; an id is
/// remembered only after the transaction that found it has committed.
/// </summary>
public sealed class PlayerDirectory(IDatabase db, TimeProvider clock)
{
    private const int MaxRemembered = 200_000;
    private readonly ConcurrentDictionary<PlayerKey, long> ids = new();

    public async Task<T> RunAsync<T>(PlayerKey key, PlayerWork<T> work)
    {
        var known = ids.TryGetValue(key, out var id) ? id : (long?)null;
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var (playerId, result) = await db.InTransactionAsync(async session =>
        {
            var player = known ?? await EnsureAsync(session, key, now);
            return (player, await work(session, player));
        });
        if (known is null)
        {
            if (ids.Count >= MaxRemembered)
                ids.Clear();
            ids.TryAdd(key, playerId);
        }
        return result;
    }

    /// <summary>
    /// Lets a known player's request be answered by a read alone. The read returns null when the request
    /// needs a write after all; so does this method, as it does for a player not yet known here.
    /// </summary>
    public async Task<Outcome<T>?> TryReadAsync<T>(PlayerKey key, Func<DbSession, long, Task<Outcome<T>?>> read)
        where T : class
    {
        if (!ids.TryGetValue(key, out var id))
            return null;
        return await db.ReadAsync(session => read(session, id));
    }

    private static async Task<long> EnsureAsync(DbSession session, PlayerKey key, long now)
    {
        var created = await session.ScalarAsync(
            """
            INSERT INTO players (device_udid, game_package, created_ms) VALUES (@Device, @Package, @Now)
            ON CONFLICT (device_udid, game_package) DO NOTHING
            RETURNING id
            """, ("Device", key.Device), ("Package", key.Package), ("Now", now));
        // No row came back only when the player already exists.
        return created ?? await session.ScalarAsync(
            "SELECT id FROM players WHERE device_udid = @Device AND game_package = @Package",
            ("Device", key.Device), ("Package", key.Package))
            ?? throw new InvalidOperationException("a player that conflicted on insert was not found");
    }
}
