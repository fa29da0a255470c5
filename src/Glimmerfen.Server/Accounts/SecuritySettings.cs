using Glimmerfen.Protocol;

namespace Glimmerfen.Server.Accounts;

/// <summary>Who may have an account and how requests prove it. Bound from the "Security" settings section.</summary>
public sealed class SecuritySettings
{
    /// <summary>The package identifier the shipped game sends in its "gamePackage" header.</summary>
    public const string ShippedPackage = MessageProtocol.ShippedPackage;

    /// <summary>Package identifiers accepted in the "gamePackage" header; default: the shipped game's only.</summary>
    public string[]? Packages { get; set; }

    /// <summary>How far a proof's timestamp may lie from the server's clock, either way.</summary>
    public int ProofWindowSeconds { get; set; } = 300;

    /// <summary>
    /// Proofs of one account remembered at once (each until its window ends, to refuse it again); past this
    /// the account's requests are refused as too frequent. A game sends a few requests a minute.
    /// </summary>
    public int ProofsPerAccountPerWindow { get; set; } = 600;

    /// <summary>
    /// Addresses of reverse proxies whose X-Forwarded-For is believed; from anyone else the header is
    /// ignored, since a client could write any address into it.
    /// </summary>
    public string[]? TrustedProxies { get; set; }

    /// <summary>Accounts one source address may create per day (China time); 0 for no limit.</summary>
    public int NewAccountsPerAddressPerDay { get; set; } = 50;

    // Arrays are left null by default: the configuration binder appends to a default array instead of replacing it.
    public IReadOnlyList<string> AcceptedPackages => Packages is { Length: > 0 } ? Packages : [ShippedPackage];

    public IReadOnlyList<string> AcceptedProxies => TrustedProxies ?? [];

    public void Validate()
    {
        if (ProofWindowSeconds < 1)
            throw new ArgumentException("Security:ProofWindowSeconds must be at least 1");
        if (ProofsPerAccountPerWindow < 1)
            throw new ArgumentException("Security:ProofsPerAccountPerWindow must be at least 1");
        if (NewAccountsPerAddressPerDay < 0)
            throw new ArgumentException("Security:NewAccountsPerAddressPerDay must not be negative");
        foreach (var proxy in AcceptedProxies)
            if (!System.Net.IPAddress.TryParse(proxy, out _))
                throw new ArgumentException($"Security:TrustedProxies: '{proxy}' is not an IP address");
    }
}

/// <summary>How withdrawals are told apart. Bound from the "Withdrawal" settings section.</summary>
public sealed class WithdrawalPolicy
{
    /// <summary>
    /// A request of the same account and payee within this time of an earlier one is a retry of it and is
    /// answered with the same record, even when that one was paid out meanwhile.
    /// </summary>
    public int RetryWindowSeconds { get; set; } = 600;

    public void Validate()
    {
        if (RetryWindowSeconds < 0)
            throw new ArgumentException("Withdrawal:RetryWindowSeconds must not be negative");
    }
}
