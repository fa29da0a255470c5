/*
 * Builds the output in two passes over the face's table directory. The first reads and
 * bounds-checks each record while adding up the padded size, so the array is allocated once and
 * only for ranges that lie inside the input. The second copies the tables one after another and
 * writes their records with new offsets and checksums. The adjustment in the head table comes
 * last, because it depends on every other byte of the result.
 */
using System.Buffers.Binary;

namespace Glimmerfen.App.Text;

/// <summary>
/// Pulls one face out of a TrueType/OpenType collection (.ttc) as a stand-alone font file, because
/// raylib reads only single fonts. The tables are copied unchanged, 4-byte aligned, behind a fresh
/// table directory; table checksums and head.checkSumAdjustment are recomputed.
/// </summary>
public static class CollectionFontFace
{
    private const uint CollectionTag = 0x74746366; // 'ttcf'
    private const uint HeadTag = 0x68656164;       // 'head'
    private const uint ChecksumMagic = 0xB1B0AFBA;

    /// <summary>The number of faces: that of the collection, or 1 for a single font file.</summary>
    public static int FaceCount(ReadOnlySpan<byte> data)
    {
        Require(data, 0, 12);
        // The count is read only behind a collection tag; other data counts as one face, so only
        // index 0 is accepted for it.
        return ReadU32(data, 0) == CollectionTag ? checked((int)ReadU32(data, 8)) : 1;
    }

    public static byte[] ExtractFace(ReadOnlySpan<byte> data, int face)
    {
        int count = FaceCount(data);
        if (face < 0 || face >= count) throw new ArgumentOutOfRangeException(nameof(face), face, $"the font has {count} face(s)");
        int directory = 0;
        if (ReadU32(data, 0) == CollectionTag)
        {
            Require(data, 12, 4 * count);
            // The face offsets start at byte 12, four bytes each: face 2 has its offset at byte
            // 20.
            directory = checked((int)ReadU32(data, 12 + 4 * face));
        }
        Require(data, directory, 12);
        uint version = ReadU32(data, directory);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[(directory + 4)..]);
        Require(data, directory + 12, 16 * tables);

        int headerSize = 12 + 16 * tables;
        long total = headerSize;
        var records = new (uint Tag, int Offset, int Length)[tables];
        for (int i = 0; i < tables; i++)
        {
            var r = data[(directory + 12 + 16 * i)..];
            records[i] = (ReadU32(r, 0), checked((int)ReadU32(r, 8)), checked((int)ReadU32(r, 12)));
            // Table offsets count from the start of the whole input, not from this face's
            // directory.
            Require(data, records[i].Offset, records[i].Length);
            total += Align4(records[i].Length);
        }

        var font = new byte[checked((int)total)];
        BinaryPrimitives.WriteUInt32BigEndian(font, version);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), (ushort)tables);
        // The exponent of the largest power of two not above the table count. With 10 tables it is
        // 3, giving 128, 3 and 160 - 128 = 32 for the three fields.
        int power = tables == 0 ? 0 : (int)Math.Log2(tables);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(6), (ushort)((1 << power) * 16));      // searchRange
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(8), (ushort)power);                     // entrySelector
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(10), (ushort)(tables * 16 - (1 << power) * 16)); // rangeShift

        int at = headerSize, headAt = -1;
        for (int i = 0; i < tables; i++)
        {
            var (tag, offset, length) = records[i];
            data.Slice(offset, length).CopyTo(font.AsSpan(at));
            // The adjustment takes bytes 8 to 11 of the table, so a shorter one is left alone.
            if (tag == HeadTag && length >= 12)
            {
                headAt = at;
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(at + 8), 0); // summed as zero by definition
            }
            var record = font.AsSpan(12 + 16 * i);
            BinaryPrimitives.WriteUInt32BigEndian(record, tag);
            // Must follow the zeroing above. The padding it covers is still zero from the array's
            // allocation.
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], Checksum(font.AsSpan(at, Align4(length))));
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)length);
            at += Align4(length);
        }
        // The sum is taken while the field is still zero and all records are in place; storing the
        // difference makes the whole file sum to the magic number.
        if (headAt >= 0) BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(headAt + 8), unchecked(ChecksumMagic - Checksum(font)));
        return font;
    }

    /// <summary>The OpenType checksum: the sum of big-endian 32-bit words, zero-padded at the end.</summary>
    public static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint sum = 0;
        int i = 0;
        for (; i + 4 <= bytes.Length; i += 4) sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(bytes[i..]));
        // One to three bytes remain and fill the word from its high end: a lone 0xAB adds
        // 0xAB000000.
        if (i < bytes.Length)
        {
            Span<byte> tail = stackalloc byte[4];
            tail.Clear();
            bytes[i..].CopyTo(tail);
            sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(tail));
        }
        return sum;
    }

    /// <summary>
    /// Rounds up to a multiple of four: 5 gives 8, 8 stays 8.
    /// </summary>
    private static int Align4(int n) => (n + 3) & ~3;

    private static uint ReadU32(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadUInt32BigEndian(data[offset..]);

    private static void Require(ReadOnlySpan<byte> data, int offset, int length)
    {
        // Adding as long keeps a large offset plus length from wrapping negative and passing the
        // test.
        if (offset < 0 || length < 0 || (long)offset + length > data.Length)
            throw new InvalidDataException($"font data is truncated or corrupt (needs bytes {offset}..{(long)offset + length}, has {data.Length})");
    }
}
