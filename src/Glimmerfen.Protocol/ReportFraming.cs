using System.Buffers.Binary;

namespace Glimmerfen.Protocol;

/// <summary>
/// Body framing of the error and event reports. Short texts are sent as the bytes and four NULs; a text
/// whose framed length would reach 32768 gets a length prefix instead: 00 00, the body length as a
/// big-endian int32, the bytes, 00 00.
/// </summary>
public static class ReportFraming
{
    public const int LongFormThreshold = 32768;
    private const int LongHeaderLength = 6;
    private const int LongTrailerLength = 2;

    public static byte[] Frame(ReadOnlySpan<byte> text)
    {
        if (text.Length + MessageProtocol.TrailerLength < LongFormThreshold)
            return MessageProtocol.Frame(text);
        var body = new byte[text.Length + LongHeaderLength + LongTrailerLength];
        BinaryPrimitives.WriteInt32BigEndian(body.AsSpan(2, 4), body.Length);
        text.CopyTo(body.AsSpan(LongHeaderLength));
        return body;
    }

    /// <summary>The report text of a body in either form, or false when the body is framed in neither.</summary>
    public static bool TryUnframe(ReadOnlySpan<byte> body, out ReadOnlySpan<byte> text)
    {
        // The form follows from the length alone: short bodies stay below the threshold, long ones never do.
        if (body.Length < LongFormThreshold)
            return MessageProtocol.TryUnframe(body, out text);
        text = default;
        var textLength = body.Length - LongHeaderLength - LongTrailerLength;
        if (textLength + MessageProtocol.TrailerLength < LongFormThreshold)
            return false;
        if (body[0] != 0 || body[1] != 0 || body[^1] != 0 || body[^2] != 0)
            return false;
        if (BinaryPrimitives.ReadInt32BigEndian(body.Slice(2, 4)) != body.Length)
            return false;
        text = body.Slice(LongHeaderLength, textLength);
        return true;
    }
}
