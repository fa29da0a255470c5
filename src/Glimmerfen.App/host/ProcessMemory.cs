using System.Globalization;

namespace Glimmerfen.App.Host;

/// <summary>The resident memory of a process as the operating system counts it (/proc/PID/status on Linux), in bytes.</summary>
public readonly record struct ProcessMemory(long Resident, long Anonymous, long File, long Shared)
{
    /// <summary>The figures of a running process; null when it is gone or the system keeps no such file.</summary>
    public static ProcessMemory? Read(int pid)
    {
        string text;
        try { text = System.IO.File.ReadAllText($"/proc/{pid}/status"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        return Parse(text);
    }

    /// <summary>Reads the VmRSS, RssAnon, RssFile and RssShmem lines (kB) of a status file; null without VmRSS.</summary>
    public static ProcessMemory? Parse(string status)
    {
        long rss = -1, anon = 0, file = 0, shmem = 0;
        foreach (var line in status.Split('\n'))
        {
            int colon = line.IndexOf(':');
            if (colon < 0) continue;
            var key = line[..colon];
            if (key is not ("VmRSS" or "RssAnon" or "RssFile" or "RssShmem")) continue;
            var value = line[(colon + 1)..].Trim();
            if (value.EndsWith(" kB", StringComparison.Ordinal)) value = value[..^3];
            if (!long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb)) continue;
            switch (key)
            {
                case "VmRSS": rss = kb * 1024; break;
                case "RssAnon": anon = kb * 1024; break;
                case "RssFile": file = kb * 1024; break;
                default: shmem = kb * 1024; break;
            }
        }
        return rss < 0 ? null : new ProcessMemory(rss, anon, file, shmem);
    }
}
