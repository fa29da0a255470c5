namespace Glimmerfen.Engine.Animation;

/// <summary>A value over a parameter, linear between its keys and held before the first and after the last (0 with no keys).</summary>
public sealed class AnimationCurve
{
    private readonly List<Key<float>> keys = new();

    public AnimationCurve(params (float time, float value)[] points)
    {
        foreach (var (time, value) in points) AddKey(time, value);
    }

    public IReadOnlyList<Key<float>> Keys => keys;

    public void AddKey(float time, float value)
    {
        int at = keys.Count;
        while (at > 0 && keys[at - 1].time > time) at--;
        keys.Insert(at, new Key<float>(time, value));
    }

    public float Evaluate(float time)
    {
        if (keys.Count == 0) return 0f;
        if (time <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time > b.time) continue;
            var a = keys[i - 1];
            float span = b.time - a.time;
            return span <= 0f ? b.value : a.value + (b.value - a.value) * (time - a.time) / span;
        }
        return keys[^1].value;
    }
}
