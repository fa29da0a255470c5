/*
 * Checks when a set of opaque boxes leaves no part of the window uncovered. The first cases hand
 * boxes straight to the cover; the picture and sprite cases build a scene, collect its opaque
 * boxes through the UI renderer or the world draw list, and pass those to the same cover. Whether
 * a sprite is opaque is answered by a predicate on its name, so no texture has to be loaded. The
 * last tests check the scan that decides opacity from a picture's alpha bytes.
 */
using System.Numerics;
using Glimmerfen.App.Art;
using Glimmerfen.App.Host;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Rectangle = Raylib_cs.Rectangle;
using Box = Glimmerfen.App.Host.OpaqueCover.Box;

namespace Glimmerfen.App.Tests.Host;

/// <summary>When opaque pictures hide what is drawn under them (the camera's backdrop is then left out).</summary>
public class OpaqueCoverTests
{
    /// <summary>
    /// A box holds its left, top, right and bottom edges, not a size: the window's lower half is
    /// (0, 480, 540, 960).
    /// </summary>
    private static readonly Box Window = new(0, 0, 540, 960);

    /// <summary>
    /// Edges that are equal join without a gap, but even 0.01 of a pixel between 480.3 and 480.31
    /// must count as uncovered. In the empty-box row the second box starts and ends at 480, so it
    /// adds nothing and the band from 480 to 481 stays open.
    /// </summary>
    public static TheoryData<string, Box[], bool> Boxes => new()
    {
        { "one box, the window exactly", [Window], true },
        { "one box past every edge", [new(-3.5f, -10, 600, 1000)], true },
        { "stacked, sharing a fractional edge", [new(0, 0, 540, 480.3f), new(0, 480.3f, 540, 960)], true },
        { "stacked and overlapping", [new(0, 0, 540, 500), new(0, 480, 540, 960)], true },
        { "side by side, in any order", [new(270.5f, 0, 540, 960), new(0, 0, 270.5f, 960)], true },
        { "an L of three boxes", [new(0, 0, 540, 300), new(0, 300, 200, 960), new(200, 300, 540, 960)], true },
        { "a hair's gap between stacked boxes", [new(0, 0, 540, 480.3f), new(0, 480.31f, 540, 960)], false },
        { "short of the right edge", [new(0, 0, 539.9f, 960)], false },
        { "short of the bottom", [new(0, 0, 540, 959)], false },
        { "a hole where two columns miss a band", [new(0, 0, 540, 300), new(0, 300, 200, 960), new(200, 310, 540, 960)], false },
        { "an empty box where the gap is", [new(0, 0, 540, 480), new(0, 480, 540, 480), new(0, 481, 540, 960)], false },
        { "nothing", [], false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void TheWindowIsCoveredOnlyWhenNoPixelIsLeft(string _, Box[] boxes, bool covered) =>
        Assert.Equal(covered, new OpaqueCover().Covers(Window, boxes));

    /// <summary>
    /// Two map pictures stacked down a 540 × 960 viewport (the canvas at half its reference size); the lower one
    /// as the case has it. Only pictures drawn whole, unturned, with no alpha and known opaque on the GPU count.
    /// </summary>
    [Theory]
    [InlineData("both opaque and abutting", 0f, 1f, true, 0f, 1f, true)]
    [InlineData("a reference pixel's gap", 2f, 1f, true, 0f, 1f, false)]
    [InlineData("the lower one tinted see-through", 0f, 0.99f, true, 0f, 1f, false)]
    [InlineData("the lower one faded by its group", 0f, 1f, true, 0f, 0.99f, false)]
    [InlineData("the lower one not opaque or not yet on the GPU", 0f, 1f, false, 0f, 1f, false)]
    [InlineData("the lower one turned", 0f, 1f, true, 0.5f, 1f, false)]
    public void OnlyOpaquePicturesInViewHideTheWindow(string _, float gap, float alpha, bool lowerOpaque, float rotation, float groupAlpha, bool covered)
    {
        var scene = new Scene("Map");
        var canvas = Canvas.Create(scene);
        // The upper picture ends at reference pixel 1000, which is 500 on screen. The lower one
        // starts at 1000 plus the gap and is shortened by as much, so its bottom stays at 1920
        // (960 on screen) and the gap is the only opening: 2 reference pixels leave 500 to 501
        // bare.
        var upper = Picture(scene, canvas.transform, "map_1", 0f, 1000f);
        var lower = Picture(scene, canvas.transform, "map_2", 1000f + gap, 920f - gap);
        lower.color = lower.color.WithAlpha(alpha);
        lower.transform.LocalRotation = rotation;
        // The group is added in every case; at alpha 1 it must not stop the picture from counting,
        // while 0.99 must.
        lower.gameObject.AddComponent<CanvasGroup>().alpha = groupAlpha;

        var boxes = Collect(scene, name => name == upper.sprite || (lowerOpaque && name == lower.sprite));

        Assert.Equal(covered, new OpaqueCover().Covers(Window, boxes));
    }

    /// <summary>The game's background sprite, 9 × 16 units, before a camera 16 units high on a 540 × 960 viewport; moved, tinted or turned as the case has it.</summary>
    [Theory]
    [InlineData("still and opaque", 0f, 1f, 0f, true, true)]
    [InlineData("shaken a little sideways", 0.05f, 1f, 0f, true, false)]
    [InlineData("faded", 0f, 0.5f, 0f, true, false)]
    [InlineData("turned", 0f, 1f, 1f, true, false)]
    [InlineData("not opaque or not on the GPU", 0f, 1f, 0f, false, false)]
    public void AnOpaqueWorldSpriteAcrossTheViewportHidesIt(string _, float shift, float alpha, float rotation, bool opaque, bool covered)
    {
        var scene = new Scene("Game");
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        // The size is half the view's height, so 16 units fill 960 pixels at 60 pixels a unit, and
        // the 9-unit background is exactly 540 wide. A shift of 0.05 units therefore bares a strip
        // of 3 pixels at one side.
        camera.orthographicSize = 8f;
        camera.pixelSize = new Vector2(540, 960);
        scene.MainCamera = camera;
        var background = scene.CreateObject("Background").AddComponent<SpriteRenderer>();
        background.sprite = "background";
        background.size = new Vector2(9f, 16f);
        background.opacity = alpha;
        background.transform.Position = new Vector3(shift, 0f, 0f);
        background.transform.Rotation = rotation;
        var list = new WorldDrawList();
        list.Build(scene, camera, Vector2.Zero);

        var boxes = new List<Box>();
        // The boxes are taken from the list just built, so Build has to run first.
        list.CollectOpaque(name => opaque && name == "background", Window, boxes);

        Assert.Equal(covered, new OpaqueCover().Covers(Window, boxes));
        list.Clear();
    }

    [Fact]
    public void AMaskCutsThePicturesItHoldsToItsScissor()
    {
        var scene = new Scene("Map");
        var canvas = Canvas.Create(scene);
        var mask = scene.CreateObject("Mask", canvas.transform).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -201f), new Vector2(1080, 1000));
        mask.gameObject.AddComponent<RectMask2D>();
        // The offset of -201 cancels the mask's own, and the height is the canvas's full 1920.
        // Without the mask this picture would hide the whole window, so a shorter box can only
        // come from the mask.
        Picture(scene, mask.transform, "map_1", -201f, 1920f);

        var boxes = Collect(scene, _ => true);

        // The mask spans 359.5 to 859.5 screen pixels down: its scissor takes the whole pixels around that.
        Assert.Equal(new Box(0, 359, 540, 860), Assert.Single(boxes));
        Assert.False(new OpaqueCover().Covers(Window, boxes));
    }

    /// <summary>
    /// Only each fourth byte counts: colour values of 9 do no harm, and full colour with alpha 0 is
    /// not opaque. An empty array has no alpha below 255, so it passes.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 255, 9, 9, 9, 255 }, true)]
    [InlineData(new byte[] { 1, 2, 3, 255, 9, 9, 9, 254 }, false)]
    [InlineData(new byte[] { 255, 255, 255, 0 }, false)]
    [InlineData(new byte[] { }, true)]
    public void APictureIsOpaqueWhenEveryAlphaIsFull(byte[] rgba, bool opaque) =>
        Assert.Equal(opaque, RgbaImage.IsOpaque(rgba));

    [Fact]
    public void AnOpaquePictureLongerThanAVectorIsScannedToItsEnd()
    {
        // 1031 pixels make 4124 bytes, which is no multiple of 16, 32 or 64, so some pixels are
        // left over after the last whole vector.
        var rgba = Enumerable.Repeat((byte)255, 4 * 1031).ToArray();
        Assert.True(RgbaImage.IsOpaque(rgba));
        // The last byte is the last pixel's alpha; a scan that stopped at the last whole vector
        // would miss it.
        rgba[^1] = 128;
        Assert.False(RgbaImage.IsOpaque(rgba));
    }

    /// <summary>A picture across the canvas's width, <paramref name="top"/> reference pixels below its top.</summary>
    private static Image Picture(Scene scene, Transform parent, string sprite, float top, float height)
    {
        // Positions are counted upwards from the top centre, so a distance below the top is passed
        // as a negative y.
        var rect = scene.CreateObject(sprite, parent).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -top), new Vector2(1080, height));
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        return image;
    }

    private static List<Box> Collect(Scene scene, Func<string, bool> opaque)
    {
        var boxes = new List<Box>();
        // The rectangle takes a width and height, unlike Box with its right and bottom edges. The
        // lookup returns a default texture, which leaves opacity to the predicate.
        new UiRenderer(_ => default, default).CollectOpaque(scene, new Rectangle(0, 0, 540, 960), null, opaque, boxes);
        return boxes;
    }
}
