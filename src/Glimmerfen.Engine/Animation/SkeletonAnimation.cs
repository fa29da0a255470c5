using System.Numerics;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Engine.Animation;

/// <summary>
/// Plays an armature's animations on its object. Each bone is a child object of the same name (found, or made
/// by <see cref="Bind"/>), flat under this object: the bones' hierarchy is resolved here, and each bone object
/// takes its bone's armature-space pose (position, rotation, scale), so sprites or images on those objects
/// move with the skeleton. A bone object with a rectangle is placed in UI pixels (y down), any other in local
/// units (y up). Runs on the scaled game clock and allocates nothing per frame.
/// </summary>
public sealed class SkeletonAnimation : Component
{
    private SkeletonData? data;
    private Transform[] boneObjects = [];
    private RectTransform?[] boneRects = [];
    private BonePose[] pose = [];
    private BoneTimeline?[] active = [];
    private SkeletonClip? clip;
    private int playTimes;
    private float clipTime;

    /// <summary>Raised once when the animation has played its count (never for a looping one), with its name.</summary>
    public event Action<string>? completed;

    public SkeletonData? Data => data;
    public bool isPlaying { get; private set; }
    /// <summary>The animation playing or last played; null before the first.</summary>
    public string? lastAnimationName => clip?.name;
    /// <summary>Whole plays the current animation has finished.</summary>
    public int completedPlays { get; private set; }

    public IEnumerable<string> animationNames => data?.Clips.Select(c => c.name) ?? [];

    /// <summary>Takes <paramref name="armature"/>, finds or makes the bone objects and puts them in the setup pose.</summary>
    public SkeletonAnimation Bind(SkeletonData armature)
    {
        data = armature;
        int n = armature.Bones.Count;
        boneObjects = new Transform[n];
        boneRects = new RectTransform?[n];
        pose = new BonePose[n];
        active = new BoneTimeline?[n];
        bool ui = GetComponent<RectTransform>() != null;
        for (int i = 0; i < n; i++)
        {
            var name = armature.Bones[i].name;
            var bone = transform.Find(name) ?? Scene.CreateObject(name, transform).transform;
            boneObjects[i] = bone;
            boneRects[i] = bone.gameObject.GetComponent<RectTransform>() ?? (ui ? bone.gameObject.AddComponent<RectTransform>() : null);
        }
        clip = null;
        isPlaying = false;
        Pose(null, 0f);
        return this;
    }

    /// <summary>
    /// Plays the named animation from its start: <paramref name="times"/> plays, 0 for ever, below 0 the
    /// count stored with the animation. False (and nothing changes) when the armature has no such animation.
    /// </summary>
    public bool Play(string animationName, int times = -1)
    {
        var found = data?.FindClip(animationName);
        if (found == null) return false;
        clip = found;
        playTimes = times < 0 ? found.playTimes : times;
        clipTime = 0f;
        completedPlays = 0;
        isPlaying = true;
        Array.Clear(active);
        foreach (var t in found.Timelines) active[t.bone] = t;
        Pose(found, 0f);
        return true;
    }

    /// <summary>Stops where it is.</summary>
    public void Stop() => isPlaying = false;

    protected override void Update() => Advance(Time.deltaTime);

    /// <summary>Moves the playing animation on by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        if (!isPlaying || clip == null) return;
        clipTime += seconds;
        while (clipTime >= clip.duration)
        {
            completedPlays++;
            if (playTimes > 0 && completedPlays >= playTimes)
            {
                isPlaying = false;
                Pose(clip, clip.duration);
                completed?.Invoke(clip.name);
                return;
            }
            clipTime -= clip.duration;
        }
        Pose(clip, clipTime);
    }

    /// <summary>The bone's armature-space pose as last applied.</summary>
    public BonePose PoseOf(string bone)
    {
        int i = data?.BoneIndex(bone) ?? -1;
        return i >= 0 ? pose[i] : throw new ArgumentException($"no bone '{bone}' in the armature", nameof(bone));
    }

    private void Pose(SkeletonClip? playing, float time)
    {
        if (data == null) return;
        var bones = data.Bones;
        for (int i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            var local = playing != null && active[i] is { } timeline ? timeline.Apply(bone.setup, time) : bone.setup;
            pose[i] = bone.parent >= 0 ? local.Under(pose[bone.parent]) : local;
            Place(i, pose[i]);
        }
    }

    private void Place(int i, in BonePose p)
    {
        var bone = boneObjects[i];
        bone.LocalRotation = p.rotation;
        bone.LocalScale = new Vector3(p.scale.X, p.scale.Y, 1f);
        if (boneRects[i] is { } rect) rect.anchoredPosition = new Vector2(p.position.X, -p.position.Y);
        else bone.LocalPosition = new Vector3(p.position.X, p.position.Y, bone.LocalPosition.Z);
    }
}
