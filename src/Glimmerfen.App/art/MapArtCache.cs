#nullable enable
using System.Reflection;

namespace Glimmerfen.App.Art;

/// <summary>
/// Painted map artworks (and the sprite set's pictures) on disk, so one that scrolled far out of view or was not drawn
/// for a while (and left memory) comes back by a read instead of a repaint. Files are keyed by the build, since a new
/// build may paint differently; each is written whole under a temporary name and then renamed, so a reader never sees
/// half a file.
/// </summary>
public sealed class MapArtCache
{
    private readonly string folder;

    public MapArtCache(string folder) => this.folder = folder;

    /// <summary>Folders of other builds untouched for this long are removed when a build opens its cache.</summary>
    private static readonly TimeSpan OtherBuildsKept = TimeSpan.FromDays(7);

    /// <summary>The cache of this build's map artworks in the player's cache folder.</summary>
    public static MapArtCache ForThisBuild() => OfThisBuild("map-art");

    /// <summary>The cache of the sprite set's pictures (mip chains) of this build, beside the map's.</summary>
    public static MapArtCache SpritesOfThisBuild() => OfThisBuild("sprite-art");

    private static MapArtCache OfThisBuild(string kind)
    {
        string kindFolder = Path.Combine(CacheRoot(), "glimmerfen", kind);
        string build = typeof(MapArtCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        PruneOtherBuilds(kindFolder, build, DateTime.UtcNow - OtherBuildsKept);
        return new(Path.Combine(kindFolder, build));
    }

    /// <summary>
    /// The player's own cache folder, never one that other users can write to: a link planted in a shared
    /// temporary folder could make the game write its pictures over a file of the player's.
    /// </summary>
    private static string CacheRoot()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : Path.Combine(home, ".cache");
    }

    /// <summary>Removes the folders of other builds not written since <paramref name="before"/>: each build leaves tens of megabytes.</summary>
    public static void PruneOtherBuilds(string kindFolder, string build, DateTime before)
    {
        try
        {
            foreach (var other in new DirectoryInfo(kindFolder).EnumerateDirectories())
                if (other.Name != build && other.LastWriteTimeUtc < before) other.Delete(recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that is missing, in use or not ours is left; the cache works without the pruning.
        }
    }

    private string PathOf(string name) => Path.Combine(folder, name + ".rgba");

    /// <summary>Whether the picture is on disk with exactly <paramref name="length"/> bytes.</summary>
    public bool Holds(string name, long length)
    {
        var info = new FileInfo(PathOf(name));
        return info.Exists && info.Length == length;
    }

    /// <summary>Writes the picture; false (and nothing left behind) when the folder cannot take it.</summary>
    public bool TryStore(string name, ReadOnlySpan<byte> pixels)
    {
        string temporary = PathOf(name) + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".part";
        try
        {
            // Only the player may read or plant files here.
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            using (var file = File.Create(temporary)) file.Write(pixels);
            File.Move(temporary, PathOf(name), overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Reads the picture into <paramref name="into"/>; false when it is missing, of another size or unreadable.</summary>
    public bool TryRead(string name, Span<byte> into)
    {
        try
        {
            using var handle = File.OpenHandle(PathOf(name));
            if (RandomAccess.GetLength(handle) != into.Length) return false;
            int done = 0;
            while (done < into.Length)
            {
                int read = RandomAccess.Read(handle, into[done..], done);
                if (read <= 0) return false;
                done += read;
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
