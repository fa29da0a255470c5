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
        float scale = fontSize / font.BaseSize;
        var rec = font.Recs[i];
        var glyph = font.Glyphs[i];
        float pad = font.GlyphPadding;
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dest = new Rectangle(
            topLeft.X + (glyph.OffsetX - pad) * scale, topLeft.Y + (glyph.OffsetY - pad) * scale,
            source.Width * scale, source.Height * scale);
        Raylib.DrawTexturePro(font.Texture, source, dest, Vector2.Zero, 0f, tint);
        DrawRecorder.Texture(font.Texture, source, dest, Vector2.Zero, 0f, tint);
    }

    private int Index(int codepoint) => indexOf.TryGetValue(codepoint, out var i) ? i : fallback;
}
