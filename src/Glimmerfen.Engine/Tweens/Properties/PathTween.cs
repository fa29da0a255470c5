using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Moves a transform from where it stands through a list of waypoints.</summary>
internal sealed class PathTween : Tweener
{
    private Transform transform;
    private bool local;
    private PathType type;
    /// <summary>The caller's waypoints, copied (the caller may reuse its array); kept when the tween is reused.</summary>
    private Vector3[] waypoints = Array.Empty<Vector3>();
    private int waypointCount;
    /// <summary>The start, then the waypoints; filled when the start is captured.</summary>
    private readonly PathCurve curve = new();

    private PathTween(Transform transform, bool local, ReadOnlySpan<Vector3> waypoints, PathType type, float duration) : base(duration)
    {
        this.transform = transform;
        Setup(local, waypoints, type);
    }

    /// <summary>A spare path of the manager made new, or a new one when there is none.</summary>
    public static PathTween Make(TweenManager manager, Transform transform, bool local, Vector3[] waypoints, PathType type, float duration)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Length == 0) throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        if (!manager.sparePaths.TryPop(out var tween)) return new PathTween(transform, local, waypoints, type, duration);
        tween.RenewTweener(duration);
        tween.transform = transform;
        tween.Setup(local, waypoints, type);
        return tween;
    }

    private void Setup(bool local, ReadOnlySpan<Vector3> points, PathType type)
    {
        this.local = local;
        this.type = type;
        if (waypoints.Length < points.Length) waypoints = new Vector3[points.Length];
        points.CopyTo(waypoints);
        waypointCount = points.Length;
    }

    internal override void Recycle(TweenManager manager)
    {
        ForgetReferences();
        // A spare never runs: Make hands it a transform again before it is reused.
        transform = null!;
        manager.sparePaths.Push(this);
    }

    internal override void Capture()
    {
        var start = local ? transform.LocalPosition : transform.Position;
        var points = curve.Begin(waypointCount + 1);
        points[0] = start;
        for (int i = 0; i < waypointCount; i++) points[i + 1] = relative ? start + waypoints[i] : waypoints[i];
        curve.Measure(type);
    }

    internal override void Apply(float progress, int loopSteps)
    {
        var p = curve.Evaluate(progress);
        if (loopSteps != 0) p += (curve.Last - curve.First) * loopSteps;
        if (local) transform.LocalPosition = p;
        else transform.Position = p;
    }
}
