/*
 * Proves the PNG writer by decoding its output with a small separate reader and comparing pixels
 * byte for byte. Decode walks the chunks, checks each CRC with BitwiseCrc, decompresses the joined
 * image data and undoes the row filters. That checksum is computed apart from Crc32, so a mistake
 * in Crc32 cannot cancel itself out.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Glimmerfen.App.Art;

namespace Glimmerfen.App.Tests.Art;

public class PngWriterTests
{
    [Fact]
    public void Crc32MatchesTheStandardCheckValue()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute(Encoding.ASCII.GetBytes("123456789")));
        Assert.Equal(0u, Crc32.Compute([]));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 40)]
    public void AWrittenPngDecodesBackToTheSamePixels(int width, int height)
    {
        var image = new RgbaImage(width, height);
        // Seeding from the size gives the same noise on each run. Alpha is random too, so colours
        // under low alpha must come back unchanged.
        var random = new Random(width * 31 + height);
        random.NextBytes(image.Pixels);

        using var stream = new MemoryStream();
        PngWriter.Write(image, stream);
        var decoded = Decode(stream.ToArray());

        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(image.Pixels, decoded.Pixels);
    }

    [Fact]
    public void APaintedSpriteSurvivesTheRoundTrip()
    {
        var sprite = SpriteSamples.All["candy_green"];
        using var stream = new MemoryStream();
        PngWriter.Write(sprite, stream);
        Assert.Equal(sprite.Pixels, Decode(stream.ToArray()).Pixels);
    }

    /// <summary>A strict reader for what the writer emits: checks the signature, each chunk's CRC and the layout.</summary>
    private static RgbaImage Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        int at = 8, width = 0, height = 0;
        var idat = new MemoryStream();
        var types = new List<string>();
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The CRC covers the four type bytes and the body but not the length, hence length + 4
            // from offset 4.
            Assert.Equal(BitwiseCrc(png.AsSpan(at + 4, length + 4)), crc);
            types.Add(type);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                Assert.Equal(8, body[8]);  // bits per channel
                Assert.Equal(6, body[9]);  // RGBA
            }
            // Image data may be split over several chunks that form one zlib stream, so it is
            // gathered before decompressing.
            if (type == "IDAT") idat.Write(body);
            at += 12 + length;
        }
        Assert.Equal("IHDR", types[0]);
        Assert.Equal("IEND", types[^1]);

        using var z = new ZLibStream(new MemoryStream(idat.ToArray()), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        int stride = width * 4;
        // Each row has one filter byte before its pixels: 7 by 3 gives (28 + 1) * 3 = 87.
        Assert.Equal((stride + 1) * height, data.Length);
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = data[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                byte value = data[y * (stride + 1) + 1 + i];
                // Filter 2 stores the difference from the byte above, taken as 0 in the top row.
                // The sum wraps at 256, so 250 stored under a 10 gives 4.
                byte up = y > 0 ? pixels[(y - 1) * stride + i] : (byte)0;
                pixels[y * stride + i] = filter switch
                {
                    0 => value,
                    2 => (byte)(value + up),
                    _ => throw new InvalidDataException($"unexpected filter {filter}"),
                };
            }
        }
        return new RgbaImage(width, height, pixels);
    }

    private static uint BitwiseCrc(ReadOnlySpan<byte> data)
    {
        // Starts from all ones and inverts at the end, as the CRC-32 used by PNG requires. Each
        // step shifts out the low bit and folds in the reflected polynomial if that bit was set.
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
