namespace Glimmerfen.App.Audio;

/// <summary>The last step for every clip: no DC, no clicks at the edges, a common peak level.</summary>
public static class Mastering
{
    /// <summary>Fade lengths: short enough to keep attacks crisp, long enough that the edges never click.</summary>
    public const double FadeInSeconds = 0.002, FadeOutSeconds = 0.012;

    public static float[] OneShot(float[] raw, double peakDb)
    {
        var samples = Dynamics.TrimTail(Dynamics.RemoveDc(raw), -60);
        Dynamics.FadeEdges(samples, FadeInSeconds, FadeOutSeconds);
        return Dynamics.Normalise(samples, peakDb);
    }

    /// <summary>A loop keeps its length and seam: no trimming and no fades, only centring and level.</summary>
    public static float[] Loop(float[] raw, double peakDb) => Dynamics.Normalise(Dynamics.CentreLoop(raw), peakDb);

    /// <summary>A loop played once as a one-shot (rain as an effect, say) gets the edge fades a loop must not have.</summary>
    public static float[] LoopAsOneShot(float[] loop) => Dynamics.FadeEdges((float[])loop.Clone(), FadeInSeconds * 5, FadeOutSeconds * 2);
}
