/*
 * Builds a zip by walking the given paths and appending an entry per folder and file to one
 * ZipOutputStream. Zip removes the old output and reports the end, ZipAll opens the stream and
 * passes it down, and ZipDirectory calls ZipFile for files and itself for sub-folders, handing on
 * the path inside the zip. The callback may decline an entry before it is written, which counts as
 * success, not failure.
 */
#nullable enable
using Glimmerfen.Engine;
using ICSharpCode.SharpZipLib.Zip;

namespace Glimmerfen.Game.Update;

// Building zips from files and folders (content tooling). Each file is read whole into memory.
public static partial class ZipManager
{
    public const int DeflateLevel = 6;

    /// <summary>Zips the files and folders into <paramref name="outputPathName"/> (replaced); false when a path is neither or a part fails.</summary>
    public static bool Zip(string[]? fileOrDirectoryArray, string outputPathName, string? password = null, ZipCallback? cb = null)
    {
        if (!string.IsNullOrEmpty(outputPathName) && File.Exists(outputPathName)) File.Delete(outputPathName);
        // A null list or an empty output name gives false before a file is created, and the
        // callback still gets its OnFinished.
        bool result = fileOrDirectoryArray != null && !string.IsNullOrEmpty(outputPathName) && ZipAll(fileOrDirectoryArray, outputPathName, password, cb);
        cb?.OnFinished(result);
        return result;
    }

    private static bool ZipAll(string[] paths, string outputPathName, string? password, ZipCallback? cb)
    {
        using var stream = new ZipOutputStream(File.Create(outputPathName), Utf8Names);
        stream.SetLevel(DeflateLevel);
        if (!string.IsNullOrEmpty(password)) stream.Password = password;
        foreach (var path in paths)
        {
            // A path that is neither a folder nor a file fails File.Exists, which ends the run
            // without visiting the later paths.
            bool ok = Directory.Exists(path) ? ZipDirectory(path.Replace('\\', '/'), "", stream, cb)
                : File.Exists(path) && ZipFile(path, "", stream, cb);
            if (!ok) return false;
        }
        // Finish writes the zip's central directory, so it has to come after the last entry.
        stream.Finish();
        return true;
    }

    /// <summary>Writes the folder's entry, its files, then its sub-folders, under <paramref name="parentRelPath"/>.</summary>
    public static bool ZipDirectory(string path, string parentRelPath, ZipOutputStream stream, ZipCallback? cb = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        try
        {
            // GetFileName returns "" for a path that ends in a separator, so "art/ui/" is trimmed
            // first to give "ui".
            var folderName = Path.GetFileName(path.TrimEnd('/', '\\'));
            // The trailing slash is what marks an entry as a folder: with parent "ui", the folder
            // "icons" becomes "ui/icons/".
            var entry = new ZipEntry(Path.Combine(parentRelPath, folderName + "/").Replace('\\', '/')) { DateTime = DateTime.Now, Size = 0, IsUnicodeText = true };
            // Declining a folder leaves out all that is below it too, because its contents are not
            // listed.
            if (cb != null && !cb.OnPreZip(entry)) return true;
            stream.PutNextEntry(entry);
            stream.CloseEntry();
            var inner = Path.Combine(parentRelPath, folderName);
            // The file system promises no order, so ordinal sorting keeps the entry order the same
            // for the same tree.
            foreach (var file in Directory.GetFiles(path).Order(StringComparer.Ordinal)) ZipFile(file, inner, stream, cb);
            foreach (var folder in Directory.GetDirectories(path).Order(StringComparer.Ordinal))
                if (!ZipDirectory(folder, inner, stream, cb)) return false;
            cb?.OnPostZip(entry);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ZipException)
        {
            Log.Error("[ZipUtility.ZipDirectory]: " + ex.Message);
            return false;
        }
    }

    /// <summary>Writes one file as the entry parentRelPath + "/" + its name.</summary>
    public static bool ZipFile(string filePathName, string parentRelPath, ZipOutputStream stream, ZipCallback? cb = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        try
        {
            var entry = new ZipEntry((parentRelPath + "/" + Path.GetFileName(filePathName)).Replace('\\', '/')) { DateTime = DateTime.Now, IsUnicodeText = true };
            if (cb != null && !cb.OnPreZip(entry)) return true;
            // Read before PutNextEntry, so that an unreadable file leaves no half-written entry
            // behind and the size is known when the entry is opened.
            var bytes = File.ReadAllBytes(filePathName);
            entry.Size = bytes.Length;
            stream.PutNextEntry(entry);
            stream.Write(bytes, 0, bytes.Length);
            stream.CloseEntry();
            cb?.OnPostZip(entry);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ZipException)
        {
            Log.Error("[ZipUtility.ZipFile]: " + ex.Message);
            return false;
        }
    }
}
