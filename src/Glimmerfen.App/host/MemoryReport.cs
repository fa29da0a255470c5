using System.Diagnostics;
using System.Globalization;

namespace Glimmerfen.App.Host;

/// <summary>
/// When asked to (the memory benchmark asks), the window prints where its memory goes about once a second on
/// stderr: one line "memory: rss_mb=… anon_mb=… file_mb=… shmem_mb=… managed_mb=… gc_committed_mb=… textures_mb=… font_mb=…".
/// managed_mb is the managed heap after the last collection; textures_mb and font_mb what the GL holds for the
/// sprites and the glyph atlas (the software renderer keeps it in the process).
/// </summary>
public sealed class MemoryReport
{
    public const string Variable = "GLIMMER_REPORT_MEMORY";
    public const string Prefix = "memory: ";

    private readonly bool enabled = Environment.GetEnvironmentVariable(Variable) == "1";
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan next = TimeSpan.FromSeconds(1);

    public void AfterFrame(Func<long> textureBytes, long fontBytes)
    {
        if (!enabled || clock.Elapsed < next) return;
        next = clock.Elapsed + TimeSpan.FromSeconds(1);
        Console.Error.WriteLine(Line(ProcessMemory.Read(Environment.ProcessId), GC.GetGCMemoryInfo(), textureBytes(), fontBytes));
    }

    public static string Line(ProcessMemory? process, GCMemoryInfo gc, long textureBytes, long fontBytes)
    {
        static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);
        var p = process ?? default;
        return $"{Prefix}rss_mb={Mb(p.Resident)} anon_mb={Mb(p.Anonymous)} file_mb={Mb(p.File)} shmem_mb={Mb(p.Shared)} "
            + $"managed_mb={Mb(gc.HeapSizeBytes)} gc_committed_mb={Mb(gc.TotalCommittedBytes)} textures_mb={Mb(textureBytes)} font_mb={Mb(fontBytes)}";
    }

    /// <summary>The value of one field of a report line; null when the line is no report or lacks it.</summary>
    public static double? Field(string line, string name)
    {
        if (!line.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        foreach (var part in line[Prefix.Length..].Split(' '))
            if (part.StartsWith(name + "=", StringComparison.Ordinal)
                && double.TryParse(part.AsSpan(name.Length + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        return null;
    }
}
