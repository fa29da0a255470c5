namespace Glimmerfen.App.Audio;

/// <summary>Runs buffers through an <see cref="IEffect"/>, once or as a loop, dry or blended.</summary>
public static class Processing
{
    public static float[] Apply(float[] samples, IEffect effect)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = effect.Process(samples[i]);
        return samples;
    }

    /// <summary>
    /// Treats the buffer as endlessly repeating: one pass primes the effect's memory with the end of the loop,
    /// the second pass keeps its output, so echoes and reverb tails carry across the loop point without a seam.
    /// </summary>
    public static float[] ApplyLooped(float[] samples, IEffect effect)
    {
        for (int i = 0; i < samples.Length; i++) effect.Process(samples[i]);
        return Apply(samples, effect);
    }

    /// <summary>Mixes an effect's output into the dry signal: dry + wet × effect(dry).</summary>
    public static float[] Blend(float[] samples, IEffect effect, double wet, bool looped = false)
    {
        var processed = (float[])samples.Clone();
        if (looped) ApplyLooped(processed, effect);
        else Apply(processed, effect);
        for (int i = 0; i < samples.Length; i++) samples[i] += (float)(wet * processed[i]);
        return samples;
    }
}
