/*
 * Starts an endless up-and-down tween on each image in turn, from a routine that ends once the
 * last one is moving.
 */
#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Routines;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.Framework;

/// <summary>A waiting indicator: its images bounce one after another, a wave travelling along the row.</summary>
public sealed class LoadingWindow : Component
{
    public const float BounceHeight = 150f;
    public const float BounceSeconds = 1f;
    public const float StaggerSeconds = 0.1f;

    /// <summary>
    /// Must be filled before Start runs; an empty array simply animates nothing.
    /// </summary>
    public Image[] images = [];

    protected override void Start() => StartRoutine(Wave());

    private System.Collections.IEnumerator Wave()
    {
        foreach (var image in images)
        {
            var rect = image.GetComponent<RectTransform>()!;
            // Unscaled time, like the realtime wait below, keeps the wave moving when game time is
            // paused.
            rect.DOAnchorPos(new Vector2(rect.anchoredPosition.X, BounceHeight), BounceSeconds)
                .SetEase(Ease.OutQuint).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
            yield return new WaitForSecondsRealtime(StaggerSeconds);
        }
    }
}
