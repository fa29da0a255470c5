#nullable enable
using System.Security.Cryptography;
using System.Text;

namespace Glimmerfen.Game.Update;

/// <summary>
/// Detached signatures of content packages: ECDSA over P-256 with SHA-256 of the whole file, kept beside it as
/// FILE + ".sig" (the signature in base64). The public key (SubjectPublicKeyInfo in base64) ships with the game;
/// the private key (a PKCS#8 PEM file) stays with whoever publishes.
/// </summary>
public static class PackageSignature
{
    public const string Extension = ".sig";

    public static string SignatureFileOf(string package) => package + Extension;

    /// <summary>A new key pair: the private key as PEM, the public key as base64.</summary>
    public static (string PrivatePem, string PublicKey) NewKeyPair()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), PublicKeyOf(key));
    }

    /// <summary>The public half of a private key PEM, as base64; throws <see cref="CryptographicException"/> or <see cref="ArgumentException"/> for a text that is no such key.</summary>
    public static string PublicKeyOfPem(string privatePem)
    {
        using var key = ImportPrivate(privatePem);
        return PublicKeyOf(key);
    }

    /// <summary>Signs the file and writes its signature file beside it.</summary>
    public static void SignFile(string package, string privatePem)
    {
        using var key = ImportPrivate(privatePem);
        using var stream = File.OpenRead(package);
        var signature = key.SignData(stream, HashAlgorithmName.SHA256);
        File.WriteAllText(SignatureFileOf(package), Convert.ToBase64String(signature) + "\n", Encoding.ASCII);
    }

    /// <summary>Null when the file's signature file verifies against <paramref name="publicKey"/>; else why not, in a few words.</summary>
    public static string? Verify(string package, string? publicKey)
    {
        if (string.IsNullOrWhiteSpace(publicKey)) return "no public key to check it against";
        if (!File.Exists(package)) return "the package is missing";
        var signatureFile = SignatureFileOf(package);
        if (!File.Exists(signatureFile)) return "it has no signature (" + Path.GetFileName(signatureFile) + " is missing)";
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(File.ReadAllText(signatureFile).Trim());
        }
        catch (FormatException)
        {
            return "its signature file is not base64";
        }
        using var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey.Trim()), out _);
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException)
        {
            return "the public key is not a P-256 key in base64";
        }
        using var stream = File.OpenRead(package);
        return key.VerifyData(stream, signature, HashAlgorithmName.SHA256) ? null : "the signature does not match the package";
    }

    private static ECDsa ImportPrivate(string privatePem)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(privatePem);
        }
        catch
        {
            key.Dispose();
            throw;
        }
        return key;
    }

    private static string PublicKeyOf(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
}
