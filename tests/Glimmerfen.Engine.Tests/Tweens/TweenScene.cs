using Glimmerfen.Engine;

namespace Glimmerfen.Engine.Tests.Tweens;

/// <summary>Frame stepping for tween tests. Steps are powers of two so elapsed times add up exactly.</summary>
internal static class TweenScene
{
    public const float Frame = 1f / 64f;

    public static void Run(this Scene scene, float seconds, float step = Frame)
    {
        int frames = (int)MathF.Round(seconds / step);
        for (int i = 0; i < frames; i++) scene.Step(step);
    }

    /// <summary>Collects log entries whose message contains <paramref name="marker"/> (the log is shared by parallel tests).</summary>
    public static List<LogEntry> CaptureLog(string marker, out Action<LogEntry> listener)
    {
        var entries = new List<LogEntry>();
        listener = e => { if (e.Message.Contains(marker)) lock (entries) entries.Add(e); };
        Log.AddListener(listener);
        return entries;
    }
}
