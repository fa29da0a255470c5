using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace Glimmerfen.Server.Content;

/// <summary>
/// Where a path really is, every symbolic link on the way followed: a link inside the content folder may
/// point anywhere (a data folder, the master key), so only the real location decides what is served.
/// </summary>
internal static class ContainedPath
{
    private const int MaxLinks = 40;

    /// <summary>The real location of the path, or null when a link on the way is broken or loops.</summary>
    public static string? Resolve(string path) => Resolve(path, 0);

    /// <summary>Whether the path's real location lies inside the folder (given by its real location).</summary>
    public static bool IsInside(string realFolder, string path) =>
        Resolve(path) is { } real && real.StartsWith(realFolder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static string? Resolve(string path, int links)
    {
        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full)!;
        foreach (var part in full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            if (new FileInfo(next).LinkTarget is { } target)
            {
                // current is already real, so a relative target and its ".." read correctly against it.
                if (links >= MaxLinks || Resolve(Path.GetFullPath(target, current), links + 1) is not { } real)
                    return null;
                next = real;
            }
            current = next;
        }
        return current;
    }
}

/// <summary>Files of one folder of the content, found only where their real location is inside the content.</summary>
internal sealed class ContainedFileProvider(string folder, string realContentRoot) : IFileProvider, IDisposable
{
    private readonly PhysicalFileProvider files = new(folder);

    public IFileInfo GetFileInfo(string subpath)
    {
        var file = files.GetFileInfo(subpath);
        return file.Exists && file.PhysicalPath is { } path && ContainedPath.IsInside(realContentRoot, path) ? file : new NotFoundFileInfo(subpath);
    }

    // Folders are never listed, and the files are read anew on each request.
    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;
    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    public void Dispose() => files.Dispose();
}
