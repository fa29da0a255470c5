using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Glimmerfen.Protocol;

/// <summary>The parts of an "X-Glimmer-Proof" header: "unix-ms.nonce.base64(mac)".</summary>
public sealed record ProofParts(long UnixMs, string Nonce, byte[] Mac);

/// <summary>
/// Each installation of the game keeps a secret of its own (32 random bytes), registered with its first
/// login in the "X-Glimmer-Install" header (base64) and kept in the client's preference store. Every
/// request then carries "X-Glimmer-Proof: unix-ms.nonce.mac", where mac is
/// base64(HMAC-SHA256(secret, method "\n" path "\n" unix-ms "\n" nonce "\n" lowercase hex SHA-256 of the body)),
/// the body being the bytes sent, trailer included. The device id alone then no longer opens an account.
/// </summary>
public static class InstallProof
{
    public const string ProofHeader = "X-Glimmer-Proof";
    public const string InstallHeader = "X-Glimmer-Install";

    /// <summary>Answered with a refused proof, so that a client with a wrong clock can correct it.</summary>
    public const string ServerTimeHeader = "X-Glimmer-Time";

    public const int SecretLength = 32;
    private const int MaxNonceLength = 64;
    private const int MacLength = 32;

    public static string Create(byte[] secret, string method, string path, long unixMs, string nonce, ReadOnlySpan<byte> body) =>
        string.Create(CultureInfo.InvariantCulture, $"{unixMs}.{nonce}.{Convert.ToBase64String(Mac(secret, method, path, unixMs, nonce, body))}");

    public static bool Verify(byte[] secret, ProofParts proof, string method, string path, ReadOnlySpan<byte> body) =>
        CryptographicOperations.FixedTimeEquals(proof.Mac, Mac(secret, method, path, proof.UnixMs, proof.Nonce, body));

    public static bool TryParse(string? header, [NotNullWhen(true)] out ProofParts? proof)
    {
        proof = null;
        var parts = header?.Split('.');
        if (parts is not { Length: 3 }
            || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var unixMs)
            || parts[1] is not { Length: > 0 and <= MaxNonceLength } nonce
            || !nonce.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            return false;
        var mac = new byte[MacLength];
        if (!Convert.TryFromBase64String(parts[2], mac, out var written) || written != MacLength)
            return false;
        proof = new ProofParts(unixMs, nonce, mac);
        return true;
    }

    /// <summary>The secret of an "X-Glimmer-Install" header, or null when it is not 32 bytes of base64.</summary>
    public static byte[]? TryReadSecret(string? header)
    {
        var secret = new byte[SecretLength];
        return header is not null && Convert.TryFromBase64String(header, secret, out var written) && written == SecretLength ? secret : null;
    }

    private static byte[] Mac(byte[] secret, string method, string path, long unixMs, string nonce, ReadOnlySpan<byte> body)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{method}\n{path}\n{unixMs}\n{nonce}\n{Convert.ToHexStringLower(SHA256.HashData(body))}");
        return HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes(text));
    }
}
