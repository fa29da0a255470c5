namespace Glimmerfen.App.Audio;

/// <summary>Level and shape fixes on whole buffers, in place.</summary>
public static class Dynamics
{
    /// <summary>tanh saturation; <paramref name="drive"/> near 1 is nearly clean, 3 is warm and dense. Keeps a full-scale peak at full scale.</summary>
    public static float[] SoftClip(float[] samples, double drive)
    {
        double norm = 1 / Math.Tanh(drive);
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(Math.Tanh(drive * samples[i]) * norm);
        return samples;
    }

    public static double Peak(ReadOnlySpan<float> samples)
    {
        double peak = 0;
        foreach (float s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        foreach (float s in samples) sum += s * s;
        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peakDb"/> dBFS; silence stays silent.</summary>
    public static float[] Normalise(float[] samples, double peakDb)
    {
        double peak = Peak(samples);
        if (peak < 1e-9) return samples;
        float gain = (float)(AudioFormat.DbToGain(peakDb) / peak);
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    /// <summary>Removes a DC offset with a gentle high-pass (about 3 Hz), which leaves even deep booms alone.</summary>
    public static float[] RemoveDc(float[] samples)
    {
        const double r = 0.9995;
        double previousIn = 0, previousOut = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double y = samples[i] - previousIn + r * previousOut;
            previousIn = samples[i];
            previousOut = y;
            samples[i] = (float)y;
        }
        return samples;
    }

    /// <summary>Subtracts the mean: removes DC from a loop without disturbing its seam.</summary>
    public static float[] CentreLoop(float[] samples)
    {
        double mean = 0;
        foreach (float s in samples) mean += s;
        mean /= Math.Max(samples.Length, 1);
        for (int i = 0; i < samples.Length; i++) samples[i] -= (float)mean;
        return samples;
    }

    /// <summary>Raised-cosine fades at both ends, so the first and last samples are zero.</summary>
    public static float[] FadeEdges(float[] samples, double fadeInSeconds, double fadeOutSeconds)
    {
        int fadeIn = Math.Min(AudioFormat.Samples(fadeInSeconds), samples.Length / 2);
        int fadeOut = Math.Min(AudioFormat.Samples(fadeOutSeconds), samples.Length / 2);
        for (int i = 0; i < fadeIn; i++) samples[i] *= Ramp(i, fadeIn);
        for (int i = 0; i < fadeOut; i++) samples[samples.Length - 1 - i] *= Ramp(i, fadeOut);
        return samples;
    }

    /// <summary>Cuts the tail once it stays below <paramref name="floorDb"/> relative to the peak.</summary>
    public static float[] TrimTail(float[] samples, double floorDb = -60)
    {
        double floor = Peak(samples) * AudioFormat.DbToGain(floorDb);
        int end = samples.Length;
        while (end > 1 && Math.Abs(samples[end - 1]) < floor) end--;
        return end == samples.Length ? samples : samples[..end];
    }

    private static float Ramp(int i, int length) => (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / length));
}
