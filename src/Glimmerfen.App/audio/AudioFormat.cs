namespace Glimmerfen.App.Audio;

/// <summary>The one format every clip is made in: 16-bit PCM, mono, 44100 frames a second.</summary>
public static class AudioFormat
{
    public const int SampleRate = 44100;
    public const int BitsPerSample = 16;
    public const int Channels = 1;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);
    public static double Seconds(int samples) => samples / (double)SampleRate;
    public static double DbToGain(double db) => Math.Pow(10, db / 20);
    public static double GainToDb(double gain) => 20 * Math.Log10(Math.Max(gain, 1e-12));
}
