using System.Collections.Concurrent;
using System.Numerics;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Engine.Assets;

/// <summary>An asset taken from a bundle; it stays usable after its bundle is unloaded.</summary>
public abstract class Asset
{
    public string name { get; }

    protected Asset(string name) => this.name = name;

    public override string ToString() => $"{GetType().Name} {name}";
}

/// <summary>
/// An image in memory (RGBA, 8 bits a channel, rows top first). Its <see cref="key"/> is the sprite name that draws
/// it: the renderer uploads it on first use and frees the GPU copy once <see cref="Release"/> has run.
/// </summary>
public sealed class Texture2D : Asset
{
    public int width { get; }
    public int height { get; }
    /// <summary>The pixels; null once released.</summary>
    public byte[]? pixels { get; private set; }
    /// <summary>The name an image's sprite field takes to draw this texture.</summary>
    public string key { get; }

    public bool released => pixels == null;

    public Texture2D(string name, int width, int height, byte[] pixels)
        : base(name)
    {
        if (width <= 0 || height <= 0 || pixels.Length != (long)width * height * 4)
            throw new ArgumentException($"texture {name}: {width}×{height} does not match {pixels.Length} bytes of RGBA");
        this.width = width;
        this.height = height;
        this.pixels = pixels;
        key = RuntimeTextures.Register(this);
    }

    /// <summary>Frees the pixels and tells the renderer to free its copy; drawing the key afterwards draws the placeholder.</summary>
    public void Release()
    {
        if (pixels == null) return;
        pixels = null;
        RuntimeTextures.Remove(key);
    }
}

/// <summary>A part of a texture with a pivot (0..1 of the part, y up as in the original engine).</summary>
public sealed class Sprite : Asset
{
    public Texture2D texture { get; }
    public Rect rect { get; }
    public Vector2 pivot { get; }

    /// <summary>The sprite name an image draws it with: its texture's key.</summary>
    public string key => texture.key;

    public Sprite(string name, Texture2D texture, Rect rect, Vector2 pivot)
        : base(name)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
    }

    /// <summary>A sprite covering the whole texture.</summary>
    public static Sprite Create(Texture2D texture, Vector2 pivot) => new(texture.name, texture, new Rect(0, 0, texture.width, texture.height), pivot);
}

/// <summary>Text or raw bytes: configuration, view templates (popup JSON), skeletal animation data.</summary>
public sealed class TextAsset : Asset
{
    private string? text;

    public byte[] bytes { get; }
    public string Text => text ??= System.Text.Encoding.UTF8.GetString(bytes);

    public TextAsset(string name, byte[] bytes) : base(name) => this.bytes = bytes;
}

/// <summary>A sound clip as a WAV file in memory.</summary>
public sealed class AudioClip : Asset
{
    public byte[] data { get; }

    public AudioClip(string name, byte[] data) : base(name) => this.data = data;
}

/// <summary>A font file in memory.</summary>
public sealed class FontAsset : Asset
{
    public byte[] data { get; }

    public FontAsset(string name, byte[] data) : base(name) => this.data = data;
}

/// <summary>
/// Textures made at run time (from bundle images), by key, for the renderer: it looks a key up when an image names
/// it and frees its GPU copy when the key comes out of <see cref="DrainReleased"/>. Shared by every game of the
/// process; keys are unique, so a released texture never comes back under a new texture's name.
/// </summary>
public static class RuntimeTextures
{
    public const string KeyPrefix = "tex:";

    private static readonly ConcurrentDictionary<string, Texture2D> live = new(StringComparer.Ordinal);
    private static readonly ConcurrentQueue<string> released = new();
    private static long next;
    private static volatile bool watched;

    internal static string Register(Texture2D texture)
    {
        var key = KeyPrefix + texture.name + "#" + Interlocked.Increment(ref next).ToString(System.Globalization.CultureInfo.InvariantCulture);
        live[key] = texture;
        return key;
    }

    internal static void Remove(string key)
    {
        live.TryRemove(key, out _);
        // Only a renderer frees GPU copies; without one, nothing waits for the queue.
        if (watched) released.Enqueue(key);
    }

    public static bool IsRuntimeKey(string? key) => key != null && key.StartsWith(KeyPrefix, StringComparison.Ordinal);

    /// <summary>The texture of a key that has not been released.</summary>
    public static Texture2D? Find(string key) => live.TryGetValue(key, out var texture) ? texture : null;

    public static int Count => live.Count;

    /// <summary>A renderer draws runtime textures from now on and drains the released keys.</summary>
    public static void Watch() => watched = true;

    /// <summary>Moves the keys released since the last call into <paramref name="into"/>.</summary>
    public static void DrainReleased(List<string> into)
    {
        while (released.TryDequeue(out var key)) into.Add(key);
    }
}
