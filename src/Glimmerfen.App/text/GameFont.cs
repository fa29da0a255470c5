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

    private GameFont(Font font, int codepoints, bool hasChinese)
    {
        Font = font;
        CodepointCount = codepoints;
        HasChinese = hasChinese;
    }

    /// <summary>
    /// Replaces the glyph atlas with a copy that has mipmaps, built on the CPU (the software GL takes
    /// about 160 ms for this), so small text stays smooth rather than shimmering.
    /// </summary>
    private static unsafe Texture2D WithMipmaps(Texture2D atlas)
    {
        var image = Raylib.LoadImageFromTexture(atlas);
        try
        {
            if (image.Format != PixelFormat.UncompressedGrayAlpha) return atlas;
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 2);
            var chain = MipChain.Build(pixels, image.Width, image.Height, 2, out int levels);
            Texture2D texture;
            fixed (byte* data = chain)
                texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = image.Format });
            if (texture.Id == 0) return atlas;
            Raylib.UnloadTexture(atlas);
            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Loads the font; needs an open window. Without a usable font it says why and falls back to raylib's.</summary>
    public static GameFont Load()
    {
        var codepoints = CodepointCollector.ForGame();
        try
        {
            var source = FontLocator.Find();
            var ttf = CollectionFontFace.ExtractFace(File.ReadAllBytes(source.Path), source.Face);
            var font = Raylib.LoadFontFromMemory(".ttf", ttf, PixelSize, codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.Texture.Id == 0)
                throw new InvalidDataException($"raylib could not read the font {source.Path} (face {source.Face})");
            font.Texture = WithMipmaps(font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return new GameFont(font, codepoints.Length, hasChinese: true);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
        {
            Log.Error($"{ex.Message}; Chinese text will show as '?'");
            return new GameFont(Raylib.GetFontDefault(), codepoints.Length, hasChinese: false);
        }
    }
}
