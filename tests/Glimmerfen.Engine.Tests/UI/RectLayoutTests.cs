/*
 * Checks how anchors, pivot, position and size turn into rectangles, with y growing downwards. The
 * table calls RectTransform.Layout directly with one fixed parent. The other tests build small
 * trees in a UiScene and read the results back, to cover nesting, plain objects in between, scale,
 * and the fit of the canvas to the viewport.
 */
using System.Numerics;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Engine.Tests.UI;

public class RectLayoutTests
{
    private static readonly Rect Parent = new(100, 200, 400, 300);

    /// <summary>
    /// The anchors mark out a box in the parent, and the size is added to that box's own size. The
    /// pivot, as a fraction, picks a point in both the box and the result, and the two points
    /// coincide once the position is added. For "stretch with margins", the width is 400 − 40 =
    /// 360, the pivot point is at x = 100 + 200 = 300, and the left edge is at 300 − 180 = 120.
    /// </summary>
    public static TheoryData<string, float[], Rect> Cases => new()
    {
        // name, { anchorMin x y, anchorMax x y, pivot x y, position x y, size x y }, expected
        { "centre point, centre pivot", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50], new Rect(250, 325, 100, 50) },
        { "top left point, top left pivot", [0, 0, 0, 0, 0, 0, 10, 20, 100, 50], new Rect(110, 220, 100, 50) },
        { "bottom right point, bottom right pivot", [1, 1, 1, 1, 1, 1, -10, -20, 100, 50], new Rect(390, 430, 100, 50) },
        { "top centre point, top pivot: y down", [0.5f, 0, 0.5f, 0, 0.5f, 0, 0, 30, 200, 60], new Rect(200, 230, 200, 60) },
        { "pivot away from the anchor point", [0.5f, 0.5f, 0.5f, 0.5f, 0, 1, 0, 0, 100, 50], new Rect(300, 300, 100, 50) },
        { "full stretch", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], new Rect(100, 200, 400, 300) },
        { "stretch with margins (size shrinks both sides)", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -60], new Rect(120, 230, 360, 240) },
        { "stretch offset by the position", [0, 0, 1, 1, 0.5f, 0.5f, 5, -5, 0, 0], new Rect(105, 195, 400, 300) },
        { "stretch with a left pivot grows to the right", [0, 0, 1, 1, 0, 0.5f, 0, 0, 100, 0], new Rect(100, 200, 500, 300) },
        { "horizontal band across the top", [0, 0, 1, 0, 0.5f, 0, 0, 0, 0, 80], new Rect(100, 200, 400, 80) },
        { "vertical band on the right", [1, 0, 1, 1, 1, 0.5f, 0, 0, 50, 0], new Rect(450, 200, 50, 300) },
        { "anchor box in the middle third", [0.25f, 0.5f, 0.75f, 1, 0.5f, 0.5f, 0, 0, 0, 0], new Rect(200, 350, 200, 150) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LayoutPlacesTheRectangleInItsParent(string name, float[] v, Rect expected)
    {
        var rect = RectTransform.Layout(Parent, new(v[0], v[1]), new(v[2], v[3]), new(v[4], v[5]), new(v[6], v[7]), new(v[8], v[9]));
        // Compared without tolerance, which works because the anchors and pivots are fractions a
        // float holds exactly. Assert.True is used so that the message can carry the name of the
        // case.
        Assert.True(expected == rect, $"{name}: expected {expected}, got {rect}");
    }

    [Fact]
    public void NestedElementsLayOutInTheirParentsRectangle()
    {
        var ui = new UiScene();
        var panel = ui.Box("Panel", new Vector2(540, 960), new Vector2(800, 600));
        var header = ui.Node("Header", panel.transform);
        header.anchorMin = new Vector2(0, 0);
        header.anchorMax = new Vector2(1, 0);
        header.pivot = new Vector2(0.5f, 0);
        header.sizeDelta = new Vector2(-40, 100);
        header.anchoredPosition = new Vector2(0, 20);
        // The header's right edge is at 160 + 760 = 920 and its middle at y 730. Ten to the left
        // of that edge and with the pivot on the icon's own right edge, the icon runs from 850 to
        // 910.
        var icon = ui.Node("Icon", header.transform).Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(60, 60));

        Assert.Equal(new Rect(140, 660, 800, 600), panel.rect);
        Assert.Equal(new Rect(160, 680, 760, 100), header.rect);
        Assert.Equal(new Rect(850, 700, 60, 60), icon.rect);
    }

    [Fact]
    public void ObjectsWithoutARectangleHandTheirParentsOnUnchanged()
    {
        var ui = new UiScene();
        var panel = ui.Box("Panel", new Vector2(540, 960), new Vector2(800, 600));
        var plain = ui.Scene.CreateObject("Plain", panel.transform);
        // The child stretches over the panel although its direct parent has no rectangle, so
        // layout has to look past such objects to the nearest one above that has.
        var child = ui.Node("Child", plain.transform).Stretch();

        Assert.Equal(panel.rect, child.rect);
    }

    [Fact]
    public void ScaleShrinksAboutThePivotAndCarriesToChildren()
    {
        var ui = new UiScene();
        var panel = ui.Box("Panel", new Vector2(540, 960), new Vector2(800, 600));
        panel.transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var corner = ui.Node("Corner", panel.transform).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100));

        // Scale leaves rect alone and shows only in canvasRect. Half of 800 × 600 about the centre
        // (540, 960) starts at (340, 810), and the unscaled corner child is halved along with its
        // parent.
        Assert.Equal(new Rect(140, 660, 800, 600), panel.rect);
        Assert.Equal(new Rect(340, 810, 400, 300), panel.canvasRect);
        Assert.Equal(new Rect(140, 660, 100, 100), corner.rect);
        Assert.Equal(new Rect(340, 810, 50, 50), corner.canvasRect);
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the canvas size is the
    /// viewport divided by it. For 1080 × 1080 that is min(1, 0.5625), so the canvas is 1080 /
    /// 0.5625 = 1920 on both sides.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1080, 1920)]
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(1080, 1080, 0.5625f, 1920, 1920)] // too wide: height decides, the canvas widens
    [InlineData(1080, 2400, 1f, 1080, 2400)]      // too tall: width decides, the canvas heightens
    public void CanvasFitsTheReferenceFrameInsideTheViewport(float w, float h, float scale, float canvasW, float canvasH)
    {
        var ui = new UiScene(new Vector2(w, h));
        Assert.Equal(scale, ui.Canvas.scaleFactor, 5);
        Assert.Equal(canvasW, ui.Canvas.size.X, 2);
        Assert.Equal(canvasH, ui.Canvas.size.Y, 2);
        var full = ui.Node("Full").Stretch();
        Assert.Equal(canvasW, full.rect.width, 2);
    }
}
