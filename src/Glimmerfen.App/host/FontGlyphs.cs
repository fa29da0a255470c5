using System.Numerics;
using Glimmerfen.Engine.UI;
using Raylib_cs;

namespace Glimmerfen.App.Host;

/// <summary>
/// Measures and draws single glyphs of a raylib font, with a code point index built once (raylib's own
/// lookup walks every glyph, and the Chinese atlas holds thousands). Advances match raylib's text drawing,
/// letter spacing included, so UI texts line up with world texts.
/// </summary>
public sealed unsafe class FontGlyphs : ITextMeasurer
{
    /// <summary>Letter spacing as a share of the size, as the world texts use.</summary>
    public const float Spacing = 0.02f;

    private readonly Font font;
    private readonly Dictionary<int, int> indexOf;
    private readonly int fallback;

    public FontGlyphs(Font font)
    {
        this.font = font;
        indexOf = new Dictionary<int, int>(Math.Max(0, font.GlyphCount));
        for (int i = 0; i < font.GlyphCount; i++) indexOf.TryAdd(font.Glyphs[i].Value, i);
        fallback = indexOf.TryGetValue('?', out var q) ? q : 0;
    }

    public float Advance(int codepoint, float fontSize)
    {
        if (font.GlyphCount == 0) return fontSize * 0.5f;
        int i = Index(codepoint);
        float scale = fontSize / font.BaseSize;
        int advance = font.Glyphs[i].AdvanceX;
        return (advance == 0 ? font.Recs[i].Width : advance) * scale + fontSize * Spacing;
    }

    /// <summary>Draws a glyph whose line box starts at <paramref name="topLeft"/> (screen pixels), <paramref name="fontSize"/> pixels high.</summary>
    public void Draw(int codepoint, Vector2 topLeft, float fontSize, Color tint)
    {
        if (font.GlyphCount == 0) return;
        int i = Index(codepoint);
        var dest = Dest(i, topLeft, fontSize, out var source);
        Raylib.DrawTexturePro(font.Texture, source, dest, Vector2.Zero, 0f, tint);
        DrawRecorder.Texture(font.Texture, source, dest, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Whether any copy of the glyph drawn up to <paramref name="reach"/> pixels away from <paramref name="topLeft"/>
    /// (its outline) could paint inside <paramref name="clip"/>; a glyph that cannot is not worth drawing.
    /// </summary>
    public bool Reaches(int codepoint, Vector2 topLeft, float fontSize, float reach, Rectangle clip)
    {
        if (font.GlyphCount == 0) return false;
        var dest = Dest(Index(codepoint), topLeft, fontSize, out _);
        return dest.X - reach < clip.X + clip.Width && clip.X < dest.X + dest.Width + reach
            && dest.Y - reach < clip.Y + clip.Height && clip.Y < dest.Y + dest.Height + reach;
    }

    private Rectangle Dest(int i, Vector2 topLeft, float fontSize, out Rectangle source)
    {
        float scale = fontSize / font.BaseSize;
        var rec = font.Recs[i];
        var glyph = font.Glyphs[i];
        float pad = font.GlyphPadding;
        source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        return new Rectangle(
            topLeft.X + (glyph.OffsetX - pad) * scale, topLeft.Y + (glyph.OffsetY - pad) * scale,
            source.Width * scale, source.Height * scale);
    }

    private int Index(int codepoint) => indexOf.TryGetValue(codepoint, out var i) ? i : fallback;
}
