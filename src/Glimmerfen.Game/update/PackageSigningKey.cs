#nullable enable
using System.Security.Cryptography;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Update;

/// <summary>
/// Where the publisher's private key comes from: a file named on the command line, else the file that
/// <see cref="KeyFileVariable"/> names, else the development key in the player's data folder, made on first use.
/// The key never lives in the repository.
/// </summary>
public static class PackageSigningKey
{
    public const string KeyFileVariable = "GLIMMER_PACKAGE_KEY";
    /// <summary>The development key's file in the persistent data folder (the repair keeps it).</summary>
    public const string DevelopmentKeyFile = "package-signing.pem";

    /// <summary>The key file to use and the PEM text in it.</summary>
    /// <exception cref="InvalidDataException">The named file is missing or holds no private key.</exception>
    public static (string File, string Pem) Load(string? keyFile, string? dataFolder = null)
    {
        keyFile ??= Environment.GetEnvironmentVariable(KeyFileVariable) is { Length: > 0 } named ? named : null;
        if (keyFile != null) return (keyFile, Read(keyFile));
        var development = Path.Combine(dataFolder ?? DataRoots.Persistent, DevelopmentKeyFile);
        if (!File.Exists(development)) CreateDevelopmentKey(development);
        return (development, Read(development));
    }

    private static string Read(string file)
    {
        if (!File.Exists(file)) throw new InvalidDataException($"{file}: no such key file");
        var pem = File.ReadAllText(file);
        try
        {
            PackageSignature.PublicKeyOfPem(pem);
        }
        catch (Exception ex) when (ex is CryptographicException or ArgumentException)
        {
            throw new InvalidDataException($"{file}: not a P-256 private key in PEM ({ex.Message.TrimEnd('.')})");
        }
        return pem;
    }

    /// <summary>Written aside and moved into place, so a build running at the same moment never reads half a key.</summary>
    private static void CreateDevelopmentKey(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var aside = file + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var writer = new StreamWriter(aside, System.Text.Encoding.ASCII, options))
            writer.Write(PackageSignature.NewKeyPair().PrivatePem);
        try
        {
            File.Move(aside, file, overwrite: false);
        }
        catch (IOException) when (File.Exists(file))
        {
            // Another build made one first: use theirs.
            File.Delete(aside);
        }
    }
}
