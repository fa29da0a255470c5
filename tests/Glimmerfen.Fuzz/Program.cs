/*
 * Stress-tests the zip unpacker with generated archives, or hands over to the bundle fuzzer when
 * the first argument is "bundles". The static generators describe an archive as data: its entries,
 * an optional cut and a few overwritten bytes. For each sample, Bytes turns that description into
 * a zip, and UnpackOne unpacks it in a sandbox folder of its own and judges the result. Main
 * tallies the verdicts, removes the temporary root and prints the totals. The generators are
 * static fields that build on one another, so they must stay in this textual order.
 */
using System.Diagnostics;
using CsCheck;
using Glimmerfen.Game.Update;
using ICSharpCode.SharpZipLib.Core;
using ICSharpCode.SharpZipLib.Zip;

namespace Glimmerfen.Fuzz;

/// <summary>
/// Feeds the unpacker generated archives (or, with the word "bundles", the bundle reader generated bundles: BundleFuzz) (hostile names, links, sizes, broken bytes) and checks that every one
/// ends in exactly one report, never an escaped exception, and never a file outside the output folder.
/// </summary>
public static class Program
{
    /// <summary>
    /// Parts are joined with "/", so ".." and "a" become "../a", while an empty first part gives a
    /// rooted name such as "/a".
    /// </summary>
    private static readonly string[] NameParts = ["LuaScripts", "..", ".", "", "a", "b.lua", "x.meta", "C:", "\\", "/", "脚本", "%2e%2e", " ", "\0"];
    /// <summary>
    /// Kept small so generated archives can cross them: the total is 262,144 bytes, while one entry
    /// may carry 524,288 zeros, and up to 20 entries are drawn against a maximum of 16.
    /// </summary>
    private static readonly UnzipLimits Limits = new(MaxTotalBytes: 256 << 10, MaxEntries: 16, MaxRatio: 20, RatioFloorBytes: 8 << 10);

    /// <summary>
    /// Zeros is the number of zero bytes written after Data; a Folder entry gets neither.
    /// </summary>
    private sealed record FuzzEntry(string Name, byte[] Data, bool Folder, bool Symlink, bool Stored, int Zeros);

    /// <summary>
    /// Truncate is the length to keep, with -1 for no cut; each flip overwrites one byte at a
    /// position that Bytes wraps to the archive's length.
    /// </summary>
    private sealed record Archive(FuzzEntry[] Entries, int Truncate, (int At, byte Value)[] Flips);

    private static readonly Gen<string> Name = Gen.Int[1, 5].SelectMany(n => Gen.OneOf(NameParts).Array[n]).Select(parts => string.Join("/", parts));

    /// <summary>
    /// One entry in ten is a symlink (kind 0), and three of the six choices for zeros are 0, so
    /// about half the entries carry no padding.
    /// </summary>
    private static readonly Gen<FuzzEntry> Entry = Gen.Select(Name, Gen.Byte.Array[0, 64], Gen.Bool, Gen.Int[0, 9], Gen.Bool, Gen.OneOf(0, 0, 0, 1 << 10, 64 << 10, 512 << 10),
        (name, data, folder, kind, stored, zeros) => new FuzzEntry(folder ? name + "/" : name, data, folder, kind == 0, stored, zeros));

    /// <summary>Half the archives look like packages (a folder entry, then plain files in it), so many get far into the unpack.</summary>
    private static readonly Gen<FuzzEntry[]> PackageLike = Gen.Select(Gen.OneOf("a.lua", "b.lua", "c.meta", "d.proto", "主.lua").Array[0, 12], Gen.Byte.Array[0, 256],
        (names, data) => names.Select(n => new FuzzEntry("LuaScripts/" + n, data, false, false, false, 0)).Prepend(new FuzzEntry("LuaScripts/", [], true, false, false, 0)).ToArray());

    /// <summary>
    /// A package-like archive has one folder, up to 12 files and up to 3 arbitrary entries, 16 at
    /// most, which just meets MaxEntries. Three in four archives are not cut, and three in four
    /// have no flips.
    /// </summary>
    private static readonly Gen<Archive> Archives = Gen.Select(Gen.Frequency((1, Entry.Array[0, 20]), (1, PackageLike.SelectMany(p => Entry.Array[0, 3].Select(e => p.Concat(e).ToArray())))),
        Gen.Frequency((3, Gen.Const(-1)), (1, Gen.Int[0, 400])), Gen.Frequency((3, Gen.Const(Array.Empty<(int, byte)>())), (1, Gen.Select(Gen.Int[0, 2000], Gen.Byte).Array[1, 3])),
        (entries, truncate, flips) => new Archive(entries, truncate, flips));

    public static int Main(string[] args)
    {
        // "bundles [--count N]": the bundle reader instead of the unpacker.
        if (args.Length > 0 && args[0] == "bundles")
            return BundleFuzz.Run(args.Length == 3 && args[1] == "--count" && int.TryParse(args[2], out var inputs) ? inputs : 100_000, 1);
        int count = args.Length == 2 && args[0] == "--count" && int.TryParse(args[1], out var n) ? n : 100_000;
        var root = Directory.CreateTempSubdirectory("glimmer-fuzz-").FullName;
        long crashes = 0, refused = 0, unpacked = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            // CsCheck runs samples on several threads, hence the Interlocked counters. Returning
            // false marks a sample as failed, which makes Sample throw CsCheckException in the
            // end.
            Archives.Sample(archive =>
            {
                var outcome = UnpackOne(root, archive);
                if (outcome == null) Interlocked.Increment(ref crashes);
                else if (outcome.Value) Interlocked.Increment(ref unpacked);
                else Interlocked.Increment(ref refused);
                return outcome != null;
            }, iter: count);
        }
        catch (CsCheckException ex)
        {
            // The exception is only logged, so the totals still get printed; the exit code comes
            // from the crash counter.
            Console.Error.WriteLine("fuzz: " + ex.Message);
        }
        finally
        {
            Directory.Delete(root, true);
        }
        Console.WriteLine($"fuzz.unzip_archives: {unpacked + refused + crashes}");
        Console.WriteLine($"fuzz.unzip_unpacked: {unpacked}");
        Console.WriteLine($"fuzz.unzip_refused: {refused}");
        Console.WriteLine($"fuzz.unzip_crashes: {crashes}");
        Console.WriteLine($"fuzz.unzip_seconds: {clock.Elapsed.TotalSeconds:0.0}");
        return crashes == 0 ? 0 : 1;
    }

    /// <summary>True or false as reported; null for a crash: an escaped exception, not one report, or a file outside.</summary>
    private static bool? UnpackOne(string root, Archive archive)
    {
        // A unique folder per archive keeps parallel samples apart, so whatever appears beside
        // "out" came from this archive.
        var sandbox = Path.Combine(root, Guid.NewGuid().ToString("N"));
        var output = Path.Combine(sandbox, "out");
        Directory.CreateDirectory(sandbox);
        try
        {
            var reports = new List<bool>();
            var callback = new Recorder(reports);
            var bytes = Bytes(archive);
            try
            {
                ZipManager.UnzipFile(bytes, output, null, callback, Limits);
            }
            catch (Exception ex)
            {
                Console.Error.WriteLine($"crash: {ex}");
                return null;
            }
            // Only "out" is expected directly in the sandbox; an entry "../a" written as named
            // would show up here.
            var outside = Directory.EnumerateFileSystemEntries(sandbox).Where(e => Path.GetFileName(e) != "out").ToList();
            // The output folder may be missing, for example after a refusal, and enumerating a
            // missing folder would throw.
            var links = Directory.Exists(output) ? Directory.EnumerateFileSystemEntries(output, "*", SearchOption.AllDirectories).Where(e => new FileInfo(e).LinkTarget != null).ToList() : [];
            if (reports.Count != 1 || outside.Count > 0 || links.Count > 0)
            {
                Console.Error.WriteLine($"crash: {reports.Count} reports, outside [{string.Join(", ", outside)}], links [{string.Join(", ", links)}]");
                return null;
            }
            return reports[0];
        }
        finally
        {
            Directory.Delete(sandbox, true);
        }
    }

    /// <summary>
    /// Writes the zip, then applies the flips, then the cut. A flip can therefore fall in the part
    /// that is cut off afterwards.
    /// </summary>
    private static byte[] Bytes(Archive archive)
    {
        var buffer = new MemoryStream();
        // Disposing the zip stream writes the central directory, so the bytes are taken only after
        // this block.
        using (var zip = new ZipOutputStream(buffer) { IsStreamOwner = false, NameTransform = new RawNames() })
        {
            foreach (var e in archive.Entries)
            {
                var entry = new ZipEntry(e.Name) { IsUnicodeText = true, CompressionMethod = e.Stored ? CompressionMethod.Stored : CompressionMethod.Deflated };
                if (e.Symlink)
                {
                    // With a Unix host, the upper 16 bits of the attributes hold the file mode;
                    // 0xA1FF is octal 120777, a symlink with full permissions. The shifted value
                    // exceeds int.MaxValue, hence unchecked.
                    entry.HostSystem = (int)HostSystemID.Unix;
                    entry.ExternalFileAttributes = unchecked((int)(0xA1FFu << 16));
                }
                try
                {
                    zip.PutNextEntry(entry);
                    if (!e.Folder)
                    {
                        zip.Write(e.Data, 0, e.Data.Length);
                        // Long runs of zeros deflate to very little, which pushes an entry towards
                        // the ratio and total limits.
                        if (e.Zeros > 0) zip.Write(new byte[e.Zeros], 0, e.Zeros);
                    }
                    zip.CloseEntry();
                }
                catch (Exception)
                {
                    // The writer refuses some of what the generator makes (a stored entry of unknown size): leave it out.
                }
            }
        }
        var bytes = buffer.ToArray();
        // Position 2000 in an archive of 300 bytes wraps to 200.
        foreach (var (at, value) in archive.Flips)
            if (bytes.Length > 0) bytes[at % bytes.Length] = value;
        return archive.Truncate >= 0 && archive.Truncate < bytes.Length ? bytes[..archive.Truncate] : bytes;
    }

    /// <summary>Names as generated: the writer would otherwise drop roots and turn backslashes round.</summary>
    private sealed class RawNames : INameTransform
    {
        public string TransformDirectory(string name) => name;

        public string TransformFile(string name) => name;
    }

    /// <summary>
    /// Keeps every report instead of the last one, so a missing or repeated report shows in the
    /// list's count.
    /// </summary>
    private sealed class Recorder(List<bool> reports) : UnzipCallback
    {
        public override void OnFinished(bool result) => reports.Add(result);
    }
}
