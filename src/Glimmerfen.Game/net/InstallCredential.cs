#nullable enable
using System.Globalization;
using System.Security.Cryptography;
using Glimmerfen.Engine;
using Glimmerfen.Protocol;

namespace Glimmerfen.Game.Net;

/// <summary>
/// This installation's credential with the game server: 32 random bytes made on the first start and kept in the
/// preference store, registered with the logins until one is answered, and proving every request. The secret is
/// never logged or shown; only the proofs made with it leave the device, apart from the registering logins.
/// </summary>
public sealed class InstallCredential : IRequestProof
{
    public const string SecretKey = "__GlimmerInstallSecret";
    public const string RegisteredKey = "__GlimmerInstallRegistered";
    private const int NonceBytes = 12;

    private readonly byte[] secret;
    private readonly PreferenceStore prefs;
    private readonly TimeProvider clock;
    private long offsetMs;

    private InstallCredential(byte[] secret, PreferenceStore prefs, TimeProvider clock)
    {
        this.secret = secret;
        this.prefs = prefs;
        this.clock = clock;
    }

    /// <summary>The stored credential, or a new one stored now (also when the stored text is not one).</summary>
    public static InstallCredential Of(PreferenceStore prefs, TimeProvider clock)
    {
        var secret = InstallProof.TryReadSecret(prefs.GetString(SecretKey, ""));
        if (secret == null)
        {
            secret = RandomNumberGenerator.GetBytes(InstallProof.SecretLength);
            prefs.SetString(SecretKey, Convert.ToBase64String(secret));
            prefs.DeleteKey(RegisteredKey);
        }
        return new InstallCredential(secret, prefs, clock);
    }

    /// <summary>Whether a login answer has confirmed the registration; until then logins carry the secret.</summary>
    public bool Registered => prefs.GetInt(RegisteredKey, 0) == 1;

    public void MarkRegistered() => prefs.SetInt(RegisteredKey, 1);

    /// <summary>The header that registers the secret (base64), for a login.</summary>
    public KeyValuePair<string, string> RegistrationHeader => new(InstallProof.InstallHeader, Convert.ToBase64String(secret));

    /// <summary>How far the server's clock is ahead of ours, as its last refusal told.</summary>
    public long ClockOffsetMs => Interlocked.Read(ref offsetMs);

    public (string Name, string Value) Prove(string method, string path, byte[] body)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds() + ClockOffsetMs;
        var nonce = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(NonceBytes));
        return (InstallProof.ProofHeader, InstallProof.Create(secret, method, path, now, nonce, body));
    }

    public bool TryCorrectClock(int status, string? serverTime)
    {
        if (status != 401 || !long.TryParse(serverTime, NumberStyles.None, CultureInfo.InvariantCulture, out var server)) return false;
        Interlocked.Exchange(ref offsetMs, server - clock.GetUtcNow().ToUnixTimeMilliseconds());
        return true;
    }

    public override string ToString() => nameof(InstallCredential) + "(secret not shown)";
}
