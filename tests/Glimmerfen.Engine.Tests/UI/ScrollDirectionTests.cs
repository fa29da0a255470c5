/*
 * Checks scrolling along each direction, and which pointer positions count as being on the view.
 * View builds a viewport with long content for one direction, and Drag plays a complete press,
 * move and release on it. The scene is created anew for each test case, since xUnit makes a new
 * instance of the class every time.
 */
using System.Numerics;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Engine.Tests.UI;

/// <summary>A view of 400 × 400 at (100, 100) over content of 2,000 along its axis.</summary>
public class ScrollDirectionTests
{
    private readonly UiScene ui = new();

    private ScrollView View(ScrollDirection direction)
    {
        var viewport = ui.Node("View").Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 400));
        var content = ui.Node("Content", viewport.transform);
        // Only the side along the axis is longer than the view, which leaves 2000 − 400 = 1600 to
        // scroll.
        content.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, direction == ScrollDirection.Right ? new Vector2(2000, 400) : new Vector2(400, 2000));
        var view = ui.With<ScrollView>(viewport);
        view.viewport = viewport;
        view.content = content;
        view.direction = direction;
        return view;
    }

    private void Drag(Vector2 from, Vector2 by)
    {
        // Starts at i = 0, so the press itself lands on the starting point and the whole of the
        // movement counts as drag.
        for (int i = 0; i <= 10; i++) ui.Pointer(from + by * i / 10f, true);
        for (int i = 0; i < 20; i++) ui.Pointer(from + by, true);   // held still: no glide after
        ui.Pointer(from + by, false);
    }

    [Theory]
    [InlineData(ScrollDirection.Down, 0f, -300f, 0f, -1f)]    // pulled up: what lies lower comes into view
    [InlineData(ScrollDirection.Right, -300f, 0f, -1f, 0f)]   // pulled left: what lies further right
    [InlineData(ScrollDirection.Up, 0f, 300f, 0f, 1f)]        // the map's way: pulled down shows what lies higher
    public void TheContentFollowsTheDragAlongItsAxis(ScrollDirection direction, float dx, float dy, float sx, float sy)
    {
        var view = View(direction);
        Drag(new Vector2(300, 300), new Vector2(dx, dy));
        Assert.Equal(300f, view.distance, 1f);
        // Distance stays positive in every direction; the sign is applied only when the content is
        // placed. Down and Right move the content to negative positions, and Up to positive ones.
        Assert.Equal(new Vector2(sx, sy) * view.distance, view.content.anchoredPosition);
        Assert.Equal(1600f, view.MaxDistance);
    }

    [Fact]
    public void APressOutsideTheViewNeitherDragsItNorTurnsItWithTheWheel()
    {
        var view = View(ScrollDirection.Down);
        Drag(new Vector2(300, 700), new Vector2(0, -300));
        ui.Scene.Input.FeedWheel(-2f);
        // These frames use up the two notches while the pointer is below the view, which ends at y
        // 500. None may be left over for the second half of the test, which expects exactly one
        // step.
        for (int i = 0; i < 30; i++) ui.Pointer(new Vector2(300, 700), false);
        Assert.Equal(0f, view.distance);

        ui.Scene.Input.FeedWheel(-1f);   // a notch towards the player, over the view: further down the list
        for (int i = 0; i < 30; i++) ui.Pointer(new Vector2(300, 300), false);
        Assert.Equal(ScrollView.WheelStep, view.distance, 1f);
    }

    [Fact]
    public void AMaskLetsThePointerReachItsChildrenOnlyInsideIt()
    {
        var view = View(ScrollDirection.Down);
        var row = ui.Node("Row", view.content.transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 300), new Vector2(400, 300));
        var image = ui.With<Image>(row);
        image.raycastTarget = true;
        // The row covers y 400 to 700 on the canvas, so y 550 is on the row but below the view.
        // Without a mask it is still hit; with one, only the part down to 500 is.
        Assert.Same(image, ui.Scene.EventSystem.Raycast(new Vector2(300, 550), out _));
        ui.With<RectMask2D>(view.viewport);
        Assert.Same(image, ui.Scene.EventSystem.Raycast(new Vector2(300, 450), out _));
        Assert.Null(ui.Scene.EventSystem.Raycast(new Vector2(300, 550), out _));
    }
}
