using System.Globalization;
using Glimmerfen.Protocol;

namespace Glimmerfen.Server.Security;

/// <summary>
/// Refuses a proof seen before within its window, so a captured request cannot be sent again. Kept in
/// memory: each server remembers the proofs it accepted itself.
/// </summary>
public sealed class ProofReplayGuard(TimeProvider clock)
{
    private const int PruneEvery = 4096;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> seen = new(StringComparer.Ordinal);
    private int added;

    /// <summary>True the first time a proof of this account is offered; the entry lives until it expires.</summary>
    public bool TryAccept(string account, ProofParts proof, long expiresMs)
    {
        if (!seen.TryAdd(string.Create(CultureInfo.InvariantCulture, $"{account}\n{proof.UnixMs}\n{proof.Nonce}"), expiresMs))
            return false;
        if (Interlocked.Increment(ref added) % PruneEvery == 0)
        {
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            foreach (var entry in seen)
                if (entry.Value < now)
                    seen.TryRemove(entry.Key, out _);
        }
        return true;
    }
}
