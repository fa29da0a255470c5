using System.Security.Cryptography;
using System.Text;

namespace Glimmerfen.Server.Security;

/// <summary>
/// Encrypts the personal data of withdrawals (AES-256-GCM, a fresh nonce per value, bound to its record and
/// field so a value cannot be moved to another row) and fingerprints requests without storing them in clear.
/// Both keys are derived from the master key, which never leaves memory.
/// </summary>
public sealed class PersonalDataProtector
{
    private const string Version = "v1.";
    private const int NonceLength = 12;
    private const int TagLength = 16;

    private readonly byte[] encryptionKey;
    private readonly byte[] fingerprintKey;
    private readonly byte[] checkKey;

    public PersonalDataProtector(byte[] masterKey)
    {
        if (masterKey is not { Length: ServerSecrets.KeyLength })
            throw new ArgumentException($"the key must be {ServerSecrets.KeyLength} bytes", nameof(masterKey));
        encryptionKey = Derive(masterKey, "glimmerfen personal data encryption");
        fingerprintKey = Derive(masterKey, "glimmerfen withdrawal fingerprint");
        checkKey = Derive(masterKey, "glimmerfen key check");
    }

    /// <summary>Identifies the key without revealing it; stored in the database to catch a wrong key at start.</summary>
    public string KeyCheckValue => Convert.ToBase64String(HMACSHA256.HashData(checkKey, "check"u8)[..16]);

    public string Encrypt(string plain, string recordId, string field)
    {
        var plainBytes = Encoding.UTF8.GetBytes(plain ?? "");
        var sealedBytes = new byte[NonceLength + TagLength + plainBytes.Length];
        var nonce = sealedBytes.AsSpan(0, NonceLength);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(encryptionKey, TagLength);
        aes.Encrypt(nonce, plainBytes, sealedBytes.AsSpan(NonceLength + TagLength), sealedBytes.AsSpan(NonceLength, TagLength), Associated(recordId, field));
        return Version + Convert.ToBase64String(sealedBytes);
    }

    /// <summary>The clear text, or null when the value was sealed with another key or was altered.</summary>
    public string? TryDecrypt(string? sealedText, string recordId, string field)
    {
        if (sealedText is null || !sealedText.StartsWith(Version, StringComparison.Ordinal))
            return null;
        try
        {
            var sealedBytes = Convert.FromBase64String(sealedText[Version.Length..]);
            if (sealedBytes.Length < NonceLength + TagLength)
                return null;
            var plain = new byte[sealedBytes.Length - NonceLength - TagLength];
            using var aes = new AesGcm(encryptionKey, TagLength);
            aes.Decrypt(sealedBytes.AsSpan(0, NonceLength), sealedBytes.AsSpan(NonceLength + TagLength), sealedBytes.AsSpan(NonceLength, TagLength), plain, Associated(recordId, field));
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception ex) when (ex is FormatException or AuthenticationTagMismatchException or CryptographicException)
        {
            return null;
        }
    }

    /// <summary>A keyed digest of the parts, to tell a retried request from a different one.</summary>
    public string Fingerprint(params string[] parts)
    {
        var joined = string.Join("\u001f", parts.Select(p => p ?? ""));
        return Convert.ToBase64String(HMACSHA256.HashData(fingerprintKey, Encoding.UTF8.GetBytes(joined)));
    }

    private static byte[] Derive(byte[] masterKey, string purpose) =>
        HKDF.DeriveKey(HashAlgorithmName.SHA256, masterKey, 32, salt: null, info: Encoding.UTF8.GetBytes(purpose));

    private static byte[] Associated(string recordId, string field) => Encoding.UTF8.GetBytes(recordId + "/" + field);
}
