using System.Numerics;

namespace Glimmerfen.Engine.Tweens;

/// <summary>Tweens of a transform, run by its scene's <see cref="TweenManager"/> and targeting its object.</summary>
public static class TransformTweenExtensions
{
    public static ValueTween DOMove(this Transform transform, Vector3 to, float duration) =>
        Launch(transform, MoveTween.Make(Manager(transform), transform, false, to, duration));

    public static ValueTween DOLocalMove(this Transform transform, Vector3 to, float duration) =>
        Launch(transform, MoveTween.Make(Manager(transform), transform, true, to, duration));

    public static ValueTween DOMoveX(this Transform transform, float to, float duration) =>
        Launch(transform, new MoveAxisTween(transform, false, 0, to, duration));

    public static ValueTween DOMoveY(this Transform transform, float to, float duration) =>
        Launch(transform, new MoveAxisTween(transform, false, 1, to, duration));

    public static ValueTween DOLocalMoveX(this Transform transform, float to, float duration) =>
        Launch(transform, new MoveAxisTween(transform, true, 0, to, duration));

    public static ValueTween DOLocalMoveY(this Transform transform, float to, float duration) =>
        Launch(transform, new MoveAxisTween(transform, true, 1, to, duration));

    /// <summary>Moves from the current world position through every waypoint, reaching the last one at the end.</summary>
    public static Tweener DOPath(this Transform transform, Vector3[] waypoints, float duration, PathType type = PathType.Linear) =>
        Launch(transform, PathTween.Make(Manager(transform), transform, false, waypoints, type, duration));

    public static Tweener DOLocalPath(this Transform transform, Vector3[] waypoints, float duration, PathType type = PathType.Linear) =>
        Launch(transform, PathTween.Make(Manager(transform), transform, true, waypoints, type, duration));

    /// <summary>Turns the world rotation to <paramref name="degrees"/>, passing every angle between (no wrapping).</summary>
    public static ValueTween DORotate(this Transform transform, float degrees, float duration) =>
        Launch(transform, RotateTween.Make(Manager(transform), transform, false, degrees, duration));

    public static ValueTween DOLocalRotate(this Transform transform, float degrees, float duration) =>
        Launch(transform, RotateTween.Make(Manager(transform), transform, true, degrees, duration));

    public static ValueTween DOScale(this Transform transform, Vector3 to, float duration) =>
        Launch(transform, ScaleTween.Make(Manager(transform), transform, to, duration));

    /// <summary>Scales every axis to <paramref name="to"/>.</summary>
    public static ValueTween DOScale(this Transform transform, float to, float duration) =>
        Launch(transform, ScaleTween.Make(Manager(transform), transform, new Vector3(to), duration));

    /// <summary>Kicks the scale by <paramref name="punch"/> and swings back to where it was; linear ease unless set.</summary>
    public static Tweener DOPunchScale(this Transform transform, Vector3 punch, float duration, int swings = 10, float elasticity = 1f) =>
        Launch(transform, new PunchScaleTween(transform, punch, duration, swings, elasticity));

    /// <summary>Kills the tweens of this transform's object; returns how many.</summary>
    public static int DOKill(this Transform transform, bool complete = false) =>
        transform.gameObject.Scene.Tweens.KillAll(transform.gameObject, complete);

    private static T Launch<T>(Transform transform, T tween) where T : Tween => TweenManager.Launch(transform.gameObject, tween);

    private static TweenManager Manager(Transform transform) => transform.gameObject.Scene.Tweens;
}
