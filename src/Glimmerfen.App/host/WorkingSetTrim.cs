using System.Globalization;
using System.Runtime.InteropServices;

namespace Glimmerfen.App.Host;

/// <summary>
/// Hands back the pages of read-only file mappings (the code and constants of the libraries and assemblies) that
/// this process touched once and may not need again: start-up runs a lot of code once (the GL driver's shader
/// compiler, the runtime's loaders, the server's start), and its pages would stay counted in the resident set for
/// good. The pages stay in the system's file cache, so one needed again comes back by a minor fault. Touched are
/// read-only shared mappings (which cannot hold private copies) and the read-only segments of native libraries
/// (the system loader maps them with their final rights; the ones it wrote, relocations, hold private copies that
/// keep them out), only where no page is a private copy, so no content can change. The private sections of
/// managed assemblies are left alone: the runtime maps those itself and may re-protect them while loading.
/// </summary>
public static partial class WorkingSetTrim
{
    private const int DontNeed = 4;   // MADV_DONTNEED

    /// <summary>A mapping of /proc/PID/smaps that may be trimmed.</summary>
    public readonly record struct Region(ulong Start, ulong End, long ResidentBytes);

    /// <summary>Trims this process; the bytes that were resident in the trimmed mappings. Linux only, else 0.</summary>
    public static long Run()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        string smaps;
        try { smaps = File.ReadAllText("/proc/self/smaps"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
        long trimmed = 0;
        foreach (var region in Trimmable(smaps))
        {
            try
            {
                if (madvise((nint)region.Start, (nuint)(region.End - region.Start), DontNeed) == 0) trimmed += region.ResidentBytes;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return trimmed; }
        }
        return trimmed;
    }

    /// <summary>
    /// The mappings of a smaps text that are files (not deleted), shared or of a native library, not writable, with
    /// pages resident and none of them anonymous (a relocated read-only section holds private copies: never those).
    /// </summary>
    public static IEnumerable<Region> Trimmable(string smaps)
    {
        ulong start = 0, end = 0;
        bool candidate = false;
        long rss = 0, anonymous = -1;
        foreach (var raw in smaps.Split('\n'))
        {
            var line = raw.TrimEnd();
            if (IsHeader(line, out var s, out var e, out var perms, out var path))
            {
                if (candidate && rss > 0 && anonymous == 0) yield return new Region(start, end, rss);
                start = s;
                end = e;
                // A shared read-only mapping (perms "r--s") can hold no private copy at all.
                candidate = perms.Length >= 4 && perms[1] != 'w' && path.StartsWith('/') && (perms[3] == 's' || IsNativeLibrary(path))
                    && !path.StartsWith("/memfd:", StringComparison.Ordinal) && !path.StartsWith("/SYSV", StringComparison.Ordinal)
                    && !path.EndsWith("(deleted)", StringComparison.Ordinal);
                rss = 0;
                anonymous = -1;
                continue;
            }
            if (line.StartsWith("Rss:", StringComparison.Ordinal)) rss = Kilobytes(line) * 1024;
            else if (line.StartsWith("Anonymous:", StringComparison.Ordinal)) anonymous = Kilobytes(line);
        }
        if (candidate && rss > 0 && anonymous == 0) yield return new Region(start, end, rss);
    }

    /// <summary>"libLLVM.so.1", "libcoreclr.so": a shared object the system loader mapped.</summary>
    private static bool IsNativeLibrary(string path)
    {
        var name = Path.GetFileName(path);
        return name.EndsWith(".so", StringComparison.Ordinal) || name.Contains(".so.", StringComparison.Ordinal);
    }

    private static bool IsHeader(string line, out ulong start, out ulong end, out string perms, out string path)
    {
        start = end = 0;
        perms = path = "";
        int dash = line.IndexOf('-');
        int space = line.IndexOf(' ');
        if (dash <= 0 || space <= dash) return false;
        if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out start)) return false;
        if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out end)) return false;
        // start-end perms offset dev inode [path]
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 5) return false;
        perms = fields[1];
        path = fields.Length == 6 ? fields[5].Trim() : "";
        return true;
    }

    private static long Kilobytes(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb : 0;
    }

    [LibraryImport("libc", EntryPoint = "madvise", SetLastError = true)]
    private static partial int madvise(nint address, nuint length, int advice);
}
