/*
 * Encodes an RgbaImage as a PNG stream: signature, header chunk, one chunk with all the pixels,
 * end chunk. Write gets the filtered, zlib-packed rows from Compress and passes each payload to
 * WriteChunk, which frames it with its length, type and a checksum from Crc32. The pixels are
 * packed in memory first because a chunk's length goes before its data.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Glimmerfen.App.Art;

/// <summary>Writes 8-bit RGBA PNG files without a window or a native library.</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static void Write(RgbaImage image, string path)
    {
        using var file = File.Create(path);
        Write(image, file);
    }

    /// <summary>
    /// Writes forward only, so no seeking is needed, and leaves the stream open for the caller.
    /// </summary>
    public static void Write(RgbaImage image, Stream output)
    {
        output.Write(Signature);
        // Bytes 10 to 12 stay 0: deflate, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8; // bit depth
        header[9] = 6; // colour type: RGBA
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", Compress(image));
        WriteChunk(output, "IEND", []);
    }

    private static byte[] Compress(RgbaImage image)
    {
        int stride = image.Width * 4;
        using var buffer = new MemoryStream();
        // Disposing z writes the final block and checksum, so ToArray has to come after this
        // block.
        using (var z = new ZLibStream(buffer, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[stride + 1];
            var previous = new byte[stride];
            for (int y = 0; y < image.Height; y++)
            {
                // The "up" filter: cheap and shrinks smooth gradients a lot.
                var current = image.Pixels.AsSpan(y * stride, stride);
                row[0] = 2;
                // Differences wrap modulo 256: 3 below 5 gives 254, and a decoder adding 5 gets 3
                // back. For the first row previous is all zeros, as the format expects.
                for (int i = 0; i < stride; i++) row[i + 1] = (byte)(current[i] - previous[i]);
                z.Write(row);
                current.CopyTo(previous);
            }
        }
        return buffer.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data, not the length.
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }
}

/// <summary>The CRC-32 of PNG chunks (polynomial 0xEDB88320), table driven.</summary>
public static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Each entry holds the result of eight single-bit steps, so Update needs just one
            // lookup per byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>Continues a running CRC; start with 0xFFFFFFFF and invert the end result.</summary>
    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static uint Compute(ReadOnlySpan<byte> data) => Update(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;
}
