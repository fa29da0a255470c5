/*
 * Asserts that one rectangle stays within another, on both axes or on the horizontal one alone.
 */
#nullable enable
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.Tests.Support;

/// <summary>Containment of drawn rectangles, with half a reference pixel of rounding allowed.</summary>
public static class LayoutAssert
{
    /// <summary>
    /// Applies at every checked edge: with an outer right edge at 100, a box may reach 100.5.
    /// </summary>
    private const float Slack = 0.5f;

    public static void Inside(Rect outer, Rect box, string what) =>
        Assert.True(box.x >= outer.x - Slack && box.xMax <= outer.xMax + Slack && box.y >= outer.y - Slack && box.yMax <= outer.yMax + Slack,
            $"{what} at {box} lies outside {outer}");

    public static void WithinWidth(Rect outer, Rect box, string what) =>
        Assert.True(box.x >= outer.x - Slack && box.xMax <= outer.xMax + Slack, $"{what} at {box} lies beside {outer}");
}
