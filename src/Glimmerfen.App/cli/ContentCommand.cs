/*
 * Runs the `content` commands: `Run` picks one by the second word, and each returns the process
 * exit code. `PackScripts` builds a signed script package in the packaged folder with the public
 * key beside it; given a version it then copies package and signature under the server content and
 * rewrites the number in the web configuration, in that order. `Verify` checks a package against
 * such a public key. `Build` and `Key` turn `InvalidDataException` into `InputException`, so bad
 * sources or keys are reported as input errors, while wrong arguments raise `UsageException`.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Update;

namespace Glimmerfen.App.Cli;

/// <summary>
/// `glimmer content pack-scripts [--version N] [--key FILE] [--sources DIR] [--packaged DIR] [--content DIR]`: packs
/// the script sources into the signed package the game ships (and, with --version, the server's copy of version N,
/// announced in the served web configuration). `glimmer content verify FILE [--public-key FILE]`: ok, or why not.
/// </summary>
public static partial class ContentCommand
{
    public const string WebAppConfigFile = "WebAppConfig.json";

    public static int Run(CommandLine line)
    {
        // Word 0 is the command itself, so the sub-command is word 1; null means it was left out
        // and gets its own message below.
        var word = line.Words.Count > 1 ? line.Words[1] : null;
        return word switch
        {
            "pack-scripts" => PackScripts(line),
            "verify" => Verify(line),
            "pack-bundles" => PackBundles(line),
            "patch" => Patch(line),
            null => throw new UsageException("content needs pack-scripts, pack-bundles, patch or verify"),
            _ => throw new UsageException($"unknown content command '{word}'"),
        };
    }

    private static int PackScripts(CommandLine line)
    {
        line.AllowOnly("version", "key", "sources", "packaged", "content");
        if (line.Words.Count > 2) throw new UsageException($"content pack-scripts takes no word '{line.Words[2]}'");
        // Null means that no version was asked for: the check below lets null pass, and the method
        // stops after the local package.
        int? version = line.Has("version") ? line.GetInt("version", 0) : null;
        if (version is < 1) throw new UsageException($"--version {version} must be 1 or more");
        // `RepositoryRoot()` runs only when the option is absent, so a program outside a
        // repository still works when given --sources and --content.
        var sources = CliPaths.ReadableFolder("sources", line.Get("sources") ?? Path.Combine(RepositoryRoot(), "content", LuaUpdateManager.ScriptFolderName));
        var packaged = CliPaths.WritableFolder("packaged", line.Get("packaged") ?? DataRoots.Packaged);
        var (keyFile, pem) = Key(line.Get("key"));

        var zip = Path.Combine(packaged, LuaUpdateManager.PackageFileName);
        int files = Build(sources, zip, pem);
        // Derived from the same PEM that signs the package, so the key that `Verify` reads by
        // default matches the package just built.
        File.WriteAllText(Path.Combine(packaged, LuaUpdateManager.PublicKeyFileName), PackageSignature.PublicKeyOfPem(pem) + "\n");
        Console.WriteLine($"packaged: {zip} files={files} key={keyFile}");
        if (version is not { } n) return 0;

        var content = line.Get("content") ?? Path.Combine(RepositoryRoot(), "server-content");
        var webConfig = Path.Combine(CliPaths.ReadableFolder("content", content), WebAppConfigFile);
        // Checked before any server copy is made: without a configuration to raise, the server
        // folder stays untouched, though the local package is already written.
        if (!File.Exists(webConfig)) throw new InputException($"--content: {webConfig} does not exist");
        var folder = Path.Combine(content, LuaUpdateManager.ScriptFolderName);
        // The release address has a folder per version; debug builds fetch the newest from the folder itself.
        foreach (var target in new[] { Path.Combine(folder, n.ToString(CultureInfo.InvariantCulture)), folder })
        {
            var copy = Path.Combine(CliPaths.WritableFolder("content", target), LuaUpdateManager.PackageFileName);
            File.Copy(zip, copy, true);
            // The signature belongs to these exact package bytes, so both files are copied
            // together and replace older ones.
            File.Copy(PackageSignature.SignatureFileOf(zip), PackageSignature.SignatureFileOf(copy), true);
            Console.WriteLine($"server: {copy}");
        }
        // Comes after both copies: if a copy throws, the configuration still names the old version
        // and no game is sent to a package that is not there.
        int before = RaiseLuaVersion(webConfig, n);
        Console.WriteLine($"LuaVersion: {before} -> {n} ({webConfig})");
        return 0;
    }

    private static int Build(string sources, string zip, string pem)
    {
        try
        {
            return ScriptPackageBuilder.Build(sources, zip, pem);
        }
        catch (InvalidDataException ex)
        {
            throw new InputException(ex.Message);
        }
    }

    /// <summary>
    /// Also returns the path of the key file, which `PackScripts` prints. The `--key: ` prefix is
    /// added only when the user named a file, so an error with the default key does not blame an
    /// option that was not given.
    /// </summary>
    internal static (string File, string Pem) Key(string keyFile)
    {
        try
        {
            return PackageSigningKey.Load(keyFile);
        }
        catch (InvalidDataException ex)
        {
            throw new InputException((keyFile != null ? "--key: " : "") + ex.Message);
        }
    }

    /// <summary>Sets "LuaVersion" in the web configuration's text, keeping the rest of the file as it is; returns the old value.</summary>
    public static int RaiseLuaVersion(string webConfig, int version)
    {
        var text = File.ReadAllText(webConfig);
        var match = LuaVersionField().Match(text);
        if (!match.Success) throw new InputException($"{webConfig}: LuaVersion: no whole-number field to raise");
        // The pattern also accepts a minus sign, so the old value may be negative.
        var before = int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
        // Only a warning: an equal or lower number is still written.
        if (version <= before) Console.Error.WriteLine($"glimmer: warning: {webConfig}: LuaVersion {before} is not below {version}; games that have {before} will not download it");
        // Cuts out the digits alone, so layout and other fields survive. With version 12,
        // `"LuaVersion": 7,` keeps everything up to the 7, takes 12 in its place and goes on from
        // the comma.
        var updated = text[..match.Groups[2].Index] + version.ToString(CultureInfo.InvariantCulture) + text[(match.Groups[2].Index + match.Groups[2].Length)..];
        AtomicFile.WriteAllText(webConfig, updated);
        return before;
    }

    private static int Verify(CommandLine line)
    {
        line.AllowOnly("public-key");
        // The three words are `content`, `verify` and the file.
        if (line.Words.Count != 3) throw new UsageException("content verify needs one FILE");
        var file = line.Words[2];
        var keyFile = line.Get("public-key") ?? Path.Combine(DataRoots.Packaged, LuaUpdateManager.PublicKeyFileName);
        if (!File.Exists(keyFile)) throw new InputException($"{(line.Has("public-key") ? "--public-key: " : "")}{keyFile}: no such public key file");
        // Null means the signature holds; otherwise the text is the reason, printed with exit code
        // 1 for scripts to test.
        var problem = PackageSignature.Verify(file, File.ReadAllText(keyFile));
        if (problem == null)
        {
            Console.WriteLine("ok");
            return 0;
        }
        Console.WriteLine($"{file}: {problem}");
        return 1;
    }

    /// <summary>The repository: the first folder above the program that holds server-content/.</summary>
    internal static string RepositoryRoot()
    {
        // Climbs from the program's folder to the drive root and takes the nearest folder holding
        // both `content` and `server-content`; one of them alone is not enough.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (Directory.Exists(Path.Combine(folder.FullName, "server-content")) && Directory.Exists(Path.Combine(folder.FullName, "content")))
                return folder.FullName;
        throw new InputException($"no repository (a folder with content/ and server-content/) above {AppContext.BaseDirectory}; pass --sources DIR and --content DIR");
    }

    /// <summary>
    /// Group 1 is the name with its colon, group 2 the number that `RaiseLuaVersion` reads and
    /// replaces. A number in quotes does not match.
    /// </summary>
    [GeneratedRegex("(\"LuaVersion\"\\s*:\\s*)(-?[0-9]+)")]
    private static partial Regex LuaVersionField();
}
