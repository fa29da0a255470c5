using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Moves a transform from where it stands through a list of waypoints.</summary>
internal sealed class PathTween : Tweener
{
    private readonly Transform transform;
    private readonly bool local;
    private readonly Vector3[] waypoints;
    private readonly PathType type;
    private PathCurve? curve;

    public PathTween(Transform transform, bool local, Vector3[] waypoints, PathType type, float duration) : base(duration)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Length == 0) throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        this.transform = transform;
        this.local = local;
        this.waypoints = (Vector3[])waypoints.Clone();
        this.type = type;
    }

    internal override void Capture()
    {
        var start = local ? transform.LocalPosition : transform.Position;
        var points = new Vector3[waypoints.Length + 1];
        points[0] = start;
        for (int i = 0; i < waypoints.Length; i++) points[i + 1] = relative ? start + waypoints[i] : waypoints[i];
        curve = new PathCurve(points, type);
    }

    internal override void Apply(float progress, int loopSteps)
    {
        var curve = this.curve!; // Capture runs before the first Apply
        var p = curve.Evaluate(progress);
        if (loopSteps != 0) p += (curve.Last - curve.First) * loopSteps;
        if (local) transform.LocalPosition = p;
        else transform.Position = p;
    }
}
