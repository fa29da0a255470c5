/*
 * Runs the export into a fresh temporary folder and compares the complete listing with the names
 * expected for every clip and take, so extra files fail as well as missing ones. One file is then
 * compared byte for byte with the encoded shared render.
 */
using Glimmerfen.App.Audio;

namespace Glimmerfen.App.Tests.Audio;

public class SoundExportTests
{
    [Fact]
    public void EveryTakeIsWrittenAsAWavFileNamedAfterItsClip()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"glimmer-sounds-{Guid.NewGuid():N}");
        try
        {
            SoundExport.Run(dir);
            var expected = GameSounds.Names
                .SelectMany(n => Enumerable.Range(0, GameSounds.VariantCount(n)).Select(v => SoundExport.FileName(n, v)))
                .Order();
            Assert.Equal(expected, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
            Assert.Contains("CandyMatch-2.wav", expected);
            Assert.Equal(WavWriter.Encode(SoundSamples.All["MusicGame"]), File.ReadAllBytes(Path.Combine(dir, "MusicGame.wav")));
        }
        finally
        {
            // The folder may not exist if the export failed before creating it.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
