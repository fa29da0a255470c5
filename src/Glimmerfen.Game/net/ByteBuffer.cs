#nullable enable
namespace Glimmerfen.Game.Net;

/// <summary>A growable in-memory byte stream with one position for reading and writing.</summary>
public sealed class ByteBuffer : IDisposable
{
    private readonly MemoryStream leftRecvMsgBuf;

    public ByteBuffer(int capacity) => leftRecvMsgBuf = new MemoryStream(Math.Max(0, capacity));

    public long Position => leftRecvMsgBuf.Position;
    public long Length => leftRecvMsgBuf.Length;
    public long Remaining => leftRecvMsgBuf.Length - leftRecvMsgBuf.Position;
    public bool HasRemaining => Remaining > 0;

    /// <summary>Appends all bytes at the end, whatever the position.</summary>
    public void Put(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        leftRecvMsgBuf.Seek(0, SeekOrigin.End);
        leftRecvMsgBuf.Write(bytes, 0, bytes.Length);
    }

    /// <summary>Appends two bytes, the high one first.</summary>
    public void PutShort(short value) => Put([(byte)(value >> 8), (byte)value]);

    public void SetPosition(long position) => leftRecvMsgBuf.Position = Math.Clamp(position, 0, leftRecvMsgBuf.Length);

    /// <summary>Reads up to the array's length from the position; fewer when fewer are left, the rest of the array untouched.</summary>
    public int Get(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return leftRecvMsgBuf.Read(bytes, 0, bytes.Length);
    }

    /// <summary>From writing to reading: the position goes back to the start.</summary>
    public void Flip() => leftRecvMsgBuf.Position = 0;

    /// <summary>Drops what was read; the unread rest moves to the start.</summary>
    public void Compact()
    {
        var rest = new byte[Remaining];
        leftRecvMsgBuf.Read(rest, 0, rest.Length);
        Clear();
        leftRecvMsgBuf.Write(rest, 0, rest.Length);
    }

    public void Clear() => leftRecvMsgBuf.SetLength(0);

    public void Dispose() => leftRecvMsgBuf.Dispose();
}
