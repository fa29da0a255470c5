/*
 * Builds small font files and collections in memory, has CollectionFontFace take a face out, and
 * checks the result byte by byte. Single and Collection write the input with zero or wrong
 * checksums, zero search fields and, for collections, loosely aligned tables, so the output can
 * only pass if these were rebuilt. AssertValidFont is the shared judge: it walks the table
 * directory and returns the tables for comparison. One test runs the same check on a font
 * installed on the machine.
 */
using System.Buffers.Binary;
using System.Text;
using Glimmerfen.App.Text;

namespace Glimmerfen.App.Tests.Text;

public class CollectionFontFaceTests
{
    /// <summary>
    /// Tables are shared between faces by reusing the same Data array; Collection goes by the
    /// array's identity, not its contents.
    /// </summary>
    private sealed record Table(string Tag, byte[] Data);

    [Fact]
    public void AFaceOfACollectionBecomesAValidStandaloneFont()
    {
        // Two faces sharing 'glyf' and 'cmap', as real collections do; lengths not multiples of four.
        var shared = new[] { new Table("cmap", Bytes(13, 1)), new Table("glyf", Bytes(101, 2)) };
        // Directories list their tables in ordinal tag order; the key comparison below expects
        // that order in the extracted font.
        var face0 = shared.Append(new Table("head", Head())).Append(new Table("name", Bytes(7, 3))).OrderBy(t => t.Tag, StringComparer.Ordinal).ToArray();
        var face1 = shared.Append(new Table("head", Head())).Append(new Table("hmtx", Bytes(22, 4))).Append(new Table("post", Bytes(5, 5))).OrderBy(t => t.Tag, StringComparer.Ordinal).ToArray();
        var ttc = Collection(face0, face1);

        Assert.Equal(2, CollectionFontFace.FaceCount(ttc));
        var font = CollectionFontFace.ExtractFace(ttc, 1);

        var tables = AssertValidFont(font);
        Assert.Equal(face1.Select(t => t.Tag), tables.Keys);
        // 'head' is left out because extraction rewrites its checksum adjustment, so its bytes
        // differ from the source.
        foreach (var t in face1.Where(t => t.Tag != "head")) Assert.Equal(t.Data, tables[t.Tag]);
    }

    [Fact]
    public void ASingleFontFileIsItsOwnOnlyFace()
    {
        var font = Single([new Table("cmap", Bytes(9, 1)), new Table("head", Head())]);
        Assert.Equal(1, CollectionFontFace.FaceCount(font));
        AssertValidFont(CollectionFontFace.ExtractFace(font, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => CollectionFontFace.ExtractFace(font, 1));
    }

    [Fact]
    public void TruncatedOrLyingFontDataIsRefusedWithAClearError()
    {
        // The file is 158 bytes: 16 of header, 44 of directory, 'cmap' at 60 and 'head' at 102 to
        // 156. Cutting 10 bytes leaves 'head' running past the end; cutting to 30 ends inside the
        // first directory record, which starts at 28.
        var ttc = Collection([new Table("cmap", Bytes(40, 1)), new Table("head", Head())]);
        Assert.Throws<InvalidDataException>(() => CollectionFontFace.ExtractFace(ttc.AsSpan(0, ttc.Length - 10), 0));
        Assert.Throws<InvalidDataException>(() => CollectionFontFace.ExtractFace(ttc.AsSpan(0, 30), 0));
        Assert.Throws<InvalidDataException>(() => CollectionFontFace.FaceCount(new byte[5]));
        // The data is sound here and only the index is wrong, so a different exception is
        // expected.
        Assert.Throws<ArgumentOutOfRangeException>(() => CollectionFontFace.ExtractFace(ttc, -1));
    }

    [Fact]
    public void TheInstalledChineseFontYieldsACompleteFontOrTheLocatorNamesThePackage()
    {
        // Both outcomes pass: a machine without a font only has to get an error that names the
        // package.
        FontSource source;
        try { source = FontLocator.Find(); }
        catch (FileNotFoundException ex)
        {
            Assert.Contains(FontLocator.DebianPackage, ex.Message);
            return;
        }
        var font = CollectionFontFace.ExtractFace(File.ReadAllBytes(source.Path), source.Face);
        var tables = AssertValidFont(font);
        foreach (var tag in new[] { "cmap", "head", "hhea", "hmtx", "maxp", "name" }) Assert.Contains(tag, tables.Keys);
        // Outlines are stored in 'glyf' for TrueType fonts and in 'CFF ' for the other kind; one
        // of them must be there.
        Assert.True(tables.ContainsKey("glyf") || tables.ContainsKey("CFF "), "no outlines");
    }

    /// <summary>Checks the directory, offsets, alignment and every checksum; returns the tables by tag.</summary>
    private static Dictionary<string, byte[]> AssertValidFont(byte[] font)
    {
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        Assert.True(version is 0x00010000 or 0x4F54544F, $"bad sfnt version {version:X8}");
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        // The three search fields derive from the largest power of two not above the table count.
        // For 5 tables the power is 2, giving 4 × 16 = 64, then 2, then 80 − 64 = 16.
        int power = (int)Math.Log2(count);
        Assert.Equal((1 << power) * 16, BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(6)));
        Assert.Equal(power, BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(8)));
        Assert.Equal(count * 16 - (1 << power) * 16, BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(10)));

        var tables = new Dictionary<string, byte[]>();
        for (int i = 0; i < count; i++)
        {
            var record = font.AsSpan(12 + 16 * i);
            string tag = Encoding.ASCII.GetString(record[..4]);
            uint checksum = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            Assert.True(offset % 4 == 0, $"{tag} is not aligned");
            Assert.True(offset >= 12 + 16 * count && offset + length <= font.Length, $"{tag} lies outside the file");
            // Checksums cover whole 4-byte words, so a 101-byte table is summed over 104 bytes
            // with its padding. The last table's padding must therefore be in the file too, or the
            // slice throws.
            var data = font.AsSpan(offset, (length + 3) & ~3).ToArray();
            // Bytes 8 to 11 hold the whole-file adjustment, which counts as zero in the table's
            // own checksum.
            if (tag == "head") data.AsSpan(8, 4).Clear();
            Assert.Equal(CollectionFontFace.Checksum(data), checksum);
            tables[tag] = font.AsSpan(offset, length).ToArray();
        }
        // With the adjustment in place, the sum over the whole font must equal this constant of
        // the font format.
        if (tables.ContainsKey("head")) Assert.Equal(0xB1B0AFBAu, CollectionFontFace.Checksum(font));
        return tables;
    }

    /// <summary>
    /// The seed makes the bytes the same on each call, so failures repeat.
    /// </summary>
    private static byte[] Bytes(int length, int seed)
    {
        var b = new byte[length];
        new Random(seed).NextBytes(b);
        return b;
    }

    private static byte[] Head()
    {
        var head = Bytes(54, 9);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(8), 0xDEADBEEF); // stale adjustment from the collection
        return head;
    }

    private static byte[] Single(Table[] tables)
    {
        var output = new List<byte>();
        var bodies = new List<byte>();
        // Offsets count from the start of the file. With a 9-byte 'cmap' and a 'head', the header
        // takes 44 bytes, 'cmap' sits at 44 and, padded to 12, puts 'head' at 56.
        int headerSize = 12 + 16 * tables.Length;
        output.AddRange(U32(0x00010000));
        output.AddRange(U16(tables.Length)); output.AddRange(U16(0)); output.AddRange(U16(0)); output.AddRange(U16(0));
        foreach (var t in tables)
        {
            output.AddRange(Encoding.ASCII.GetBytes(t.Tag));
            output.AddRange(U32(0));
            output.AddRange(U32((uint)(headerSize + bodies.Count)));
            output.AddRange(U32((uint)t.Data.Length));
            bodies.AddRange(t.Data);
            while (bodies.Count % 4 != 0) bodies.Add(0);
        }
        output.AddRange(bodies);
        return output.ToArray();
    }

    /// <summary>A collection whose faces point into one shared pool of tables (same data stored once).</summary>
    private static byte[] Collection(params Table[][] faces)
    {
        var pool = new List<byte>();
        // Compares arrays by reference: a shared table is placed once, while two 'head' tables
        // with equal bytes each get a place of their own.
        var placed = new Dictionary<byte[], int>(ReferenceEqualityComparer.Instance);
        int directoriesSize = faces.Sum(f => 12 + 16 * f.Length);
        int headerSize = 12 + 4 * faces.Length;
        // For faces of 4 and 5 tables this is 20 + 76 + 92 = 188.
        int poolStart = headerSize + directoriesSize;
        foreach (var t in faces.SelectMany(f => f))
        {
            if (placed.ContainsKey(t.Data)) continue;
            placed[t.Data] = poolStart + pool.Count;
            pool.AddRange(t.Data);
            // Pads to an even length only. 'cmap' of 13 bytes at 188 puts 'glyf' at 202, which is
            // no multiple of four, so the extractor has to move it.
            pool.Add(0xEE); // odd padding, never part of a table
            while (pool.Count % 2 != 0) pool.Add(0xEE);
        }
        var output = new List<byte>();
        output.AddRange(Encoding.ASCII.GetBytes("ttcf"));
        output.AddRange(U32(0x00010000));
        output.AddRange(U32((uint)faces.Length));
        int at = headerSize;
        // Writes where each face's directory starts, in the order the next loop writes them: 20
        // and 96 in the two-face example.
        foreach (var f in faces) { output.AddRange(U32((uint)at)); at += 12 + 16 * f.Length; }
        foreach (var f in faces)
        {
            output.AddRange(U32(0x00010000));
            output.AddRange(U16(f.Length)); output.AddRange(U16(0)); output.AddRange(U16(0)); output.AddRange(U16(0));
            foreach (var t in f)
            {
                output.AddRange(Encoding.ASCII.GetBytes(t.Tag));
                output.AddRange(U32(0x12345678)); // wrong on purpose: the extractor must recompute
                // Offsets count from the start of the collection, not of the face, so two faces
                // can name the same one.
                output.AddRange(U32((uint)placed[t.Data]));
                output.AddRange(U32((uint)t.Data.Length));
            }
        }
        output.AddRange(pool);
        return output.ToArray();
    }

    private static byte[] U32(uint v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, v); return b; }
    private static byte[] U16(int v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16BigEndian(b, (ushort)v); return b; }
}
