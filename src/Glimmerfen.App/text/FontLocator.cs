namespace Glimmerfen.App.Text;

/// <summary>A font file on disk and the face inside it to use.</summary>
public sealed record FontSource(string Path, int Face);

/// <summary>Finds a system font that covers Simplified Chinese as well as Latin letters and digits.</summary>
public static class FontLocator
{
    public const string DebianPackage = "fonts-wqy-microhei";

    /// <summary>In order of preference; face 2 of Noto Sans CJK is its Simplified Chinese one.</summary>
    public static readonly IReadOnlyList<FontSource> Candidates =
    [
        new("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", 0),
        new("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2),
    ];

    public static FontSource Find() => Find(Candidates);

    public static FontSource Find(IEnumerable<FontSource> candidates)
    {
        var list = candidates.ToList();
        foreach (var c in list)
            if (File.Exists(c.Path)) return c;
        throw new FileNotFoundException(
            $"no Chinese font found (looked for {string.Join(", ", list.Select(c => c.Path))}); " +
            $"install the Debian package {DebianPackage} (apt-get install {DebianPackage})");
    }
}
