using System.Numerics;

namespace Glimmerfen.Engine.Animation;

/// <summary>A bone's local transform relative to its parent bone: y up, angles in degrees anticlockwise.</summary>
public readonly record struct BonePose(Vector2 position, float rotation, Vector2 scale)
{
    public static readonly BonePose Identity = new(Vector2.Zero, 0f, Vector2.One);

    /// <summary>This pose placed under <paramref name="parent"/>'s world pose (shear from non-uniform scale under rotation is dropped).</summary>
    public BonePose Under(in BonePose parent)
    {
        float rad = parent.rotation * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        var p = position * parent.scale;
        var turned = new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
        return new BonePose(parent.position + turned, parent.rotation + rotation, parent.scale * scale);
    }
}

/// <summary>One bone of an armature: its name, the index of its parent bone (−1 for a root) and its setup pose.</summary>
public sealed record BoneData(string name, int parent, BonePose setup);

/// <summary>A key of a timeline: the value at a time in seconds from the animation's start.</summary>
public readonly record struct Key<T>(float time, T value) where T : struct;

/// <summary>
/// A bone's keyed motion within one animation. Rotation and position are added to the setup pose, scale
/// multiplies it; between two keys the value is linear, before the first key and after the last it holds.
/// </summary>
public sealed class BoneTimeline
{
    public readonly List<Key<float>> rotation = new();
    public readonly List<Key<Vector2>> position = new();
    public readonly List<Key<Vector2>> scale = new();

    public int bone { get; }

    public BoneTimeline(int bone) => this.bone = bone;

    public BonePose Apply(in BonePose setup, float time) => new(
        setup.position + Sample(position, time, Vector2.Zero, Vector2.Lerp),
        setup.rotation + Sample(rotation, time, 0f, static (a, b, t) => a + (b - a) * t),
        setup.scale * Sample(scale, time, Vector2.One, Vector2.Lerp));

    private static T Sample<T>(List<Key<T>> keys, float time, T none, Func<T, T, float, T> lerp) where T : struct
    {
        if (keys.Count == 0) return none;
        if (time <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time > b.time) continue;
            var a = keys[i - 1];
            float span = b.time - a.time;
            return span <= 0f ? b.value : lerp(a.value, b.value, (time - a.time) / span);
        }
        return keys[^1].value;
    }
}

/// <summary>A named animation of an armature: its length, the play count stored with it (0: loops) and the bones' timelines.</summary>
public sealed class SkeletonClip
{
    public string name { get; }
    public float duration { get; }
    public int playTimes { get; }
    private readonly List<BoneTimeline> timelines = new();

    public SkeletonClip(string name, float duration, int playTimes = 1)
    {
        if (!(duration > 0f)) throw new ArgumentOutOfRangeException(nameof(duration), duration, $"animation '{name}' needs a length above 0 seconds");
        this.name = name;
        this.duration = duration;
        this.playTimes = Math.Max(0, playTimes);
    }

    public IReadOnlyList<BoneTimeline> Timelines => timelines;

    internal BoneTimeline For(int bone)
    {
        foreach (var t in timelines)
            if (t.bone == bone) return t;
        var added = new BoneTimeline(bone);
        timelines.Add(added);
        return added;
    }
}

/// <summary>
/// An armature: bones (each after its parent) and named animations of them. Built in code with
/// <see cref="AddBone"/>, <see cref="AddClip"/> and the key methods, which name bones and clips by name.
/// </summary>
public sealed class SkeletonData
{
    private readonly List<BoneData> bones = new();
    private readonly List<SkeletonClip> clips = new();

    public IReadOnlyList<BoneData> Bones => bones;
    public IReadOnlyList<SkeletonClip> Clips => clips;

    public int BoneIndex(string name)
    {
        for (int i = 0; i < bones.Count; i++)
            if (bones[i].name == name) return i;
        return -1;
    }

    public SkeletonClip? FindClip(string name)
    {
        foreach (var clip in clips)
            if (clip.name == name) return clip;
        return null;
    }

    public SkeletonData AddBone(string name, string? parent = null, Vector2 position = default, float rotation = 0f, Vector2? scale = null)
    {
        if (BoneIndex(name) >= 0) throw new ArgumentException($"bone '{name}' is already in the armature", nameof(name));
        int parentIndex = -1;
        if (parent != null && (parentIndex = BoneIndex(parent)) < 0) throw new ArgumentException($"bone '{name}': no parent bone '{parent}'", nameof(parent));
        bones.Add(new BoneData(name, parentIndex, new BonePose(position, rotation, scale ?? Vector2.One)));
        return this;
    }

    public SkeletonData AddClip(string name, float duration, int playTimes = 1)
    {
        if (FindClip(name) != null) throw new ArgumentException($"animation '{name}' is already in the armature", nameof(name));
        clips.Add(new SkeletonClip(name, duration, playTimes));
        return this;
    }

    public SkeletonData RotationKey(string clip, string bone, float time, float degrees)
    {
        Insert(Timeline(clip, bone).rotation, new Key<float>(time, degrees));
        return this;
    }

    public SkeletonData PositionKey(string clip, string bone, float time, Vector2 offset)
    {
        Insert(Timeline(clip, bone).position, new Key<Vector2>(time, offset));
        return this;
    }

    public SkeletonData ScaleKey(string clip, string bone, float time, Vector2 factor)
    {
        Insert(Timeline(clip, bone).scale, new Key<Vector2>(time, factor));
        return this;
    }

    // Keys stay in time order whatever order they are given in.
    private static void Insert<T>(List<Key<T>> keys, Key<T> key) where T : struct
    {
        int at = keys.Count;
        while (at > 0 && keys[at - 1].time > key.time) at--;
        keys.Insert(at, key);
    }

    private BoneTimeline Timeline(string clip, string bone)
    {
        var found = FindClip(clip) ?? throw new ArgumentException($"no animation '{clip}' in the armature", nameof(clip));
        int index = BoneIndex(bone);
        if (index < 0) throw new ArgumentException($"animation '{clip}': no bone '{bone}'", nameof(bone));
        return found.For(index);
    }
}
