/*
 * Builds a complete WAV file in memory and saves it in one call. Write passes floats to Encode,
 * which quantises them with ToPcm16 and hands the result to the other Encode, where header and
 * samples are laid out. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Glimmerfen.App.Audio;

/// <summary>Writes 16-bit PCM mono RIFF/WAVE files: a 44-byte header (RIFF, fmt, data) and little-endian samples.</summary>
public static class WavWriter
{
    public const int HeaderSize = 44;

    /// <summary>Rounds to 16 bits; anything outside −1..1 is held at full scale rather than wrapping.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        // Scaling by 32767 sends 1 to 32767 and −1 to −32767, so −32768 comes only from input
        // below −1.
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(samples[i] * 32767.0), -32768, 32767);
        return pcm;
    }

    public static byte[] Encode(ReadOnlySpan<float> samples) => Encode(ToPcm16(samples));

    public static byte[] Encode(ReadOnlySpan<short> pcm)
    {
        const int blockAlign = AudioFormat.Channels * AudioFormat.BitsPerSample / 8;
        int dataSize = pcm.Length * blockAlign;
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span);
        // The RIFF size leaves out the 8 bytes of its own tag and length: 100 samples give 236
        // here and 200 at offset 40.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        Encoding.ASCII.GetBytes("WAVE", span[8..]);
        Encoding.ASCII.GetBytes("fmt ", span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], AudioFormat.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], AudioFormat.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], AudioFormat.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], AudioFormat.BitsPerSample);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        // The stride of 2 must equal blockAlign, or the sizes in the header would disagree with
        // the bytes written.
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + 2 * i)..], pcm[i]);
        return bytes;
    }

    public static void Write(string path, ReadOnlySpan<float> samples) => File.WriteAllBytes(path, Encode(samples));
}
