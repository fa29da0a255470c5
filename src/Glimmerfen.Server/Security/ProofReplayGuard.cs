using System.Collections.Concurrent;
using System.Globalization;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Accounts;

namespace Glimmerfen.Server.Security;

/// <summary>What became of an offered proof.</summary>
public enum ProofCheck
{
    Accepted,
    Replayed,
    TooMany,
}

/// <summary>
/// Refuses a proof seen before within its window, so a captured request cannot be sent again. Kept in
/// memory: each server remembers the proofs it accepted itself. An account has only so many remembered at
/// once, so one that floods the server with fresh proofs holds a bounded share of its memory.
/// </summary>
public sealed class ProofReplayGuard(TimeProvider clock, SecuritySettings settings)
{
    private const int PruneEvery = 4096;
    // Per account, each remembered proof ("unix-ms\nnonce") and when it expires.
    private readonly ConcurrentDictionary<string, Dictionary<string, long>> accounts = new(StringComparer.Ordinal);
    private int added;

    /// <summary>
    /// Accepted the first time a proof of this account is offered (remembered until it expires); replayed when
    /// seen before; too many when the account already has as many remembered as it may.
    /// </summary>
    public ProofCheck TryAccept(string account, ProofParts proof, long expiresMs)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var key = string.Create(CultureInfo.InvariantCulture, $"{proof.UnixMs}\n{proof.Nonce}");
        while (true)
        {
            var proofs = accounts.GetOrAdd(account, _ => new Dictionary<string, long>(StringComparer.Ordinal));
            lock (proofs)
            {
                // A set the pruning dropped before this lock was taken: take the account's current one.
                if (!accounts.TryGetValue(account, out var current) || current != proofs)
                    continue;
                if (proofs.ContainsKey(key))
                    return ProofCheck.Replayed;
                if (proofs.Count >= settings.ProofsPerAccountPerWindow)
                {
                    DropExpired(proofs, now);
                    if (proofs.Count >= settings.ProofsPerAccountPerWindow)
                        return ProofCheck.TooMany;
                }
                proofs[key] = expiresMs;
                break;
            }
        }
        if (Interlocked.Increment(ref added) % PruneEvery == 0)
            Prune(now);
        return ProofCheck.Accepted;
    }

    private void Prune(long now)
    {
        foreach (var (account, proofs) in accounts)
        {
            lock (proofs)
            {
                DropExpired(proofs, now);
                // Dropped under its lock: an accept that already holds the set sees it is gone and starts over.
                if (proofs.Count == 0)
                    accounts.TryRemove(new KeyValuePair<string, Dictionary<string, long>>(account, proofs));
            }
        }
    }

    private static void DropExpired(Dictionary<string, long> proofs, long now)
    {
        foreach (var (key, expires) in proofs)
            if (expires < now)
                proofs.Remove(key);
    }
}
