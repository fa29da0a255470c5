/*
 * Checks the WAV encoder byte by byte: a 44-byte header followed by 16-bit mono samples at 44100
 * Hz. The header test reads each field back at its fixed offset and the sample test reads the data
 * behind it. The last test ties the file writer to the encoder, so that the byte checks count for
 * written files too.
 */
using System.Buffers.Binary;
using System.Text;
using Glimmerfen.App.Audio;

namespace Glimmerfen.App.Tests.Audio;

public class WavWriterTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4410)]
    public void TheHeaderDescribes16BitMonoPcmAndItsExactSizes(int samples)
    {
        var wav = WavWriter.Encode(new float[samples]);
        var span = wav.AsSpan();
        // Each sample takes two bytes, so 0 samples give a bare header of 44 bytes, 1 gives 46 and
        // 4410 give 8864.
        Assert.Equal(44 + 2 * samples, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out its own tag and size field, 8 bytes together: 38 for a single
        // sample.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(wav, 12, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(span[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..]));       // integer PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[22..]));       // mono
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(span[28..]));   // bytes per second
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(span[32..]));       // bytes per frame
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(2 * samples, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));
    }

    [Fact]
    public void SamplesAreStoredLittleEndianRoundedAndHeldAtFullScale()
    {
        float[] samples = [0, 0.5f, -0.5f, 1, -1, 1.7f, -3, 1 / 32767f * 0.6f];
        var wav = WavWriter.Encode(samples);
        var stored = Enumerable.Range(0, samples.Length)
            .Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i)))
            .ToArray();
        // The values follow from scaling by 32767, rounding and clamping to a short: 0.5 gives
        // 16383.5 and is stored as 16384, 0.6 of one step becomes 1, and -3 stops at -32768
        // although -1 reaches only -32767.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, -32768, 1 }, stored);
    }

    [Fact]
    public void AWrittenFileMatchesTheEncodedBytes()
    {
        var path = Path.Combine(Path.GetTempPath(), $"glimmer-wav-{Guid.NewGuid():N}.wav");
        try
        {
            var samples = SoundSamples.All["Button"];
            WavWriter.Write(path, samples);
            Assert.Equal(WavWriter.Encode(samples), File.ReadAllBytes(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
