namespace Glimmerfen.Game.Framework;

/// <summary>
/// Joins a root folder with a relative path that came from outside (zip entries, patch names from
/// the web configuration, script arguments) so that the result can never leave the root.
/// </summary>
public static class SafePath
{
    private static readonly char[] Separators = ['/', '\\'];

    /// <summary>
    /// The absolute path of <paramref name="relativePath"/> under <paramref name="root"/>.
    /// Throws <see cref="ArgumentException"/> for an empty or rooted path, a ".." part, a drive or
    /// stream marker (":") or a NUL character.
    /// </summary>
    public static string Combine(string root, string relativePath)
    {
        if (string.IsNullOrEmpty(root)) throw new ArgumentException("The root folder is missing.", nameof(root));
        var problem = Problem(relativePath);
        if (problem != null) throw new ArgumentException($"Unsafe path '{relativePath}': {problem}.", nameof(relativePath));

        var fullRoot = Path.GetFullPath(root).TrimEnd(Separators);
        var full = Path.GetFullPath(Path.Combine(fullRoot, relativePath.Replace('\\', '/')));
        // The checks above already exclude every escape; this is the last word if a platform rule was missed.
        if (!IsInside(fullRoot, full))
            throw new ArgumentException($"Unsafe path '{relativePath}': it leaves '{fullRoot}'.", nameof(relativePath));
        return full;
    }

    /// <summary>Whether <paramref name="relativePath"/> may be joined to a root.</summary>
    public static bool IsSafe(string relativePath) => Problem(relativePath) == null;

    /// <summary>Whether the absolute <paramref name="path"/> is <paramref name="root"/> or lies below it.</summary>
    public static bool IsInside(string root, string path)
    {
        var fullRoot = Path.GetFullPath(root).TrimEnd(Separators);
        var full = Path.GetFullPath(path).TrimEnd(Separators);
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? StringComparison.OrdinalIgnoreCase
            : StringComparison.Ordinal;
        if (string.Equals(full, fullRoot, comparison)) return true;
        return full.StartsWith(fullRoot + Path.DirectorySeparatorChar, comparison)
            || full.StartsWith(fullRoot + Path.AltDirectorySeparatorChar, comparison);
    }

    private static string Problem(string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath)) return "it is empty";
        if (relativePath.Contains('\0')) return "it holds a NUL character";
        if (relativePath[0] == '/' || relativePath[0] == '\\' || Path.IsPathRooted(relativePath)) return "it is rooted";
        if (relativePath.Contains(':')) return "it names a drive or stream";
        foreach (var part in relativePath.Split(Separators))
            if (part == "..") return "it climbs out with \"..\"";
        return null;
    }
}
