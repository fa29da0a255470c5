/*
 * Checks how a scroll view moves over time: the glide after a flick, the stop on a press, the
 * edge, and the wheel. The constructor builds one full-screen view for each test and leaves its
 * direction at the default, where dragging down and positive wheel notches increase the distance.
 * Frames and Flick advance the scene a frame at a time, so the number of frames decides how fast a
 * drag is and how far a glide gets.
 */
using System.Numerics;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Engine.Tests.UI;

public class ScrollViewTests
{
    private readonly UiScene ui = new();
    private readonly ScrollView scroll;

    /// <summary>A full-screen view over content 10,000 high: the distance runs from 0 to 8,080.</summary>
    public ScrollViewTests()
    {
        var viewport = ui.Node("View").Stretch();
        var content = ui.Node("Content", viewport.transform);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.sizeDelta = new Vector2(0, 10000);
        scroll = viewport.gameObject.AddComponent<ScrollView>();
        scroll.viewport = viewport;
        scroll.content = content;
    }

    private void Frames(int n, Vector2 at, bool pressed)
    {
        for (int i = 0; i < n; i++) ui.Pointer(at, pressed);
    }

    /// <summary>Drags from y 400 down by <paramref name="pixels"/> in <paramref name="frames"/> frames and lets go.</summary>
    private void Flick(float pixels, int frames)
    {
        // The press has a frame of its own before any movement. The release follows the last move
        // at once, with no still frames, so the drag's speed carries over into the glide.
        ui.Pointer(new Vector2(500, 400), true);
        for (int i = 1; i <= frames; i++) ui.Pointer(new Vector2(500, 400 + pixels * i / frames), true);
        ui.Pointer(new Vector2(500, 400 + pixels), false);
    }

    [Fact]
    public void AFlickGlidesOnSlowingDownAndASlowDragStopsWhereItIsLetGo()
    {
        Flick(600, 10);
        float released = scroll.distance;
        // The release frame may already glide a little, so the distance can be somewhat more than
        // the 600 dragged.
        Assert.InRange(released, 600f, 700f);
        Frames(30, new Vector2(500, 1000), false);
        float half = scroll.distance;
        Frames(300, new Vector2(500, 1000), false);
        Assert.InRange(scroll.distance - released, 1500f, 4000f);
        // Most of the way is covered early: the glide slows down and ends.
        Assert.True(half - released > scroll.distance - half);
        Assert.Equal(0f, scroll.Velocity);

        float before = scroll.distance;
        ui.Pointer(new Vector2(500, 400), true);
        for (int i = 1; i <= 10; i++) ui.Pointer(new Vector2(500, 400 + 6 * i), true);
        // Twenty still frames with the pointer down let the speed die away, so the release adds
        // nothing to the 10 × 6 = 60 pixels of the drag.
        Frames(20, new Vector2(500, 460), true);
        ui.Pointer(new Vector2(500, 460), false);
        Frames(60, new Vector2(500, 460), false);
        Assert.Equal(before + 60f, scroll.distance, 1f);
    }

    [Fact]
    public void APressStopsAGlideAndTheGlideEndsAtTheEdge()
    {
        Flick(600, 10);
        Frames(5, new Vector2(500, 1000), false);
        ui.Pointer(new Vector2(500, 1000), true);
        // Read after the press frame, because that is the frame that stops the glide. From then on
        // the distance must not change at all.
        float held = scroll.distance;
        Frames(30, new Vector2(500, 1000), true);
        Assert.Equal(held, scroll.distance);

        ui.Pointer(new Vector2(500, 1000), false);
        // Starting from 0, an upward flick pushes against the lower limit. The distance must stay
        // at 0, and the speed must be dropped too instead of running on against the edge.
        scroll.distance = 0f;
        Flick(-600, 10);
        Frames(120, new Vector2(500, 1000), false);
        Assert.Equal(0f, scroll.distance);
        Assert.Equal(0f, scroll.Velocity);
    }

    /// <summary>
    /// Thirty frames are enough for the wheel's glide to settle within one pixel. The negative
    /// notch shows the limit at 0: there is nothing before the start to scroll to.
    /// </summary>
    [Theory]
    [InlineData(2f, true, false, 2 * ScrollView.WheelStep)]
    [InlineData(-1f, true, false, 0f)]
    [InlineData(3f, false, false, 0f)]
    [InlineData(3f, true, true, 0f)]
    public void TheWheelGlidesAStepPerNotchUnlessScrollingIsOffOrBlocked(float notches, bool enabled, bool blocked, float expected)
    {
        scroll.scrollEnabled = enabled;
        scroll.blocked = () => blocked;
        ui.Scene.Input.FeedWheel(notches);
        Frames(30, new Vector2(500, 400), false);
        Assert.Equal(expected, scroll.distance, 1f);
    }

    [Fact]
    public void WheelNotchesInQuickSuccessionAddUp()
    {
        ui.Scene.Input.FeedWheel(1f);
        // Two frames later the first step is still under way. The second notch has to extend the
        // first one's target; counting from the distance reached so far would end short of two
        // steps.
        Frames(2, new Vector2(500, 400), false);
        ui.Scene.Input.FeedWheel(1f);
        Frames(30, new Vector2(500, 400), false);
        Assert.Equal(2 * ScrollView.WheelStep, scroll.distance, 1f);
    }
}
