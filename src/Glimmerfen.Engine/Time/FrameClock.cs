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
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        if (realDelta > maximumDeltaTime) realDelta = maximumDeltaTime;
        unscaledDeltaTime = realDelta;
        deltaTime = realDelta * timeScale;
        unscaledTime += unscaledDeltaTime;
        time += deltaTime;
        frameCount++;
    }
}
