/*
 * Checks how a process's memory figures are parsed from Linux status text into bytes, and how a
 * report line is written and read back by field name.
 */
using Glimmerfen.App.Host;

namespace Glimmerfen.App.Tests.Host;

public class MemoryFiguresTests
{
    [Fact]
    public void StatusGivesTheResidentSetAndItsParts()
    {
        // Figures stand in kB behind tabs and padding; the expected values are those numbers times
        // 1024.
        const string status = "Name:\tdotnet\nVmPeak:\t 9999 kB\nVmRSS:\t  182000 kB\nRssAnon:\t  125000 kB\nRssFile:\t   34000 kB\nRssShmem:\t   23000 kB\nThreads:\t49\n";
        Assert.Equal(new ProcessMemory(182000L * 1024, 125000L * 1024, 34000L * 1024, 23000L * 1024), ProcessMemory.Parse(status));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Name:\tzombie\nState:\tZ (zombie)\n")]
    [InlineData("VmRSS:\tlots kB\n")]
    public void StatusWithoutAResidentSetGivesNothing(string status) => Assert.Null(ProcessMemory.Parse(status));

    [Fact]
    public void ThisProcessHasAResidentSet()
    {
        if (!OperatingSystem.IsLinux()) return;
        var own = ProcessMemory.Read(Environment.ProcessId);
        Assert.NotNull(own);
        Assert.True(own.Value.Resident >= own.Value.Anonymous);
    }

    [Fact]
    public void AReportLineReadsBackFieldByField()
    {
        // Shifting left by 20 turns megabytes into bytes, so 200L << 20 must read back as 200.0.
        var line = MemoryReport.Line(new ProcessMemory(200L << 20, 100L << 20, 60L << 20, 40L << 20), GC.GetGCMemoryInfo(), 24L << 20, 5L << 20);
        Assert.Equal(200.0, MemoryReport.Field(line, "rss_mb"));
        Assert.Equal(100.0, MemoryReport.Field(line, "anon_mb"));
        Assert.Equal(24.0, MemoryReport.Field(line, "textures_mb"));
        Assert.Equal(5.0, MemoryReport.Field(line, "font_mb"));
        Assert.NotNull(MemoryReport.Field(line, "managed_mb"));
        // Only a whole name matches: mb ends rss_mb, yet finds nothing.
        Assert.Null(MemoryReport.Field(line, "mb"));
        // This startup line gives nothing, though it holds rss_mb=3.
        Assert.Null(MemoryReport.Field("startup.boot_ms: 800 rss_mb=3", "rss_mb"));
    }
}
