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

    /// <summary>The cache of this build under the machine's temporary folder.</summary>
    public static MapArtCache ForThisBuild() => OfThisBuild("glimmerfen-map-art");

    /// <summary>The cache of the sprite set's pictures (mip chains) of this build, beside the map's.</summary>
    public static MapArtCache SpritesOfThisBuild() => OfThisBuild("glimmerfen-sprite-art");

    private static MapArtCache OfThisBuild(string kind) =>
        new(Path.Combine(Path.GetTempPath(), kind, typeof(MapArtCache).Assembly.ManifestModule.ModuleVersionId.ToString("N")));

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
            Directory.CreateDirectory(folder);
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
