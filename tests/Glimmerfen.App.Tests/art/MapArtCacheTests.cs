/*
 * Checks the on-disk picture cache against a real temp folder: storing and reading back, refusing
 * what does not fit, and pruning the folders of other builds. xUnit makes a new instance for each
 * test, so every test starts with an empty folder and Dispose removes it afterwards.
 */
using Glimmerfen.App.Art;

namespace Glimmerfen.App.Tests.Art;

public sealed class MapArtCacheTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("glimmer-map-art-test-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void AStoredPictureReadsBackWhole()
    {
        var cache = new MapArtCache(Path.Combine(folder, "build"));
        var pixels = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray();
        Assert.False(cache.Holds("map_3", pixels.Length));
        Assert.True(cache.TryStore("map_3", pixels));
        Assert.True(cache.Holds("map_3", pixels.Length));
        var back = new byte[pixels.Length];
        Assert.True(cache.TryRead("map_3", back));
        Assert.Equal(pixels, back);
        // Exactly one file may remain, so a store must not leave a working copy beside it.
        Assert.Equal(["map_3.rgba"], Directory.GetFiles(Path.Combine(folder, "build")).Select(Path.GetFileName));
    }

    [Fact]
    public void APictureOfAnotherSizeOrMissingIsNotRead()
    {
        var cache = new MapArtCache(folder);
        Assert.True(cache.TryStore("map_1", new byte[100]));
        Assert.False(cache.Holds("map_1", 200));
        Assert.False(cache.TryRead("map_1", new byte[200]));
        Assert.False(cache.TryRead("map_2", new byte[100]));
    }

    [Fact]
    public void AFolderThatCannotBeMadeRefusesAndLeavesNothing()
    {
        // A plain file stands where the parent folder should be, so the cache folder cannot be
        // created; the store must report false and not throw.
        var file = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(file, "x");
        var cache = new MapArtCache(Path.Combine(file, "build"));
        Assert.False(cache.TryStore("map_1", new byte[16]));
        Assert.False(cache.Holds("map_1", 16));
        Assert.Equal([file], Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void OpeningABuildsCacheRemovesOnlyOtherBuildsLongUnwritten()
    {
        var stale = Directory.CreateDirectory(Path.Combine(folder, "old-build"));
        File.WriteAllText(Path.Combine(stale.FullName, "map_1.rgba"), "x");
        // Set after the file is written, because adding an entry can refresh the folder's time and
        // hide its age.
        stale.LastWriteTimeUtc = DateTime.UtcNow.AddDays(-30);
        var recent = Directory.CreateDirectory(Path.Combine(folder, "other-build"));
        var mine = Directory.CreateDirectory(Path.Combine(folder, "this-build"));
        // As old as the stale build, so only its name can save it from the prune.
        mine.LastWriteTimeUtc = DateTime.UtcNow.AddDays(-30);

        MapArtCache.PruneOtherBuilds(folder, "this-build", DateTime.UtcNow.AddDays(-7));

        Assert.Equal(["other-build", "this-build"], Directory.GetDirectories(folder).Select(Path.GetFileName).Order());
        Assert.True(recent.Exists);
        // A missing root must pass without an exception.
        MapArtCache.PruneOtherBuilds(Path.Combine(folder, "missing"), "this-build", DateTime.UtcNow);
    }
}
