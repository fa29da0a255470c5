/*
 * Runs the CommonUtils file helpers on real files: counting, digests, text writing, tree copies
 * and deletion. Each test works in its own TempFolder, where Write creates a file along with its
 * parent folders and Sub only builds a path. Failure is checked as closely as success, because the
 * helpers differ in it: some throw, the counting ones return -1 or 0, and CopyDirectory writes an
 * error to the log.
 */
using System.IO.Compression;
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Tests.Framework;

public sealed class CommonUtilsFilesTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void GetFilesCountCountsNestedFilesButNotMetaFiles()
    {
        temp.Write("a.txt");
        temp.Write("a.txt.meta");
        temp.Write("scripts/main.lua");
        temp.Write("scripts/deep/util.lua");
        temp.Write("scripts/deep.meta");
        Directory.CreateDirectory(temp.Sub("empty"));
        using var log = new LogCapture("FilesCount =");

        // The three are a.txt, main.lua and util.lua; the two .meta files and the empty folder add
        // nothing.
        Assert.Equal(3, CommonUtils.GetFilesCount(temp.Path));
        Assert.Contains(log.Entries, e => e.Message == "FilesCount =3");
    }

    [Fact]
    public void GetFilesCountOfAFileOrAMissingFolderIsMinusOne()
    {
        var zip = temp.Write("LuaScripts.zip");

        // A path to a file is treated like a missing folder, and -1 cannot be mistaken for a
        // count.
        Assert.Equal(-1, CommonUtils.GetFilesCount(zip));
        Assert.Equal(-1, CommonUtils.GetFilesCount(temp.Sub("missing")));
    }

    [Fact]
    public void FileInZipCountCountsEntriesAndIsZeroForAnythingElse()
    {
        var zipPath = temp.Sub("bundle.zip");
        // The block closes the archive before it is counted, because a zip's central directory is
        // only written on dispose.
        using (var zip = ZipFile.Open(zipPath, ZipArchiveMode.Create))
        {
            zip.CreateEntry("a.txt");
            // A name ending in a slash is a folder entry. It counts like the others, so the result
            // is 3 although the zip holds two files.
            zip.CreateEntry("dir/");
            zip.CreateEntry("dir/b.txt");
        }

        Assert.Equal(3, CommonUtils.FileInZipCount(zipPath));
        // Text that is no zip, a missing file and a folder all give 0 instead of an exception.
        Assert.Equal(0, CommonUtils.FileInZipCount(temp.Write("fake.zip", "not a zip")));
        Assert.Equal(0, CommonUtils.FileInZipCount(temp.Sub("missing.zip")));
        Assert.Equal(0, CommonUtils.FileInZipCount(temp.Path));
    }

    [Fact]
    public void BuildFileMd5DigestsTheFileBytes()
    {
        var file = temp.Write("abc.txt", "abc");

        var digest = CommonUtils.BuildFileMd5(file);

        Assert.Equal(file, digest.FullName);
        // This is MD5's well-known digest of the three bytes of "abc", in lower case. The next
        // line has the one for no bytes at all, so an empty file still gets a digest.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", digest.MD5);
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", CommonUtils.BuildFileMd5(temp.Write("empty", "")).MD5);
    }

    [Fact]
    public void BuildFileMd5OfAMissingFileThrows() =>
        Assert.Throws<FileNotFoundException>(() => CommonUtils.BuildFileMd5(temp.Sub("missing")));

    [Fact]
    public void FileWriteReplacesTheTextAndLeavesNoTemporaryFile()
    {
        // The old text takes 24 bytes and the new one 20 in UTF-8, so writing over it without
        // cutting the file would leave a tail.
        var file = temp.Write("LuaSourceVersion.json", "old and much longer text");

        CommonUtils.FileWrite(file, "{\"Version\":3} 红包");

        Assert.Equal("{\"Version\":3} 红包", File.ReadAllText(file));
        // The target must be the only file left in the folder, so anything written on the way has
        // to be gone.
        Assert.Equal([file], Directory.GetFiles(temp.Path));
    }

    [Fact]
    public void FileWriteIntoAMissingFolderThrowsAndCreatesNothing()
    {
        // Parent folders are not created on the way, so a caller has to make them first.
        Assert.Throws<DirectoryNotFoundException>(() => CommonUtils.FileWrite(temp.Sub("missing/file.json"), "x"));
        Assert.Empty(Directory.GetFileSystemEntries(temp.Path));
    }

    [Fact]
    public void CopyDirectoryCopiesTheTreeAndOverwritesFiles()
    {
        temp.Write("src/main.lua", "new main");
        temp.Write("src/views/home.lua", "home");
        Directory.CreateDirectory(temp.Sub("src/empty"));
        // main.lua exists on both sides and must be replaced, while keep.txt exists only in the
        // target and must stay: the copy merges into the target and does not mirror the source.
        temp.Write("dst/main.lua", "old main");
        temp.Write("dst/keep.txt", "kept");

        CommonUtils.CopyDirectory(temp.Sub("src"), temp.Sub("dst"));

        Assert.Equal("new main", File.ReadAllText(temp.Sub("dst/main.lua")));
        Assert.Equal("home", File.ReadAllText(temp.Sub("dst/views/home.lua")));
        Assert.True(Directory.Exists(temp.Sub("dst/empty")));
        Assert.Equal("kept", File.ReadAllText(temp.Sub("dst/keep.txt")));
    }

    [Fact]
    public void CopyDirectoryCreatesAMissingTarget()
    {
        temp.Write("src/a/b.txt", "b");

        // Neither "new" nor "new/target" exists yet, so each missing level of the target path has
        // to be created.
        CommonUtils.CopyDirectory(temp.Sub("src"), temp.Sub("new/target"));

        Assert.Equal("b", File.ReadAllText(temp.Sub("new/target/a/b.txt")));
    }

    [Fact]
    public void CopyDirectoryLogsAnErrorInsteadOfThrowing()
    {
        // The unique name also serves as the log filter, so errors logged by other tests are not
        // counted here.
        var missing = temp.Sub("missing-" + Guid.NewGuid().ToString("N"));
        using var log = new LogCapture(Path.GetFileName(missing));

        CommonUtils.CopyDirectory(missing, temp.Sub("dst"));

        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.StartsWith("User=tamsel,Class=CommonUtils,content=", entry.Message);
    }

    [Fact]
    public void DeletDirectoryDeletesOnlyAnEmptyFolder()
    {
        Directory.CreateDirectory(temp.Sub("empty"));
        temp.Write("full/a.txt");

        CommonUtils.DeletDirectory(temp.Sub("empty"));
        // A folder that does not exist is passed over without an error.
        CommonUtils.DeletDirectory(temp.Sub("never-there"));

        Assert.False(Directory.Exists(temp.Sub("empty")));
        // A folder with content throws and keeps its files; DispDirs is the call that clears one.
        Assert.Throws<IOException>(() => CommonUtils.DeletDirectory(temp.Sub("full")));
        Assert.True(File.Exists(temp.Sub("full/a.txt")));
    }

    [Fact]
    public void DispDirsEmptiesTheFolderButKeepsIt()
    {
        temp.Write("LuaScripts.zip");
        temp.Write("LuaScripts/main.lua");
        temp.Write("AssetBundle/ui/deep/home.ab");
        // Together with the nested files this needs a deletion that goes down several levels and
        // also removes folders without files.
        Directory.CreateDirectory(temp.Sub("AssetBundle/empty"));

        CommonUtils.DispDirs(temp.Path);

        Assert.True(Directory.Exists(temp.Path));
        Assert.Empty(Directory.GetFileSystemEntries(temp.Path));
    }

    [Fact]
    public void DispDirsUnlinksALinkedFolderWithoutEmptyingItsTarget()
    {
        using var outside = new TempFolder();
        var precious = outside.Write("precious.txt", "keep me");
        Directory.CreateDirectory(temp.Sub("data"));
        try
        {
            // The link sits inside the folder to be emptied and points outside it. Following it
            // would delete precious.txt, so only the link itself may go.
            Directory.CreateSymbolicLink(temp.Sub("data/link"), outside.Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return; // this system does not allow links here
        }

        CommonUtils.DispDirs(temp.Sub("data"));

        Assert.Empty(Directory.GetFileSystemEntries(temp.Sub("data")));
        Assert.Equal("keep me", File.ReadAllText(precious));
    }

    /// <summary>
    /// DeletDirectory accepts a missing folder, but this one throws.
    /// </summary>
    [Fact]
    public void DispDirsOfAMissingFolderThrows() =>
        Assert.Throws<DirectoryNotFoundException>(() => CommonUtils.DispDirs(temp.Sub("missing")));

    [Fact]
    public void CheckDirectoryAndChecFileTellFoldersFromFiles()
    {
        var file = temp.Write("f.txt");

        // An existing path of the other kind gives false, so each check looks at the kind and not
        // only at whether something is there.
        Assert.True(CommonUtils.CheckDirectory(temp.Path));
        Assert.False(CommonUtils.CheckDirectory(file));
        Assert.True(CommonUtils.ChecFile(file));
        Assert.False(CommonUtils.ChecFile(temp.Path));
    }
}
