/*
 * Checks unpacking and zipping by ZipManager against well-formed, hostile, damaged and
 * password-protected archives. Most archives are built in memory with RawZip, which writes entry
 * names unaltered, and unpacked into a temporary folder. Each unpack is judged by its returned
 * result, by the files on disk and by a CountingCallback, which must see one final report. The
 * background variant reports through the main thread instead, so its test has to step frames. File
 * system calls spell out System.IO.File because the static import of RawZip brings in its own File
 * method.
 */
#nullable enable
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Framework;
using Glimmerfen.Game.Update;
using ICSharpCode.SharpZipLib.Zip;
using static Glimmerfen.Game.Tests.Update.RawZip;

namespace Glimmerfen.Game.Tests.Update;

[Collection(SharedStateGroup.Name)]
public sealed class ZipManagerTests
{
    /// <summary>
    /// Limits small enough for tiny archives to cross one at a time. Nine entries exceed the 8
    /// allowed; 80 KiB of stored random bytes exceed the 64 KiB total without any compression; 32
    /// KiB of zeros stay under that total but shrink to far less than a fiftieth. Crossing a limit
    /// makes the unpack fail, whereas an entry that would land outside the output is skipped and
    /// the result stays true.
    /// </summary>
    private static readonly UnzipLimits Small = new(MaxTotalBytes: 64 << 10, MaxEntries: 8, MaxRatio: 50, RatioFloorBytes: 4 << 10);

    /// <summary>A zip, the files it must leave in the output folder (and nothing else), the files counted, the result.</summary>
    public static TheoryData<string, byte[], string[], int, bool> Cases => new()
    {
        { "folder entry and file", Make(Folder("LuaScripts/"), File("LuaScripts/main.lua")), ["LuaScripts/main.lua"], 1, true },
        { "meta files skipped", Make(Folder("LuaScripts/"), File("LuaScripts/a.meta"), File("LuaScripts/b.lua")), ["LuaScripts/b.lua"], 1, true },
        { "missing folder entry", Make(File("LuaScripts/main.lua")), [], 0, false },
        { "climbing out", Make(File("../x"), File("ok.lua")), ["ok.lua"], 1, true },
        { "climbing out inside", Make(Folder("a/"), File("a/../../x")), [], 0, true },
        { "absolute path", Make(Folder("tmp/"), File("/tmp/glimmer-absolute-x")), [], 0, true },
        { "backslashes climbing out", Make(File("..\\x"), File("a\\..\\..\\y")), [], 0, true },
        { "drive letter", Make(File("C:/x")), [], 0, true },
        { "symbolic link", Make(new Entry("link", System.Text.Encoding.UTF8.GetBytes("/etc/passwd"), Symlink: true)), [], 0, true },
        { "too many entries", Make(Enumerable.Range(0, 9).Select(i => File($"f{i}.lua")).ToArray()), [], 0, false },
        { "too many bytes", Make(new Entry("big.bin", RandomBytes(80 << 10), Method: CompressionMethod.Stored)), [], 0, false },
        { "compression bomb", Make(new Entry("bomb.bin", new byte[32 << 10])), [], 0, false },
        { "UTF-8 names", Make(Folder("脚本/"), File("脚本/主.lua")), ["脚本/主.lua"], 1, true },
    };

    /// <summary>
    /// The counted number covers files actually written: folder entries, skipped ".meta" files and
    /// rejected names add nothing. The case name serves as the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void UnpackingWritesOnlyWhatBelongsInsideAndReportsOnce(string name, byte[] zip, string[] expected, int written, bool result)
    {
        using var temp = new TempFolder();
        var output = temp.Sub("out");
        var cb = new CountingCallback();

        Assert.Equal(result, ZipManager.UnzipFile(zip, output, null, cb, Small));

        Assert.True(cb.Finished.SequenceEqual([result]), name);
        Assert.Equal(written, cb.Written);
        // Lists the whole temporary folder rather than just the output, so a file that climbed out
        // would appear as "../x" and break the comparison. Sorting makes the order independent of
        // the file system.
        var files = Directory.EnumerateFiles(temp.Path, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(output, f).Replace('\\', '/')).Order(StringComparer.Ordinal);
        Assert.Equal(expected, files);
        // This target lies outside the temporary folder, so the listing above could not reveal it.
        Assert.False(System.IO.File.Exists("/tmp/glimmer-absolute-x"));
    }

    /// <summary>
    /// Each damaged archive goes through both the file and the byte array overload. Both must
    /// return false, report false once and log one error, rather than throw.
    /// </summary>
    [Fact]
    public void TruncatedCorruptAndEmptyZipsFailOnceWithTheLibrarysError()
    {
        using var temp = new TempFolder();
        var whole = Make(Folder("LuaScripts/"), File("LuaScripts/main.lua", new string('a', 4000)));
        var stored = Make(new Entry("a.bin", RandomBytes(200), Method: CompressionMethod.Stored));
        // A local header takes 30 bytes and is followed by the name, so index 30 + 5 + 100 = 135
        // falls well inside the 200 stored bytes. Inverting that byte leaves the structure
        // readable and only the checksum wrong.
        var flippedData = stored.Select((b, i) => i == 30 + "a.bin".Length + 100 ? (byte)~b : b).ToArray();
        // The first name is the local header's; its extra field's length stands just before it, the data just after both.
        int name = whole.AsSpan().IndexOf("LuaScripts/main.lua"u8);
        // Skips the 19 characters of the name and the extra field, then one more byte to hit the
        // second byte of the deflate stream. The extra field's length is read because the writer
        // may add one, and a fixed offset would then damage the wrong place.
        int deflated = name + "LuaScripts/main.lua".Length + BitConverter.ToUInt16(whole, name - 2) + 1;
        var flippedDeflate = whole.Select((b, i) => i == deflated ? (byte)~b : b).ToArray();
        // In order: cut in half, bytes 41 to 79 overwritten, a changed stored byte, a changed
        // deflate byte, and an empty archive.
        byte[][] broken = [whole[..(whole.Length / 2)], whole.Select((b, i) => i is > 40 and < 80 ? (byte)0x55 : b).ToArray(), flippedData, flippedDeflate, []];
        for (int n = 0; n < broken.Length; n++)
        {
            var bytes = broken[n];
            var file = temp.Sub("broken.zip");
            System.IO.File.WriteAllBytes(file, bytes);
            var fromFile = new CountingCallback();
            var fromBytes = new CountingCallback();
            // A fresh capture per archive keeps the count at two, one entry for each overload.
            using var log = new LogCapture("[ZipUtility.UnzipFile]: ");

            Assert.False(ZipManager.UnzipFile(file, temp.Sub("out"), null, fromFile), $"zip {n} from its file");
            Assert.False(ZipManager.UnzipFile(bytes, temp.Sub("out"), null, fromBytes), $"zip {n} from its bytes");

            Assert.Equal([false], fromFile.Finished);
            Assert.Equal([false], fromBytes.Finished);
            Assert.Equal(2, log.Entries.Count);
        }
    }

    /// <summary>
    /// The stream overload differs from the other two: three bytes that are no zip raise an
    /// exception, and the callback hears nothing. Callers passing a stream must handle that
    /// themselves.
    /// </summary>
    [Fact]
    public void AStreamThatCannotBeReadRaisesToTheCallerWithoutReporting()
    {
        using var temp = new TempFolder();
        var cb = new CountingCallback();

        Assert.ThrowsAny<Exception>(() => ZipManager.UnzipFile(new MemoryStream([1, 2, 3]), temp.Sub("out"), null, cb));

        Assert.Empty(cb.Finished);
    }

    [Fact]
    public void LinksPlantedInTheOutputAreNotFollowed()
    {
        using var temp = new TempFolder();
        using var outside = new TempFolder();
        var output = temp.Sub("out");
        Directory.CreateDirectory(output);
        // One link replaces a folder the archive wants to fill, the other a file it wants to
        // write. Following either would create or change something in the outside folder.
        Directory.CreateSymbolicLink(Path.Combine(output, "LuaScripts"), outside.Path);
        var target = outside.Write("target.lua", "outside");
        System.IO.File.CreateSymbolicLink(Path.Combine(output, "a.lua"), target);

        ZipManager.UnzipFile(Make(Folder("LuaScripts/"), File("LuaScripts/main.lua"), File("a.lua", "inside")), output, null, new CountingCallback());

        // The unpack's own result is left open; what counts is that the outside folder still holds
        // its one file with the old text.
        Assert.Equal([target], Directory.EnumerateFileSystemEntries(outside.Path));
        Assert.Equal("outside", System.IO.File.ReadAllText(target));
    }

    [Fact]
    public void ZippingAFolderYieldsItsFolderEntryAndItsFilesAndUnpacksToTheSameFiles()
    {
        using var temp = new TempFolder();
        temp.Write("Scripts/a.lua", "return 1");
        var zip = temp.Sub("s.zip");

        Assert.True(ZipManager.Zip([temp.Sub("Scripts")], zip));

        // The folder entry must precede its file, because unpacking fails for a file whose folder
        // has no entry. The reader is closed before the archive is opened again.
        using (var read = new ICSharpCode.SharpZipLib.Zip.ZipFile(zip))
            Assert.Equal(["Scripts/", "Scripts/a.lua"], read.Cast<ZipEntry>().Select(e => e.Name));
        Assert.True(ZipManager.UnzipFile(zip, temp.Sub("out")));
        Assert.Equal("return 1", System.IO.File.ReadAllText(temp.Sub("out/Scripts/a.lua")));
        Assert.False(ZipManager.Zip([temp.Sub("missing")], zip));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABackgroundUnpackReportsOnTheMainThreadAndOnlySuccessClearsTheUnzipFlag(bool good)
    {
        using var game = new Framework.Services.ServicesHarness();
        _ = MainThreadDispatcher.Instance;
        using var temp = new TempFolder();
        var zip = temp.Sub("LuaScripts.zip");
        // The failing case uses an empty file, which is not a readable zip.
        System.IO.File.WriteAllBytes(zip, good ? Make(Folder("LuaScripts/"), File("LuaScripts/a.lua"), File("LuaScripts/b.lua")) : []);
        int mainThread = Environment.CurrentManagedThreadId, posts = 0, successes = 0, failures = 0;
        var handler = new UnzipAsyncCallbackHandler
        {
            OnPostUnzipHandler = () => { Assert.Equal(mainThread, Environment.CurrentManagedThreadId); posts++; },
            UnZipSuccessHandler = () => successes++,
            UnZipFailHandler = () => failures++,
        };

        ZipManager.UnzipFileAsync(new UnZipAsyncData { filePathName = zip, outputPath = temp.Sub("out"), unzipCallback = handler }, 2);
        // The flag is already 1 when the call returns, before any frame has run, so a run broken
        // off midway leaves it set.
        Assert.Equal(1, game.Context.Prefs.GetInt("Unzip"));
        game.FramesUntil(() => successes + failures > 0);
        // Extra frames after the first final report would expose a second one.
        for (int i = 0; i < 3; i++) game.Frame();

        // Success expects two posts for three entries, since the folder entry is not counted. A
        // failure keeps the flag at 1.
        Assert.Equal((good ? 1 : 0, good ? 0 : 1, good ? 2 : 0), (successes, failures, posts));
        Assert.Equal(good ? 0 : 1, game.Context.Prefs.GetInt("Unzip"));
    }

    [Fact]
    public void APasswordProtectedZipUnpacksWithItsPasswordAndFailsOnceWithAnother()
    {
        using var temp = new TempFolder();
        temp.Write("Scripts/a.lua", "return 1");
        var zip = temp.Sub("s.zip");
        Assert.True(ZipManager.Zip([temp.Sub("Scripts")], zip, "secret"));
        var wrong = new CountingCallback();

        // The two attempts use separate folders, so the text read at the end can only come from
        // the right password.
        Assert.False(ZipManager.UnzipFile(zip, temp.Sub("wrong"), "guess", wrong));
        Assert.True(ZipManager.UnzipFile(zip, temp.Sub("out"), "secret"));

        Assert.Equal([false], wrong.Finished);
        Assert.Equal("return 1", System.IO.File.ReadAllText(temp.Sub("out/Scripts/a.lua")));
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The fixed seed yields the same bytes on every run, which keeps the damaged archives
        // reproducible.
        new Random(7).NextBytes(bytes);
        return bytes;
    }
}
