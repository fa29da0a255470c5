#nullable enable
using SkiaSharp;

namespace Glimmerfen.Game.Device;

/// <summary>A decoded photo: its size and its pixels, RGBA8 row by row from the top.</summary>
public sealed class PhotoTexture(string name, int width, int height, byte[] pixels)
{
    public string name { get; } = name;
    public int width { get; } = width;
    public int height { get; } = height;
    public byte[] Pixels { get; } = pixels;
}

/// <summary>Checks, decodes and re-encodes the pictures the photo picker is given.</summary>
public static class PhotoFiles
{
    /// <summary>Pictures above this are refused before they are read.</summary>
    public const long MaxBytes = 20L << 20;

    public const string MissingTip = "找不到图片文件";
    public const string TooLargeTip = "图片太大，请选择20MB以内的图片";
    public const string NotImageTip = "这不是图片文件，请选择JPG或PNG图片";
    public const string UnreadableTip = "图片文件无法读取";

    /// <summary>Why the file at <paramref name="path"/> cannot be a photo (a tip for the player), or null when it can.</summary>
    public static string? Problem(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return MissingTip;
        if (info.Length > MaxBytes) return TooLargeTip;
        using var stream = info.OpenRead();
        using var codec = SKCodec.Create(stream);
        return codec == null ? NotImageTip : null;
    }

    /// <summary>The picture scaled to cover <paramref name="width"/> × <paramref name="height"/> and cut to it from the centre, as JPEG.</summary>
    public static byte[] ToJpeg(string path, int width, int height, int quality = 90)
    {
        using var source = SKBitmap.Decode(path) ?? throw new InvalidDataException(NotImageTip);
        using var fitted = Cover(source, Math.Max(1, width), Math.Max(1, height));
        return Encode(fitted, quality);
    }

    /// <summary>The texture of image bytes; null when they are no picture.</summary>
    public static PhotoTexture? Decode(byte[] bytes, string name)
    {
        using var bitmap = SKBitmap.Decode(bytes);
        if (bitmap == null) return null;
        using var rgba = bitmap.Copy(SKColorType.Rgba8888);
        return new PhotoTexture(name, rgba.Width, rgba.Height, rgba.Bytes);
    }

    /// <summary>The texture as JPEG.</summary>
    public static byte[] EncodeToJpg(PhotoTexture texture, int quality)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var info = new SKImageInfo(texture.width, texture.height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap();
        var pinned = System.Runtime.InteropServices.GCHandle.Alloc(texture.Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            bitmap.InstallPixels(info, pinned.AddrOfPinnedObject(), info.RowBytes);
            return Encode(bitmap, quality);
        }
        finally { pinned.Free(); }
    }

    private static byte[] Encode(SKBitmap bitmap, int quality)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, quality);
        return data.ToArray();
    }

    private static SKBitmap Cover(SKBitmap source, int width, int height)
    {
        float scale = Math.Max(width / (float)source.Width, height / (float)source.Height);
        float w = source.Width * scale, h = source.Height * scale;
        var result = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(result);
        canvas.Clear(SKColors.White);
        using var image = SKImage.FromBitmap(source);
        canvas.DrawImage(image, new SKRect((width - w) / 2, (height - h) / 2, (width + w) / 2, (height + h) / 2), new SKSamplingOptions(SKCubicResampler.Mitchell));
        return result;
    }
}
