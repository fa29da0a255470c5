#nullable enable
using ICSharpCode.SharpZipLib.Zip;

namespace Glimmerfen.Game.Update;

/// <summary>
/// A patch between two full bundle sets: the files of the newer set that are new or differ from the older one,
/// under the folder entry "AssetBundle/", signed like the script packages. A patch never deletes: files the newer
/// set dropped stay installed.
/// </summary>
public static class BundlePatchBuilder
{
    /// <summary>The patch file name leading from version <paramref name="from"/> to the chain entry named <paramref name="name"/>.</summary>
    public static string FileName(string from, string name) => "AssetBundle." + from + "_" + name + ".zip";

    /// <summary>Writes the signed patch; returns the paths inside it (below "AssetBundle/") that changed or were added.</summary>
    /// <exception cref="InvalidDataException">A set is not a readable zip, holds no "AssetBundle/" files, or nothing changed.</exception>
    public static IReadOnlyList<string> Build(string fromZip, string toZip, string patchZip, string privatePem)
    {
        var before = Files(fromZip);
        var after = Files(toZip);
        var changed = after.Where(pair => !before.TryGetValue(pair.Key, out var old) || !old.AsSpan().SequenceEqual(pair.Value))
            .Select(pair => pair.Key).Order(StringComparer.Ordinal).ToList();
        if (changed.Count == 0) throw new InvalidDataException($"{toZip}: nothing differs from {fromZip}; no patch to make");
        var staging = Directory.CreateTempSubdirectory("glimmer-patch-");
        try
        {
            foreach (var path in changed)
            {
                var target = Path.Combine(staging.FullName, path);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.WriteAllBytes(target, after[path]);
            }
            BundleSetBuilder.WriteZip(Path.Combine(staging.FullName, AssetBundleUpdateManager.FolderName), patchZip);
            PackageSignature.SignFile(patchZip, privatePem);
            return changed;
        }
        finally
        {
            staging.Delete(true);
        }
    }

    /// <summary>The files of a set zip below "AssetBundle/", by entry name.</summary>
    private static Dictionary<string, byte[]> Files(string zipPath)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        try
        {
            using var zip = new ZipFile(zipPath);
            foreach (ZipEntry entry in zip)
            {
                if (!entry.IsFile) continue;
                var name = entry.Name.TrimStart('/');
                if (!name.StartsWith(AssetBundleUpdateManager.FolderName + "/", StringComparison.Ordinal) || name.Contains("..", StringComparison.Ordinal)) continue;
                using var stream = zip.GetInputStream(entry);
                var buffer = new MemoryStream();
                stream.CopyTo(buffer);
                files[name] = buffer.ToArray();
            }
        }
        catch (Exception ex) when (ex is ZipException or IOException)
        {
            throw new InvalidDataException($"{zipPath}: not a readable bundle set ({ex.Message})");
        }
        if (files.Count == 0) throw new InvalidDataException($"{zipPath}: holds no files under {AssetBundleUpdateManager.FolderName}/");
        return files;
    }
}
