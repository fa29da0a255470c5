using Raylib_cs;

namespace Glimmerfen.App.Host;

/// <summary>
/// The GPU textures of one owner, by name. Uploading copies the pixels into the GL (the software renderer
/// keeps that copy in this process), so the caller's buffer may go right after; <see cref="Release"/> unloads
/// one texture (raylib's UnloadTexture, which deletes the GL texture and with it that copy), <see cref="ReleaseAll"/>
/// every one. <see cref="Bytes"/> counts what the GL holds for them.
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
    public Texture2D Upload(string name, ReadOnlySpan<byte> data, int width, int height, int levels, PixelFormat format)
    {
        var texture = Load(data, width, height, levels, format);
        Adopt(name, texture, data.Length);
        return texture;
    }

    /// <summary>A texture of the given mip levels, filtered like the named ones, that the caller owns and unloads.</summary>
    public static unsafe Texture2D Load(ReadOnlySpan<byte> data, int width, int height, int levels, PixelFormat format)
    {
        Texture2D texture;
        fixed (byte* pixels = data)
            texture = Raylib.LoadTextureFromImage(new Image { Data = pixels, Width = width, Height = height, Mipmaps = levels, Format = format });
        return Filtered(texture, levels);
    }

    /// <summary>
    /// A texture of one level whose pixels are still to come (<see cref="UploadRows"/>), owned by the caller until it
    /// is handed over with <see cref="Adopt"/>: a large picture can then reach the GPU over several frames.
    /// </summary>
    public static unsafe Texture2D Reserve(int width, int height, PixelFormat format)
    {
        uint id = Rlgl.LoadTexture(null, width, height, format, 1);
        return Filtered(new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = format }, 1);
    }

    /// <summary>Writes <paramref name="rows"/> rows from <paramref name="firstRow"/> down; <paramref name="pixels"/> holds just those rows of RGBA.</summary>
    public static unsafe void UploadRows(Texture2D texture, int firstRow, int rows, ReadOnlySpan<byte> pixels)
    {
        fixed (byte* data = pixels)
            Raylib.UpdateTextureRec(texture, new Rectangle(0, firstRow, texture.Width, rows), data);
    }

    /// <summary>Takes a texture over under a name (unloading one of the same name): it is released with the others.</summary>
    public void Adopt(string name, Texture2D texture, long bytes)
    {
        Release(name);
        loaded[name] = (texture, bytes);
        Bytes += bytes;
    }

    private static Texture2D Filtered(Texture2D texture, int levels)
    {
        Raylib.SetTextureFilter(texture, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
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

    /// <summary>Hands the named texture back to the caller, who owns and unloads it from then on; false when there is none.</summary>
    public bool TryTake(string name, out Texture2D texture)
    {
        bool found = loaded.Remove(name, out var entry);
        texture = entry.Texture;
        if (found) Bytes -= entry.Bytes;
        return found;
    }

    public void ReleaseAll()
    {
        foreach (var (texture, _) in loaded.Values) Raylib.UnloadTexture(texture);
        loaded.Clear();
        Bytes = 0;
    }
}
