/*
 * Turns one zip entry into a stream of its unpacked bytes for the unpack loop. OpenEntry finds
 * where the data starts and stacks the streams: Window cuts the entry's bytes out of the archive,
 * a DeflateStream inflates them if needed, and Checked verifies what comes out. Nothing is read
 * ahead of the caller's own reads, apart from the local header. The caller must read until it gets
 * 0, since only that last read compares checksum and size.
 */
#nullable enable
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using ICSharpCode.SharpZipLib.Zip;
using SharpZip = ICSharpCode.SharpZipLib.Zip;

namespace Glimmerfen.Game.Update;

// Reading one entry's data. Plain deflated and stored entries go through the platform's inflater, several times
// faster than the zip library's; encrypted entries and other methods through the library. Either way the data is
// checked against the entry's CRC-32 and size, and a mismatch is the library's kind of error.
public static partial class ZipManager
{
    private const uint LocalHeaderSignature = 0x04034b50;
    private const int LocalHeaderSize = 30;

    /// <summary>
    /// The library type is written SharpZip.ZipFile because plain ZipFile names a method of this
    /// class. The archive must be seekable and stay open while the returned stream is in use.
    /// </summary>
    private static Stream OpenEntry(SharpZip.ZipFile zip, Stream archive, ZipEntry entry)
    {
        if (entry.IsCrypted || entry.CompressionMethod is not (CompressionMethod.Deflated or CompressionMethod.Stored))
            return zip.GetInputStream(entry);
        archive.Position = entry.Offset;
        Span<byte> header = stackalloc byte[LocalHeaderSize];
        archive.ReadExactly(header);
        if (BinaryPrimitives.ReadUInt32LittleEndian(header) != LocalHeaderSignature)
            throw new ZipException($"{entry.Name}: no local header at 0x{entry.Offset:x}");
        // Name and extra field sit between the fixed header and the data, and their lengths are
        // taken from this local header because its extra field may differ from the central
        // directory's. An entry at offset 100 with a 9-byte name and no extra field starts its
        // data at 100 + 30 + 9 = 139.
        long start = entry.Offset + LocalHeaderSize + BinaryPrimitives.ReadUInt16LittleEndian(header[26..]) + BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
        // A negative size means the library does not know it, and then the window would have no
        // end.
        if (entry.CompressedSize < 0 || start + entry.CompressedSize > archive.Length)
            throw new ZipException($"{entry.Name}: its data runs past the end of the zip");
        Stream raw = new Window(archive, start, entry.CompressedSize);
        if (entry.CompressionMethod == CompressionMethod.Deflated) raw = new DeflateStream(raw, CompressionMode.Decompress);
        return new Checked(raw, entry);
    }

    /// <summary>A read-only stretch of the archive.</summary>
    private sealed class Window(Stream archive, long start, long length) : Stream
    {
        private long position;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            long left = length - position;
            if (left <= 0) return 0;
            // Keeps the read inside this entry: for 1500 stored bytes read in blocks of 1024, the
            // second read is cut to 476.
            if (buffer.Length > left) buffer = buffer[..(int)left];
            // The archive has one position, which header reads and the library move too, so it is
            // set again before each read.
            archive.Position = start + position;
            int read = archive.Read(buffer);
            // Bytes are still due here, so 0 means a truncated archive; returning it would look
            // like a normal end.
            if (read == 0) throw new ZipException("the zip ends inside an entry");
            position += read;
            return read;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => length;
        public override long Position { get => position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>Passes the data through and, at its end, holds it to the entry's CRC-32 and size.</summary>
    private sealed class Checked(Stream inner, ZipEntry entry) : Stream
    {
        private readonly Crc32 crc = new();
        private long total;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int read = inner.Read(buffer);
            // A read of 0 is taken as the end of the data, so callers must pass a buffer that is
            // not empty. A reader that stops early, as on an exceeded limit, skips the check. A
            // negative entry size means unknown, and then the checksum alone decides.
            if (read > 0)
            {
                crc.Append(buffer[..read]);
                total += read;
            }
            else if (crc.GetCurrentHashAsUInt32() != (uint)entry.Crc || (entry.Size >= 0 && total != entry.Size))
            {
                throw new ZipException($"{entry.Name}: the data does not match its checksum or size");
            }
            return read;
        }

        protected override void Dispose(bool disposing)
        {
            // This reaches the inflater and the Window but not the archive, which Window leaves
            // open for the entries that follow.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => total; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
