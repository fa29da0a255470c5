namespace Glimmerfen.Engine;

// Fast-forwarding: tools and the playtest bot run a scene without waiting, skipping the frames in which nothing
// is due, yet firing every event in the frame and the order that frame-by-frame stepping would.
public sealed partial class Scene
{
    /// <summary>
    /// Runs <paramref name="frames"/> frames of <paramref name="frameDelta"/> as one: the clock advances exactly as
    /// that many steps would, then one frame's work runs with the whole span as its delta. Only right when nothing
    /// is due before the last of those frames (see <see cref="FramesUntilNextEvent"/>).
    /// </summary>
    public void StepFrames(float frameDelta, int frames)
    {
        Clock.AdvanceFrames(frameDelta, frames);
        RunFrame();
    }

    /// <summary>
    /// Frames of <paramref name="frameDelta"/> until something is due: a routine resumes, a tween or a sequence
    /// reaches an event, or a new component starts. 1 means the very next frame; <paramref name="cap"/> when nothing is due.
    /// </summary>
    public int FramesUntilNextEvent(float frameDelta, int cap)
    {
        if (cap <= 1 || startsPending > 0) return Math.Min(cap, 1);
        int frames = Routines.FramesUntilNextResume(frameDelta, cap);
        if (frames <= 1) return 1;
        return Math.Min(frames, TweenFrames(frameDelta, frames));
    }

    /// <summary>
    /// Jumps over the frames in which nothing happens and runs the next frame in which something does, exactly as
    /// stepping frame by frame would run it (events fire in the same frames and order). Returns the frames taken.
    /// Input fed before the call belongs to the first frame taken. Not seen as events: the end of one loop of a
    /// looping tween (its OnStepComplete fires at the next event instead) and the frame hooks of components
    /// (their Update runs once for the skipped frames, with their whole span as the delta).
    /// </summary>
    public int FastForward(float frameDelta, int maxFrames)
    {
        if (maxFrames < 1) return 0;
        int frames = FramesUntilNextEvent(frameDelta, maxFrames);
        if (frames > 1) StepFrames(frameDelta, frames - 1);
        Step(frameDelta);
        return frames;
    }

    /// <summary>
    /// Frames until the next tween event. The tweens report seconds (rounded up); a hair is taken off so that a
    /// rounding step never makes the jump overshoot the event: coming short costs one more frame, nothing else.
    /// </summary>
    private int TweenFrames(float frameDelta, int cap)
    {
        float seconds = Tweens.SecondsUntilNextCompletion();
        if (float.IsPositiveInfinity(seconds)) return cap;
        double step = (float)(Math.Min(frameDelta, Clock.maximumDeltaTime) * Clock.timeScale);
        if (!(step > 0)) return cap;
        double due = seconds - TweenSlack - 1e-6 * Math.Max(1.0, seconds);
        if (due <= 0) return 1;
        double n = Math.Ceiling(due / step);
        if (n >= cap) return cap;
        int frames = Math.Max(1, (int)n);
        if (frames > 1 && (frames - 1) * step >= due) frames--;
        return frames;
    }

    /// <summary>A tween's play head within this of an event counts as on it (the tweens' own comparison slack).</summary>
    private const double TweenSlack = 1e-5;

    private Func<bool>? runOnUntil;
    private Action? ranOn;
    private float runOnSeconds;

    /// <summary>The scene is running on without waiting, at a <see cref="RunOnUntil"/> request.</summary>
    public bool IsRunningOn { get; private set; }

    /// <summary>
    /// Asks the scene to run on, right after the frame being stepped, without waiting: frame after frame of that
    /// frame's delta (skipping those in which nothing is due, as <see cref="FastForward"/>), until
    /// <paramref name="done"/> holds or <paramref name="maxSeconds"/> of game time have passed; then
    /// <paramref name="finished"/> runs. Events fire in the frames and order that waiting would have given them,
    /// so what the scene comes to does not depend on the request.
    /// </summary>
    public void RunOnUntil(Func<bool> done, Action? finished = null, float maxSeconds = 120f)
    {
        runOnUntil = done;
        ranOn = finished;
        runOnSeconds = maxSeconds;
    }

    private void RunOn(float frameDelta)
    {
        var done = runOnUntil!;
        var finished = ranOn;
        runOnUntil = null;
        ranOn = null;
        if (!(frameDelta > 0)) frameDelta = 1f / 60f;
        int budget = (int)Math.Ceiling(runOnSeconds / frameDelta);
        IsRunningOn = true;
        try
        {
            for (int used = 0; used < budget && !done();) used += FastForward(frameDelta, budget - used);
        }
        finally
        {
            IsRunningOn = false;
        }
        finished?.Invoke();
    }
}
