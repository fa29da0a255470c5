using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Glimmerfen.Engine.Assets;

public enum BundleAssetKind : byte
{
    Image = 1,
    Text = 2,
    View = 3,
    Sound = 4,
    Font = 5,
}

/// <summary>One asset as written into a bundle: images as <see cref="BundleFile.ImagePayload"/>, everything else as its file bytes.</summary>
public sealed record BundleEntry(string Name, BundleAssetKind Kind, byte[] Data);

/// <summary>
/// The packed archive of a bundle. Layout, little-endian:
/// "GFAB", format u16 (1), reserved u16 (0), entry count u32, index length u32; the index, per entry: name length u16,
/// name (UTF-8), kind u8, offset u32 (from the file start), stored length u32, raw length u32, CRC-32 of the raw bytes;
/// then the entries' data, each deflated. Reading trusts nothing: the index must fill its length exactly, names must be
/// unique UTF-8, every data range must lie after the index and inside the file, and each entry must inflate to exactly
/// its raw length with the right checksum; anything else is an <see cref="InvalidDataException"/> saying what is wrong.
/// </summary>
public sealed class BundleFile
{
    public const int HeaderLength = 16;
    public const ushort FormatVersion = 1;
    public const int MaxEntries = 4096;
    public const int MaxNameBytes = 512;
    /// <summary>Above this a bundle file is refused before it is read.</summary>
    public const long MaxFileBytes = 256L << 20;
    /// <summary>Above this an entry is refused before it is inflated.</summary>
    public const int MaxRawBytes = 64 << 20;
    public const int MaxImageSide = 8192;
    private const int MaxDeflateRatio = 1032;
    private static readonly byte[] Magic = "GFAB"u8.ToArray();
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public readonly record struct Entry(string Name, BundleAssetKind Kind, int Offset, int StoredLength, int RawLength, uint Crc);

    private readonly byte[] data;
    private readonly Dictionary<string, Entry> index;

    public string Source { get; }
    public IReadOnlyCollection<Entry> Entries => index.Values;

    private BundleFile(string source, byte[] data, Dictionary<string, Entry> index)
    {
        Source = source;
        this.data = data;
        this.index = index;
    }

    public bool Contains(string name) => index.ContainsKey(name);

    public Entry? Find(string name) => index.TryGetValue(name, out var entry) ? entry : null;

    public static BundleFile ReadFile(string path)
    {
        var length = new FileInfo(path).Length;
        if (length > MaxFileBytes) throw new InvalidDataException($"{length} bytes is over the limit of {MaxFileBytes}");
        return Read(File.ReadAllBytes(path), path);
    }

    /// <summary>Checks the header and the index; the entries are checked when they are read.</summary>
    public static BundleFile Read(byte[] data, string source)
    {
        if (data.Length > MaxFileBytes) throw new InvalidDataException($"{data.Length} bytes is over the limit of {MaxFileBytes}");
        if (data.Length < HeaderLength) throw new InvalidDataException($"truncated: {data.Length} bytes is shorter than the header");
        var span = data.AsSpan();
        if (!span[..4].SequenceEqual(Magic)) throw new InvalidDataException("not a bundle (no GFAB mark)");
        var format = BinaryPrimitives.ReadUInt16LittleEndian(span[4..]);
        if (format != FormatVersion) throw new InvalidDataException($"format {format} is not {FormatVersion}");
        var count = BinaryPrimitives.ReadUInt32LittleEndian(span[8..]);
        var indexLength = BinaryPrimitives.ReadUInt32LittleEndian(span[12..]);
        if (count > MaxEntries) throw new InvalidDataException($"entry count {count} is over {MaxEntries}");
        if (indexLength > data.Length - HeaderLength) throw new InvalidDataException($"index length {indexLength} runs past the end of the file");
        int dataStart = HeaderLength + (int)indexLength;
        var reader = new SpanReader(span.Slice(HeaderLength, (int)indexLength));
        var entries = new Dictionary<string, Entry>((int)count, StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < count; i++)
        {
            int nameLength = reader.U16($"entry {i} name length");
            if (nameLength == 0 || nameLength > MaxNameBytes) throw new InvalidDataException($"entry {i}: name length {nameLength} is outside 1–{MaxNameBytes}");
            string name;
            try
            {
                name = StrictUtf8.GetString(reader.Bytes(nameLength, $"entry {i} name"));
            }
            catch (DecoderFallbackException)
            {
                throw new InvalidDataException($"entry {i}: the name is not UTF-8");
            }
            var kind = (BundleAssetKind)reader.U8($"entry {name} kind");
            if (!Enum.IsDefined(kind)) throw new InvalidDataException($"entry {name}: unknown kind {(byte)kind}");
            uint offset = reader.U32($"entry {name} offset"), stored = reader.U32($"entry {name} stored length"), raw = reader.U32($"entry {name} raw length");
            uint crc = reader.U32($"entry {name} checksum");
            if (offset < dataStart || (long)offset + stored > data.Length)
                throw new InvalidDataException($"entry {name}: data at {offset}+{stored} lies outside {dataStart}–{data.Length}");
            if (raw > MaxRawBytes) throw new InvalidDataException($"entry {name}: raw length {raw} is over {MaxRawBytes}");
            // Deflate shrinks by at most about 1032:1: a larger claim is a lie, refused before anything is allocated for it.
            if (raw > (long)stored * MaxDeflateRatio + 64) throw new InvalidDataException($"entry {name}: raw length {raw} cannot come from {stored} deflated bytes");
            if (!entries.TryAdd(name, new Entry(name, kind, (int)offset, (int)stored, (int)raw, crc)))
                throw new InvalidDataException($"entry {name} appears twice");
        }
        if (!reader.AtEnd) throw new InvalidDataException($"the index has {reader.Left} bytes after its last entry");
        return new BundleFile(source, data, entries);
    }

    /// <summary>The raw bytes of an entry, inflated and checked.</summary>
    public byte[] ReadEntry(Entry entry)
    {
        var raw = new byte[entry.RawLength];
        using (var inflater = new DeflateStream(new MemoryStream(data, entry.Offset, entry.StoredLength, false), CompressionMode.Decompress))
        {
            int filled = 0;
            try
            {
                while (filled < raw.Length)
                {
                    int n = inflater.Read(raw, filled, raw.Length - filled);
                    if (n == 0) throw new InvalidDataException($"entry {entry.Name}: inflates to {filled} bytes, not {raw.Length}");
                    filled += n;
                }
                if (inflater.ReadByte() >= 0) throw new InvalidDataException($"entry {entry.Name}: inflates to more than {raw.Length} bytes");
            }
            catch (InvalidDataException ex) when (!ex.Message.StartsWith("entry ", StringComparison.Ordinal))
            {
                throw new InvalidDataException($"entry {entry.Name}: broken deflate data ({ex.Message})");
            }
        }
        if (Crc32.HashToUInt32(raw) != entry.Crc) throw new InvalidDataException($"entry {entry.Name}: checksum mismatch");
        return raw;
    }

    /// <summary>Width, height and pixels of an image entry's raw bytes: u32 width, u32 height, RGBA rows.</summary>
    public static (int Width, int Height, byte[] Pixels) ReadImage(string name, byte[] raw)
    {
        if (raw.Length < 8) throw new InvalidDataException($"image {name}: {raw.Length} bytes is shorter than its size fields");
        uint width = BinaryPrimitives.ReadUInt32LittleEndian(raw), height = BinaryPrimitives.ReadUInt32LittleEndian(raw.AsSpan(4));
        if (width is 0 or > MaxImageSide || height is 0 or > MaxImageSide) throw new InvalidDataException($"image {name}: size {width}×{height} is outside 1–{MaxImageSide}");
        if (raw.Length - 8 != (long)width * height * 4) throw new InvalidDataException($"image {name}: {raw.Length - 8} pixel bytes do not make {width}×{height} RGBA");
        return ((int)width, (int)height, raw.AsSpan(8).ToArray());
    }

    public static byte[] ImagePayload(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException($"{width}×{height} RGBA needs {(long)width * height * 4} bytes, not {rgba.Length}");
        var raw = new byte[8 + rgba.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(raw, (uint)width);
        BinaryPrimitives.WriteUInt32LittleEndian(raw.AsSpan(4), (uint)height);
        rgba.CopyTo(raw.AsSpan(8));
        return raw;
    }

    /// <summary>The bytes of a bundle holding <paramref name="entries"/> in order (names must be unique).</summary>
    public static byte[] Write(IReadOnlyList<BundleEntry> entries)
    {
        var names = new List<byte[]>(entries.Count);
        var packed = new List<byte[]>(entries.Count);
        int indexLength = 0;
        foreach (var e in entries)
        {
            var name = Encoding.UTF8.GetBytes(e.Name);
            if (name.Length is 0 or > MaxNameBytes) throw new ArgumentException($"asset name '{e.Name}' must be 1–{MaxNameBytes} bytes of UTF-8");
            names.Add(name);
            indexLength += 2 + name.Length + 1 + 16;
            var buffer = new MemoryStream();
            using (var deflater = new DeflateStream(buffer, CompressionLevel.Optimal, true)) deflater.Write(e.Data);
            packed.Add(buffer.ToArray());
        }
        var output = new MemoryStream();
        Span<byte> header = stackalloc byte[HeaderLength];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(header[8..], (uint)entries.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(header[12..], (uint)indexLength);
        output.Write(header);
        long offset = HeaderLength + indexLength;
        Span<byte> field = stackalloc byte[4];
        for (int i = 0; i < entries.Count; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(field, (ushort)names[i].Length);
            output.Write(field[..2]);
            output.Write(names[i]);
            output.WriteByte((byte)entries[i].Kind);
            foreach (var value in new[] { (uint)offset, (uint)packed[i].Length, (uint)entries[i].Data.Length, Crc32.HashToUInt32(entries[i].Data) })
            {
                BinaryPrimitives.WriteUInt32LittleEndian(field, value);
                output.Write(field);
            }
            offset += packed[i].Length;
        }
        foreach (var p in packed) output.Write(p);
        return output.ToArray();
    }

    private ref struct SpanReader
    {
        private readonly ReadOnlySpan<byte> span;
        private int at;

        public SpanReader(ReadOnlySpan<byte> span)
        {
            this.span = span;
            at = 0;
        }

        public bool AtEnd => at == span.Length;
        public int Left => span.Length - at;

        public ReadOnlySpan<byte> Bytes(int n, string what)
        {
            if (span.Length - at < n) throw new InvalidDataException($"the index ends inside {what}");
            var slice = span.Slice(at, n);
            at += n;
            return slice;
        }

        public byte U8(string what) => Bytes(1, what)[0];
        public ushort U16(string what) => BinaryPrimitives.ReadUInt16LittleEndian(Bytes(2, what));
        public uint U32(string what) => BinaryPrimitives.ReadUInt32LittleEndian(Bytes(4, what));
    }
}
