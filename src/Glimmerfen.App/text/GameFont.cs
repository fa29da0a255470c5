using Glimmerfen.App.Art;
using Glimmerfen.Engine;
using Raylib_cs;

namespace Glimmerfen.App.Text;

/// <summary>
/// The game's font: a Chinese-capable system face rasterised by raylib at a large size with every
/// code point the game uses, filtered for smooth scaling.
/// </summary>
public sealed class GameFont
{
    public const int PixelSize = 64;

    public Font Font { get; }
    /// <summary>How many code points the atlas was asked to hold.</summary>
    public int CodepointCount { get; }
    /// <summary>False when no Chinese font was found and raylib's built-in Latin font stands in.</summary>
    public bool HasChinese { get; }
    /// <summary>Bytes of the glyph atlas and its mip chain on the GPU.</summary>
    public long TextureBytes { get; private init; }

    private GameFont(Font font, int codepoints, bool hasChinese)
    {
        Font = font;
        CodepointCount = codepoints;
        HasChinese = hasChinese;
    }

    /// <summary>
    /// The half of loading that needs no window: the code points, the face, the glyphs rasterised and packed
    /// into an atlas with its mip chain (built on the CPU; the software GL takes about 160 ms for this, and
    /// without mipmaps small text shimmers). It runs on the pool while the window opens.
    /// </summary>
    public static Task<PreparedFont> PrepareAsync() => Task.Run(Prepare);

    /// <summary>Loads the font; needs an open window. Without a usable font it says why and falls back to raylib's.</summary>
    public static GameFont Load() => Load(Prepare());

    /// <summary>Finishes <paramref name="prepared"/> on the window's thread: the atlas goes to the GPU.</summary>
    public static unsafe GameFont Load(PreparedFont prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        if (prepared.Problem != null)
        {
            Log.Error($"{prepared.Problem}; Chinese text will show as '?'");
            return new GameFont(Raylib.GetFontDefault(), prepared.CodepointCount, hasChinese: false);
        }
        Texture2D texture;
        fixed (byte* data = prepared.Atlas)
            texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = prepared.Width, Height = prepared.Height, Mipmaps = prepared.Levels, Format = PixelFormat.UncompressedGrayAlpha });
        var font = new Font
        {
            BaseSize = PixelSize,
            GlyphCount = prepared.CodepointCount,
            GlyphPadding = PreparedFont.Padding,
            Texture = texture,
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };
        if (texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            Log.Error($"the glyph atlas of {prepared.Source} did not load; Chinese text will show as '?'");
            return new GameFont(Raylib.GetFontDefault(), prepared.CodepointCount, hasChinese: false);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        long bytes = prepared.Atlas.Length;
        // The GL has its copy of the atlas.
        prepared.Atlas = [];
        return new GameFont(font, prepared.CodepointCount, hasChinese: true) { TextureBytes = bytes };
    }

    /// <summary>Rows are cut in multiples of this, so the mip levels small text is drawn from keep exactly half the rows of the one above.</summary>
    public const int RowStep = 256;

    /// <summary>Rows of the atlas down to the padding below its lowest glyph, rounded up to <see cref="RowStep"/>.</summary>
    public static int UsedHeight(ReadOnlySpan<Rectangle> recs, int atlasHeight)
    {
        int used = 1;
        foreach (var r in recs) used = Math.Max(used, (int)MathF.Ceiling(r.Y + r.Height) + PreparedFont.Padding);
        return Math.Min((used + RowStep - 1) / RowStep * RowStep, atlasHeight);
    }

    private static unsafe PreparedFont Prepare()
    {
        var codepoints = CodepointCollector.ForGame();
        string source = "the font";
        try
        {
            var found = FontLocator.Find();
            source = $"{found.Path} (face {found.Face})";
            var ttf = CollectionFontFace.ExtractFace(File.ReadAllBytes(found.Path), found.Face);
            GlyphInfo* glyphs;
            fixed (byte* file = ttf)
            fixed (int* points = codepoints)
                glyphs = Raylib.LoadFontData(file, ttf.Length, PixelSize, points, codepoints.Length, FontType.Default);
            if (glyphs == null) throw new InvalidDataException($"raylib could not read the font {source}");
            Rectangle* recs;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, PixelSize, PreparedFont.Padding, 0);
            try
            {
                if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
                {
                    Raylib.UnloadFontData(glyphs, codepoints.Length);
                    throw new InvalidDataException($"raylib could not pack the glyphs of {source}");
                }
                // The glyphs' own bitmaps are in the atlas now; drawing never reads them.
                for (int i = 0; i < codepoints.Length; i++)
                {
                    Raylib.UnloadImage(glyphs[i].Image);
                    glyphs[i].Image = default;
                }
                // raylib sizes the atlas to a power of two; the rows below the last glyph stay empty and are cut off.
                int height = UsedHeight(new ReadOnlySpan<Rectangle>(recs, codepoints.Length), atlas.Height);
                var pixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * height * 2);
                var chain = MipChain.Build(pixels, atlas.Width, height, 2, out int levels);
                return new PreparedFont(source, codepoints.Length, glyphs, recs, chain, atlas.Width, height, levels, null);
            }
            finally
            {
                Raylib.UnloadImage(atlas);
            }
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
        {
            return new PreparedFont(source, codepoints.Length, null, null, [], 0, 0, 0, ex.Message);
        }
    }
}

/// <summary>A font rasterised and packed on the CPU, waiting for a window to take its atlas (or why it could not be).</summary>
public sealed unsafe class PreparedFont
{
    /// <summary>The space around each glyph in the atlas (raylib's own for its fonts).</summary>
    public const int Padding = 4;

    internal PreparedFont(string source, int codepointCount, GlyphInfo* glyphs, Rectangle* recs, byte[] atlas, int width, int height, int levels, string problem)
    {
        Source = source;
        CodepointCount = codepointCount;
        Glyphs = glyphs;
        Recs = recs;
        Atlas = atlas;
        Width = width;
        Height = height;
        Levels = levels;
        Problem = problem;
    }

    public string Source { get; }
    public int CodepointCount { get; }
    internal GlyphInfo* Glyphs { get; }
    internal Rectangle* Recs { get; }
    internal byte[] Atlas { get; set; }
    internal int Width { get; }
    internal int Height { get; }
    internal int Levels { get; }
    /// <summary>Why no font could be prepared; null when it was.</summary>
    public string Problem { get; }
}
