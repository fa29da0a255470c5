using System.IO.Compression;
using System.Security.Cryptography;
using Glimmerfen.Engine;

namespace Glimmerfen.Game.Framework;

// Files and folders. Errors reach the caller, except in CopyDirectory and FileInZipCount.
// GetFilesCount and FileInZipCount are also called from the background unzip thread.
public static partial class CommonUtils
{
    /// <summary>S: the packaged folder, ending in "/".</summary>
    public static string GetStreamingAssetsPath() => Constant.StreamingAssetPath;

    /// <summary>P: the persistent folder, ending in "/".</summary>
    public static string GetPersistentDataPath() => Constant.PersistentDataPath;

    public static bool CheckDirectory(string path) => Directory.Exists(path);

    public static bool ChecFile(string path) => File.Exists(path);

    /// <summary>Files in the folder and all its sub-folders, ".meta" files aside; -1 when it is no folder.</summary>
    public static int GetFilesCount(string path)
    {
        if (!Directory.Exists(path)) return -1;
        int count = 0;
        foreach (var file in Directory.EnumerateFiles(path, "*", SearchOption.AllDirectories))
            if (!file.EndsWith(".meta", StringComparison.Ordinal)) count++;
        Log.Info("FilesCount =" + count);
        return count;
    }

    /// <summary>Entries of the zip file; 0 when it cannot be opened as a zip.</summary>
    public static int FileInZipCount(string path)
    {
        try
        {
            using var zip = ZipFile.OpenRead(path);
            return zip.Entries.Count;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return 0;
        }
    }

    /// <summary>The file and the MD5 of its bytes.</summary>
    public static TempIncremental BuildFileMd5(string filename)
    {
        using var stream = new FileStream(filename, FileMode.Open, FileAccess.Read, FileShare.Read);
        return new TempIncremental { FullName = filename, MD5 = FormatMD5(MD5.HashData(stream)) };
    }

    /// <summary>The bytes as lower-case hex, two digits each, no separators.</summary>
    public static string FormatMD5(byte[] bytes) => Convert.ToHexStringLower(bytes);

    /// <summary>Replaces the file's text (UTF-8) in one step, so a crash never leaves it half-written.</summary>
    public static void FileWrite(string path, string contents) => AtomicFile.WriteAllText(path, contents);

    /// <summary>
    /// Copies the folder's files and sub-folders into <paramref name="targetPath"/> (created when
    /// missing), overwriting files. An error is logged and ends the copy; it does not reach the caller.
    /// </summary>
    public static void CopyDirectory(string srcPath, string targetPath)
    {
        try
        {
            Directory.CreateDirectory(targetPath);
            CopyEntries(srcPath, targetPath);
        }
        catch (Exception ex)
        {
            GameLog.LogError(ex.Message, "CommonUtils", Constant.User_Tamsel);
        }
    }

    private static void CopyEntries(string srcPath, string targetPath)
    {
        foreach (var entry in new DirectoryInfo(srcPath).EnumerateFileSystemInfos())
        {
            var target = targetPath.TrimEnd('/', '\\') + "/" + entry.Name;
            if (entry is DirectoryInfo folder)
            {
                Directory.CreateDirectory(target);
                CopyEntries(folder.FullName, target);
            }
            else
            {
                AtomicFile.Copy(entry.FullName, target);
            }
        }
    }

    /// <summary>Deletes the folder when it exists; a folder that is not empty raises an <see cref="IOException"/>.</summary>
    public static void DeletDirectory(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, false);
    }

    /// <summary>Empties the folder: its files and sub-folders go, the folder itself stays.</summary>
    public static void DispDirs(string dir)
    {
        var folder = new DirectoryInfo(dir);
        foreach (var file in folder.EnumerateFiles()) file.Delete();
        foreach (var sub in folder.EnumerateDirectories())
        {
            // A linked folder is unlinked, never emptied: its contents live outside this folder.
            if (sub.LinkTarget == null) DispDirs(sub.FullName);
            sub.Delete();
        }
    }
}
