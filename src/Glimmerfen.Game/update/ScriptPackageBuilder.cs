#nullable enable
using Glimmerfen.Game.Script;

namespace Glimmerfen.Game.Update;

/// <summary>
/// Builds a script package from the plain sources: every ".lua" and ".proto" file below the source folder,
/// scrambled with the package key and zipped flat under the folder entry "LuaScripts/", then signed.
/// </summary>
public static class ScriptPackageBuilder
{
    /// <summary>Writes the signed package to <paramref name="zipPath"/> (its signature beside it); returns the number of script files.</summary>
    /// <exception cref="InvalidDataException">No script files, or two that share a file name (modules resolve by their last part).</exception>
    public static int Build(string sourceFolder, string zipPath, string privatePem)
    {
        var sources = Sources(sourceFolder);
        var staging = Directory.CreateTempSubdirectory("glimmer-scripts-");
        try
        {
            var flat = Path.Combine(staging.FullName, LuaUpdateManager.ScriptFolderName);
            Directory.CreateDirectory(flat);
            foreach (var (name, path) in sources) File.WriteAllBytes(Path.Combine(flat, name), LuaEncryption.Conversion(File.ReadAllBytes(path)));
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(zipPath))!);
            var temporary = zipPath + ".tmp";
            if (!ZipManager.Zip([flat], temporary)) throw new IOException($"{zipPath}: the package could not be written");
            File.Move(temporary, zipPath, true);
            PackageSignature.SignFile(zipPath, privatePem);
            return sources.Count;
        }
        finally
        {
            staging.Delete(true);
        }
    }

    /// <summary>The script files by their flat name, in name order.</summary>
    public static SortedDictionary<string, string> Sources(string sourceFolder)
    {
        var found = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(sourceFolder, "*", SearchOption.AllDirectories))
        {
            if (!file.EndsWith(".lua", StringComparison.Ordinal) && !file.EndsWith(".proto", StringComparison.Ordinal)) continue;
            var name = Path.GetFileName(file);
            if (found.TryGetValue(name, out var other))
                throw new InvalidDataException($"{file}: shares the file name {name} with {other}; module names resolve by their last part");
            found[name] = file;
        }
        if (found.Count == 0) throw new InvalidDataException($"{sourceFolder}: no .lua or .proto files to pack");
        return found;
    }
}
