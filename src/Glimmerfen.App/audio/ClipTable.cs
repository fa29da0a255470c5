using Glimmerfen.Engine;

namespace Glimmerfen.App.Audio;

/// <summary>Reports each unknown clip name once: a typo in a sound name should be noticed, not flood the log every frame.</summary>
public sealed class UnknownClips
{
    private readonly HashSet<string> reported = new();

    /// <summary>Logs a warning the first time a name is seen; true when it did.</summary>
    public bool Report(string name, string kind = "sound")
    {
        if (!reported.Add(name ?? "")) return false;
        Log.Warning(name == null ? $"a {kind} was asked for without a name: it plays nothing" : $"no {kind} named '{name}': it plays nothing");
        return true;
    }
}

/// <summary>
/// Loaded clips by name. A clip may have several takes, handed out in turn, so a sound repeated quickly varies and
/// does not restart the take still playing.
/// </summary>
public sealed class ClipTable<T>
{
    private readonly Dictionary<string, (T[] Takes, int Next)> clips = new();
    private readonly UnknownClips unknown;

    public ClipTable(UnknownClips unknown) => this.unknown = unknown;

    public int Count => clips.Count;

    public void Add(string name, params T[] takes)
    {
        if (takes.Length == 0) throw new ArgumentException($"clip '{name}' has no takes", nameof(takes));
        clips[name] = (takes, 0);
    }

    public bool Contains(string name) => name != null && clips.ContainsKey(name);

    /// <summary>The next take of a clip; for an unknown name, false (and one warning per name).</summary>
    public bool TryNext(string name, out T take)
    {
        if (name == null || !clips.TryGetValue(name, out var clip))
        {
            unknown.Report(name);
            take = default;
            return false;
        }
        take = clip.Takes[clip.Next];
        clips[name] = (clip.Takes, (clip.Next + 1) % clip.Takes.Length);
        return true;
    }

    public void Clear() => clips.Clear();
}
