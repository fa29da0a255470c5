namespace Glimmerfen.Engine;

/// <summary>
/// The frame clock. Scaled time follows <see cref="timeScale"/>; unscaled time is real elapsed time.
/// The host (a window or a test) advances it once per frame with the real frame delta.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Longest frame step accepted, so a stall does not teleport animations.</summary>
    public float maximumDeltaTime = 1f / 3f;

    public float timeScale = 1f;
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float time { get; private set; }
    public float unscaledTime { get; private set; }
    public long frameCount { get; private set; }

    public void Advance(float realDelta)
    {
        realDelta = Clamp(realDelta);
        unscaledDeltaTime = realDelta;
        deltaTime = realDelta * timeScale;
        unscaledTime += unscaledDeltaTime;
        time += deltaTime;
        frameCount++;
    }

    /// <summary>
    /// Advances as <paramref name="frames"/> calls of <see cref="Advance"/> with <paramref name="frameDelta"/> would,
    /// adding frame by frame so the times come out bit for bit the same; the deltas report the whole span.
    /// </summary>
    public void AdvanceFrames(float frameDelta, int frames)
    {
        if (frames <= 0) return;
        if (frames == 1) { Advance(frameDelta); return; }
        frameDelta = Clamp(frameDelta);
        float scaled = frameDelta * timeScale;
        double spanScaled = 0, spanReal = 0;
        for (int i = 0; i < frames; i++)
        {
            unscaledTime += frameDelta;
            time += scaled;
            spanScaled += scaled;
            spanReal += frameDelta;
        }
        frameCount += frames;
        deltaTime = (float)spanScaled;
        unscaledDeltaTime = (float)spanReal;
    }

    /// <summary>Frames of <paramref name="frameDelta"/> until scaled time reaches <paramref name="end"/> (at least 1, at most <paramref name="cap"/>).</summary>
    public int FramesUntilTime(float end, float frameDelta, int cap) => FramesUntil(time, end, Clamp(frameDelta) * timeScale, cap);

    public int FramesUntilUnscaledTime(float end, float frameDelta, int cap) => FramesUntil(unscaledTime, end, Clamp(frameDelta), cap);

    // The same float additions as the frames themselves, so the answer is the frame the wait really ends in.
    private static int FramesUntil(float now, float end, float step, int cap)
    {
        if (!(step > 0)) return cap;
        int frames = 0;
        while (now < end && frames < cap)
        {
            now += step;
            frames++;
        }
        return Math.Max(1, frames);
    }

    private float Clamp(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) return 0;
        return realDelta > maximumDeltaTime ? maximumDeltaTime : realDelta;
    }
}
