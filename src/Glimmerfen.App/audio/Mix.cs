namespace Glimmerfen.App.Audio;

/// <summary>
/// A buffer that clips are added into at given times. A looped mix wraps whatever runs past its end back to the start,
/// so a note ringing over the loop point is heard again at the top instead of being cut.
/// </summary>
public sealed class Mix
{
    public float[] Samples { get; }
    public bool Looped { get; }

    public Mix(double seconds, bool looped = false) : this(AudioFormat.Samples(seconds), looped) { }

    public Mix(int samples, bool looped = false)
    {
        Samples = new float[samples];
        Looped = looped;
    }

    public Mix Add(float[] clip, double atSeconds, double gain = 1) => AddAt(clip, AudioFormat.Samples(atSeconds), gain);

    public Mix AddAt(float[] clip, int atSample, double gain = 1)
    {
        int length = Samples.Length;
        for (int i = 0; i < clip.Length; i++)
        {
            int at = atSample + i;
            if (Looped) at = ((at % length) + length) % length;
            else if (at < 0) continue;
            else if (at >= length) break;
            Samples[at] += (float)(clip[i] * gain);
        }
        return this;
    }
}
