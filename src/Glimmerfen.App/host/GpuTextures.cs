using Raylib_cs;

namespace Glimmerfen.App.Host;

/// <summary>
/// The GPU textures of one owner, by name. Uploading copies the pixels into the GL (the software renderer
/// keeps that copy in this process), so the caller's buffer may go right after; <see cref="Release"/> unloads
/// one texture, <see cref="ReleaseAll"/> every one. <see cref="Bytes"/> counts what the GL holds for them.
/// Needs an open raylib window; GL calls belong to the window's thread.
/// </summary>
public sealed class GpuTextures
{
    private readonly Dictionary<string, (Texture2D Texture, long Bytes)> loaded = new();

    public int Count => loaded.Count;
    public long Bytes { get; private set; }

    public bool TryGet(string name, out Texture2D texture)
    {
        bool found = loaded.TryGetValue(name, out var entry);
        texture = entry.Texture;
        return found;
    }

    public bool Contains(string name) => loaded.ContainsKey(name);

    /// <summary>
    /// Uploads <paramref name="levels"/> mip levels laid one after the other in <paramref name="data"/>, as raylib
    /// reads them, and names the texture (replacing one of the same name). Filtering is trilinear when there are
    /// mip levels, else bilinear; edges are clamped.
    /// </summary>
    public unsafe Texture2D Upload(string name, ReadOnlySpan<byte> data, int width, int height, int levels, PixelFormat format)
    {
        Release(name);
        Texture2D texture;
        fixed (byte* pixels = data)
            texture = Raylib.LoadTextureFromImage(new Image { Data = pixels, Width = width, Height = height, Mipmaps = levels, Format = format });
        Raylib.SetTextureFilter(texture, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        loaded[name] = (texture, data.Length);
        Bytes += data.Length;
        return texture;
    }

    /// <summary>Unloads the named texture; false when there is none.</summary>
    public bool Release(string name)
    {
        if (!loaded.Remove(name, out var entry)) return false;
        Raylib.UnloadTexture(entry.Texture);
        Bytes -= entry.Bytes;
        return true;
    }

    public void ReleaseAll()
    {
        foreach (var (texture, _) in loaded.Values) Raylib.UnloadTexture(texture);
        loaded.Clear();
        Bytes = 0;
    }
}
