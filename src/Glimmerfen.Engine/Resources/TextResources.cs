namespace Glimmerfen.Engine;

/// <summary>
/// Packaged text resources addressed by path without extension ("Levels/12", "game_configuration"),
/// read from a content folder. The first existing file among the known extensions wins.
/// </summary>
public sealed class TextResources
{
    private static readonly string[] Extensions = [".json", ".txt", ".lua", ".bytes", ""];

    public string Root { get; }

    public TextResources(string root) => Root = Path.GetFullPath(root);

    /// <summary>The content folder shipped beside the executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The file behind a resource path, or null when none exists.</summary>
    public string? Resolve(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, path));
        // Resource paths never leave the content folder.
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        foreach (var ext in Extensions)
        {
            var candidate = full + ext;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The text of the resource, or null when it does not exist.</summary>
    public string? Load(string? path)
    {
        var file = Resolve(path);
        return file == null ? null : ReadText(file);
    }

    /// <summary>
    /// The file's text, read again only when its size or modification time has changed: every level start
    /// reads the same configuration, level and popup files, and the bot starts a level a thousand times.
    /// A file written moments ago is always read: file times are coarse, so a rewrite of the same size
    /// within the same tick would look unchanged.
    /// </summary>
    private static string ReadText(string file)
    {
        var info = new FileInfo(file);
        long length = info.Length;
        var written = info.LastWriteTimeUtc;
        bool settled = DateTime.UtcNow - written > FreshWrite;
        if (settled && readTexts.TryGetValue(file, out var known) && known.length == length && known.written == written) return known.text;
        var text = File.ReadAllText(file);
        if (settled) readTexts[file] = (length, written, text);
        return text;
    }

    private static readonly TimeSpan FreshWrite = TimeSpan.FromSeconds(2);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (long length, DateTime written, string text)> readTexts =
        new(StringComparer.Ordinal);
}
