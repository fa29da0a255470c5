/*
 * Feeds made-up Linux smaps text to WorkingSetTrim.Trimmable and checks which mappings come back
 * as regions, with their address range and resident bytes. Mapping builds one entry of that text,
 * and the table pairs a header line with the expected verdict. The last test calls
 * WorkingSetTrim.Run on the test process itself.
 */
using Glimmerfen.App.Host;

namespace Glimmerfen.App.Tests.Host;

public class WorkingSetTrimTests
{
    /// <summary>
    /// Size is fixed at 2048 kB because the table's ranges span 0x200000 bytes. A nonzero
    /// anonymousKb gives the mapping private copies.
    /// </summary>
    private static string Mapping(string header, int rssKb, int anonymousKb) =>
        $"{header}\nSize:               2048 kB\nRss:                {rssKb} kB\nPss:                {rssKb} kB\nAnonymous:          {anonymousKb} kB\nVmFlags: rd ex mr mw me\n";

    public static TheoryData<string, bool> Mappings => new()
    {
        { "7f0000000000-7f0000200000 r-xp 00000000 08:01 1234                       /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", true },
        // The runtime maps managed assemblies itself and may re-protect their sections: never those.
        { "7f0000000000-7f0000200000 r--p 00000000 08:01 1234                       /usr/share/dotnet/System.Private.CoreLib.dll", false },
        { "7f0000000000-7f0000200000 r-xp 00000000 08:01 1234                       /usr/share/dotnet/shared/libcoreclr.so", true },
        { "7f0000000000-7f0000200000 r--s 00000000 08:01 1234                       /usr/share/dotnet/System.Linq.dll", true },
        // Written then made read-only (relocations): its private copies must never be dropped.
        { "7f0000000000-7f0000200000 r--p 00000000 08:01 1234                       /usr/lib/libc.so.6 relro", false },
        { "7f0000000000-7f0000200000 rw-p 00000000 08:01 1234                       /usr/lib/libc.so.6", false },
        { "7f0000000000-7f0000200000 r-xs 00000000 00:01 99                         /memfd:doublemapper (deleted)", false },
        { "7f0000000000-7f0000200000 r--s 00000000 00:01 98                         /SYSV00000000", false },
        { "7f0000000000-7f0000200000 r-xp 00000000 08:01 77                         /tmp/old.so (deleted)", false },
        { "7f0000000000-7f0000200000 r--p 00000000 00:00 0 ", false },
        { "7ffd00000000-7ffd00002000 r-xp 00000000 00:00 0                          [vdso]", false },
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void OnlyCleanReadOnlyFileMappingsAreTrimmed(string header, bool trimmed)
    {
        // " relro" is a marker of this table, not smaps syntax: it is cut off (6 characters)
        // before parsing and turned into 64 kB of anonymous memory.
        bool relro = header.EndsWith(" relro", StringComparison.Ordinal);
        var smaps = Mapping(relro ? header[..^6] : header, 512, relro ? 64 : 0);
        var regions = WorkingSetTrim.Trimmable(smaps).ToList();
        Assert.Equal(trimmed, regions.Count == 1);
        // Rss is given in kB but a region counts bytes, so 512 kB must come back as 524288.
        if (trimmed) Assert.Equal(new WorkingSetTrim.Region(0x7f0000000000, 0x7f0000200000, 512 * 1024), regions[0]);
    }

    [Fact]
    public void MappingsWithNothingResidentAreLeftAndEachMappingIsJudgedAlone()
    {
        // The first entry has nothing resident and the second is wholly anonymous (8 of 8 kB), so
        // only the third is returned, with its own 16 kB and not a sum over neighbours.
        var smaps = Mapping("7f0000000000-7f0000200000 r-xp 00000000 08:01 1 /usr/lib/a.so", 0, 0)
            + Mapping("7f0000200000-7f0000400000 r--p 00000000 08:01 1 /usr/lib/a.so", 8, 8)
            + Mapping("7f0000400000-7f0000600000 r-xp 00000000 08:01 2 /usr/lib/b.so", 16, 0);
        Assert.Equal([new WorkingSetTrim.Region(0x7f0000400000, 0x7f0000600000, 16 * 1024)], WorkingSetTrim.Trimmable(smaps));
    }

    [Fact]
    public void TrimmingThisProcessKeepsItRunning()
    {
        // Elsewhere than on Linux the test passes without calling Run.
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(WorkingSetTrim.Run() >= 0);
        // Code trimmed away comes back on use.
        Assert.Equal("42", 42.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
