#nullable enable
using System.Text;
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using ICSharpCode.SharpZipLib;
using ICSharpCode.SharpZipLib.Zip;
using SharpZip = ICSharpCode.SharpZipLib.Zip;

namespace Glimmerfen.Game.Update;

/// <summary>
/// Moves content packages: fetches a zip into a local file, unpacks zips (in the background while the loading
/// screen counts the written files, or synchronously) and builds zips from files and folders. Unpacking writes
/// only below its output folder and stops a zip that costs more than its <see cref="UnzipLimits"/>.
/// </summary>
public static partial class ZipManager
{
    private const int BlockSize = 1024;
    private const string UnzipLog = "[ZipUtility.UnzipFile]: ";

    /// <summary>Entry names are UTF-8 whether or not an entry carries the flag.</summary>
    private static readonly StringCodec Utf8Names = StringCodec.FromEncoding(Encoding.UTF8);

    // ---- Unpacking ---------------------------------------------------------------------------------

    /// <summary>
    /// Unpacks <paramref name="data"/>'s zip on a thread of its own; "Unzip" is 1 until a success handler runs.
    /// Call on the main thread: the callback and the thread capture the game's queue there.
    /// </summary>
    public static void UnzipFileAsync(UnZipAsyncData data, int Count, UnzipLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        Log.Info("***Start Async UnZip***");
        PlayerPrefs.SetInt(PrefsKeyType.Unzip.ToString(), 1);
        Log.Info(data.filePathName + "############" + data.outputPath);
        AsyncLoad.Instance?.AsyncLoadStart(LoadingType.Type_Unzip, Count);
        Thread? thread = null;
        thread = new Thread(() =>
        {
            try { UnzipInBackground(data, limits); }
            finally { Unpacking.TryRemove(thread!, out _); }
        }) { IsBackground = true, Name = "unzip " + Path.GetFileName(data.filePathName) };
        Unpacking[thread] = string.IsNullOrEmpty(data.outputPath) ? "" : Path.GetFullPath(data.outputPath);
        thread.Start();
    }

    /// <summary>The background unpacks under way, with the folder each writes into.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Thread, string> Unpacking = new();

    /// <summary>
    /// Waits until no background unpack writes into <paramref name="folder"/> or below it (before the folder is removed,
    /// say); false when one still does after <paramref name="limit"/>.
    /// </summary>
    public static bool WaitForUnpacksInto(string folder, TimeSpan limit)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var deadline = DateTime.UtcNow + limit;
        foreach (var (thread, output) in Unpacking)
        {
            bool below = output == root || output.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
            var left = deadline - DateTime.UtcNow;
            if (below && !thread.Join(left > TimeSpan.Zero ? left : TimeSpan.Zero)) return false;
        }
        return true;
    }

    private static void UnzipInBackground(UnZipAsyncData data, UnzipLimits? limits)
    {
        var cb = data.unzipCallback ?? new UnzipCallback();
        if (string.IsNullOrEmpty(data.filePathName) || string.IsNullOrEmpty(data.outputPath))
        {
            cb.OnFinished(false);
            return;
        }
        try
        {
            using var stream = OpenZip(data.filePathName);
            UnzipFile(stream, data.outputPath, data.password, cb, limits);
        }
        catch (Exception ex) when (IsUnpackFault(ex))
        {
            Log.Error(UnzipLog + data.filePathName + " " + ex.Message);
            cb.OnFinished(false);
        }
    }

    /// <summary>Unpacks the zip file; every fault ends as one <see cref="UnzipCallback.OnFinished"/>(false).</summary>
    public static bool UnzipFile(string filePathName, string outputPath, string? password = null, UnzipCallback? cb = null, UnzipLimits? limits = null)
    {
        cb ??= new UnzipCallback();
        Log.Info(filePathName + "*****" + outputPath);
        if (string.IsNullOrEmpty(filePathName) || string.IsNullOrEmpty(outputPath))
        {
            cb.OnFinished(false);
            return false;
        }
        try
        {
            using var stream = OpenZip(filePathName);
            return UnzipFile(stream, outputPath, password, cb, limits);
        }
        catch (Exception ex) when (IsUnpackFault(ex))
        {
            Log.Error(UnzipLog + filePathName + " " + ex.Message);
            cb.OnFinished(false);
            return false;
        }
    }

    /// <summary>Unpacks zip bytes; every fault ends as one <see cref="UnzipCallback.OnFinished"/>(false).</summary>
    public static bool UnzipFile(byte[]? fileBytes, string outputPath, string? password = null, UnzipCallback? cb = null, UnzipLimits? limits = null)
    {
        cb ??= new UnzipCallback();
        if (fileBytes == null || string.IsNullOrEmpty(outputPath))
        {
            cb.OnFinished(false);
            return false;
        }
        try
        {
            return UnzipFile(new MemoryStream(fileBytes, writable: false), outputPath, password, cb, limits);
        }
        catch (Exception ex) when (IsUnpackFault(ex))
        {
            Log.Error(UnzipLog + ex.Message);
            cb.OnFinished(false);
            return false;
        }
    }

    /// <summary>
    /// Unpacks a zip stream into <paramref name="outputPath"/>. A write fault or a zip over its limits reports
    /// false; a zip that cannot be read raises its error to the caller without reporting.
    /// </summary>
    public static bool UnzipFile(Stream? inputStream, string outputPath, string? password = null, UnzipCallback? cb = null, UnzipLimits? limits = null)
    {
        cb ??= new UnzipCallback();
        limits ??= UnzipLimits.Default;
        if (inputStream == null || string.IsNullOrEmpty(outputPath))
        {
            cb.OnFinished(false);
            return false;
        }
        Directory.CreateDirectory(outputPath);
        var root = Path.GetFullPath(outputPath);
        if (!inputStream.CanSeek)
        {
            var copy = new MemoryStream();
            inputStream.CopyTo(copy);
            copy.Position = 0;
            inputStream = copy;
        }
        // The library reads an empty stream as a zip without entries; for a package that is a failed download.
        if (inputStream.Length == 0) throw new ZipException("the zip is empty (0 bytes)");
        using var zip = new SharpZip.ZipFile(inputStream, leaveOpen: true, Utf8Names);
        if (!string.IsNullOrEmpty(password)) zip.Password = password;
        if (zip.Count > limits.MaxEntries)
            return Refuse(cb, $"{zip.Count} entries, more than the {limits.MaxEntries} an unpack may hold");
        var budget = new UnpackBudget(limits);
        var buffer = new byte[BlockSize];
        var plainFolders = new HashSet<string>(StringComparer.Ordinal);
        foreach (ZipEntry entry in zip)
        {
            if (string.IsNullOrEmpty(entry.Name) || !cb.OnPreUnzip(entry)) continue;
            var target = TargetOf(root, entry, plainFolders);
            if (target == null) continue;
            if (entry.IsDirectory)
            {
                if (!TryWrite(cb, target, () => Directory.CreateDirectory(target))) return false;
                continue;
            }
            if (target.EndsWith(".meta", StringComparison.Ordinal)) continue;
            if (budget.Problem(entry) is { } declared) return Refuse(cb, entry.Name + ": " + declared);
            var existing = new FileInfo(target);
            if (existing.Exists && existing.Attributes.HasFlag(FileAttributes.ReparsePoint))
            {
                Log.Warning($"{UnzipLog}{entry.Name} skipped: the file there is a link");
                continue;
            }
            string? over = null;
            bool written = TryWrite(cb, target, () =>
            {
                using var input = OpenEntry(zip, inputStream, entry);
                // A new file needs no truncation: one system call less per file of a fresh unpack.
                using var output = new FileStream(target, existing.Exists ? FileMode.Create : FileMode.CreateNew, FileAccess.Write, FileShare.None, 16 * 1024);
                over = Copy(input, output, buffer, entry, budget);
            });
            if (!written) return false;
            if (over != null)
            {
                File.Delete(target);
                return Refuse(cb, entry.Name + ": " + over);
            }
            cb.OnPostUnzip(entry);
        }
        cb.OnFinished(true);
        return true;
    }

    /// <summary>
    /// Where an entry goes, or null (logged) for an entry that must not be written at all: a link, a rooted name, a
    /// drive, a ".." part ("\" counts as a separator), or a way through a link planted in the output folder.
    /// </summary>
    private static string? TargetOf(string root, ZipEntry entry, HashSet<string> plainFolders)
    {
        var name = entry.Name;
        string? problem = null;
        if (IsSymbolicLink(entry)) problem = "it is a symbolic link";
        else if (!SafePath.IsSafe(name)) problem = "it would land outside the output folder";
        if (problem == null)
        {
            var target = SafePath.Combine(root, name);
            if (LeavesThroughLink(root, target, plainFolders)) problem = "a folder on its way is a link out of the output folder";
            else return target;
        }
        Log.Warning($"{UnzipLog}{name} skipped: {problem}");
        return null;
    }

    /// <summary>The zip library seeks for every entry it reads: a large buffer keeps that off the disk.</summary>
    private static FileStream OpenZip(string path) => new(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 20);

    private static bool IsSymbolicLink(ZipEntry entry) =>
        entry.HostSystem == (int)HostSystemID.Unix && ((entry.ExternalFileAttributes >> 16) & 0xF000) == 0xA000;

    /// <summary>
    /// Whether a folder between the root and the target is a link (one planted there earlier could point anywhere).
    /// Folders found plain are remembered for the rest of the unpack; the target itself is checked as it is opened.
    /// </summary>
    private static bool LeavesThroughLink(string root, string target, HashSet<string> plainFolders)
    {
        var rootLength = root.TrimEnd('/').Length;
        for (var folder = Path.GetDirectoryName(target.TrimEnd('/')); folder != null && folder.Length > rootLength; folder = Path.GetDirectoryName(folder))
        {
            if (plainFolders.Contains(folder)) break;
            var info = new DirectoryInfo(folder);
            if (info.Exists && info.Attributes.HasFlag(FileAttributes.ReparsePoint)) return true;
            if (info.Exists) plainFolders.Add(folder);
        }
        return false;
    }

    private static string? Copy(Stream input, Stream output, byte[] buffer, ZipEntry entry, UnpackBudget budget)
    {
        long written = 0;
        int read;
        while ((read = ReadBlock(input, buffer)) > 0)
        {
            written += read;
            if (budget.Take(read, written, entry) is { } problem) return problem;
            output.Write(buffer, 0, read);
        }
        return null;
    }

    /// <summary>Reading the entry's data failing means the zip is broken: that is a read fault, not a write fault.</summary>
    private static int ReadBlock(Stream input, byte[] buffer)
    {
        try
        {
            return input.Read(buffer, 0, buffer.Length);
        }
        catch (Exception ex) when (ex is not ZipException && IsUnpackFault(ex))
        {
            throw new ZipException(ex.Message, ex);
        }
    }

    private static bool TryWrite(UnzipCallback cb, string target, Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(UnzipLog + target + " " + ex.Message);
            cb.OnFinished(false);
            return false;
        }
    }

    private static bool Refuse(UnzipCallback cb, string why)
    {
        Log.Error(UnzipLog + "refused: " + why);
        cb.OnFinished(false);
        return false;
    }

    /// <summary>The faults that end an unpack with a log line instead of reaching the game.</summary>
    private static bool IsUnpackFault(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or ZipException or SharpZipBaseException or InvalidDataException
            or ArgumentException or NotSupportedException or IndexOutOfRangeException or InvalidOperationException;

    /// <summary>What is left of an unpack's allowance.</summary>
    private sealed class UnpackBudget(UnzipLimits limits)
    {
        private long total;

        /// <summary>A problem with what the entry declares, before anything of it is written.</summary>
        public string? Problem(ZipEntry entry)
        {
            if (entry.Size > limits.MaxTotalBytes - total)
                return $"declares {entry.Size} bytes, past the {limits.MaxTotalBytes} bytes an unpack may write";
            return null;
        }

        /// <summary>Counts bytes as they are written; the declared sizes may lie.</summary>
        public string? Take(int bytes, long entryWritten, ZipEntry entry)
        {
            total += bytes;
            if (total > limits.MaxTotalBytes) return $"past the {limits.MaxTotalBytes} bytes an unpack may write";
            if (entryWritten > limits.RatioFloorBytes && entryWritten > limits.MaxRatio * Math.Max(1, entry.CompressedSize))
                return $"grows more than {limits.MaxRatio}-fold over its {entry.CompressedSize} compressed bytes";
            return null;
        }
    }
}
