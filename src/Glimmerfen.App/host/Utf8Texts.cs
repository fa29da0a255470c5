using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Glimmerfen.App.Host;

/// <summary>
/// Zero-terminated UTF-8 copies of the texts on screen, kept between frames, so drawing a text that has
/// not changed allocates nothing (raylib's string overloads convert on every call).
/// </summary>
public sealed class Utf8Texts
{
    private const int MaxEntries = 1024;
    private readonly Dictionary<string, byte[]> cache = new(StringComparer.Ordinal);

    public byte[] Get(string text)
    {
        if (cache.TryGetValue(text, out var bytes)) return bytes;
        if (cache.Count >= MaxEntries) cache.Clear();   // texts that change every frame (timers) must not grow it
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        cache[text] = bytes;
        return bytes;
    }

    public unsafe Vector2 Measure(Font font, string text, float size, float spacing)
    {
        fixed (byte* p = Get(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
    }

    public unsafe void Draw(Font font, string text, Vector2 position, float size, float spacing, Raylib_cs.Color tint)
    {
        fixed (byte* p = Get(text)) Raylib.DrawTextEx(font, (sbyte*)p, position, size, spacing, tint);
    }
}
