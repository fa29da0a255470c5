/*
 * Checks how cameras, canvases, images and button rows adapt to the screen. The pure rules, such
 * as ScreenShape, Scale and Sizes, are tested with numbers alone. The components that apply them
 * are then run in a small scene, where Context.ScreenSize is set and a Step lets them react to it.
 * The reference canvas is 1080 × 1920, and a screen's shape is its height divided by its width.
 */
#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Device;

public class ScreenAdaptationTests : GameTest
{
    /// <summary>
    /// The reference shape, 1920 / 1080, as a float.
    /// </summary>
    private const float Fix = 1.7777778f;

    /// <summary>
    /// Screens squatter than Fix match the height (1) and widen the base size by 3.5 × (Fix - whole
    /// part of the shape); the others match the width (0) and keep 12. The shape's factor then
    /// scales the result. For 1280 × 720 the whole part is 0, so all of Fix is added: (12 + 6.2222)
    /// × 0.5625 / 1.7777778 ≈ 5.766. For 1080 × 2340 it is 12 × 2.1667 / 1.7777778 = 14.625.
    /// </summary>
    public static TheoryData<int, int, float, float> Screens => new()
    {
        // width, height, canvas match, camera size for the default 12
        { 1536, 2048, 1f, (12f + (Fix - 1f) * 3.5f) * (2048f / 1536f / Fix) },
        { 1080, 1920, 0f, 12f },
        { 1080, 2340, 0f, 12f * (2340f / 1080f) / Fix },
        { 1280, 720, 1f, (12f + Fix * 3.5f) * (720f / 1280f) / Fix },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheScreenRulesGiveTheCanvasMatchAndTheCameraSize(int width, int height, float match, float cameraSize)
    {
        var screen = new Vector2(width, height);
        Assert.Equal(match, ScreenShape.CanvasMatch(screen));
        Assert.Equal(cameraSize, ScreenShape.CameraSize(12f, Fix, screen), 1e-4f);
    }

    [Fact]
    public void ATabletCameraWidensBeforeItIsScaled()
    {
        // 2048 / 1536 is 1 as a whole number: 12 + 0.7777778 × 3.5 before the shape's factor.
        Assert.Equal(14.722222f, ScreenShape.CameraSize(12f, Fix, new Vector2(1536, 2048)) / (2048f / 1536f / Fix), 1e-4f);
    }

    [Fact]
    public void CameraAndCanvasFollowAResizedScreenWithoutCompounding()
    {
        Context.ScreenSize = new Vector2(1080, 1920);
        var scene = new Scene();
        var camera = scene.CreateObject("camera").AddComponent<Camera>();
        var fix = camera.gameObject.AddComponent<CameraFix>();
        var canvas = Canvas.Create(scene);
        canvas.gameObject.AddComponent<CanvasFix>();
        int changes = 0;
        fix.changed += _ => changes++;
        // The first step already applies the screen, and it counts as the first change.
        scene.Step(0f);
        Assert.Equal(12f, camera.orthographicSize, 1e-4f);
        Assert.Equal(0f, canvas.matchWidthOrHeight);

        Context.ScreenSize = new Vector2(1536, 2048);
        scene.Step(0.016f);
        Assert.Equal(ScreenShape.CameraSize(12f, Fix, new Vector2(1536, 2048)), camera.orthographicSize, 1e-4f);
        Assert.Equal(1f, canvas.matchWidthOrHeight);
        // The canvas gets its pixel size by hand before its scale is read. Matching the height
        // gives 2048 / 1920 ≈ 1.0667, and 1536 / 1.0667 = 1440 units of width.
        canvas.pixelSize = Context.ScreenSize;
        Assert.Equal(2048f / 1920f, canvas.scaleFactor, 1e-5f);
        Assert.Equal(1440f, canvas.size.X, 1e-2f);
        Assert.Equal(1920f, canvas.size.Y, 1e-2f);

        Context.ScreenSize = new Vector2(1080, 1920);
        // Going back must give 12 again, so the size has to be worked out from the default and not
        // from the tablet's value.
        scene.Step(0.016f);
        scene.Step(0.016f);
        Assert.Equal(12f, camera.orthographicSize, 1e-4f);
        // One change for each new size: the first screen, the tablet and the return. The extra
        // step at an unchanged size adds none.
        Assert.Equal(3, changes);
    }

    [Theory]
    [InlineData(false, false, false, 2f)] // covers: the larger of the two scales
    [InlineData(true, false, false, 1.5f)] // the height
    [InlineData(false, true, false, 2f)] // the width
    [InlineData(true, true, false, 2f)] // both asked for: covers
    [InlineData(false, false, true, 1f)] // never bigger
    public void AnImageIsScaledToTheScreen(bool matchHeight, bool matchWidth, bool dontBig, float scale)
    {
        // The screen is 2 times as wide and 1.5 times as high as this image, so each expected
        // scale shows which side decided.
        var image = new Vector2(540, 1280);
        var screen = new Vector2(1080, 1920);
        Assert.Equal(scale, ImageForceSetSize.Scale(image, screen, matchHeight, matchWidth, dontBig), 1e-5f);
        // dontBig only caps the scale at 1; an image larger than the screen is still shrunk.
        Assert.Equal(0.5f, ImageForceSetSize.Scale(new Vector2(2160, 3840), screen, false, false, true), 1e-5f);
    }

    [Fact]
    public void ASimpleImageTakesItsSpritesSizeAndCoversItsCanvas()
    {
        // The provider is static, so it is put back in the finally block to keep later tests from
        // seeing it.
        SpriteSizes.Provider = name => name == "art" ? new Vector2(1000, 1000) : null;
        try
        {
            Context.ScreenSize = new Vector2(540, 1170);
            var scene = new Scene();
            var canvas = Canvas.Create(scene);
            canvas.pixelSize = Context.ScreenSize;
            var rect = scene.CreateObject("bg", canvas.transform).AddComponent<RectTransform>();
            // Sprite and fitting are added while the object is inactive. The size is read right
            // after activation, without a Step.
            rect.gameObject.SetActive(false);
            rect.gameObject.AddComponent<Image>().sprite = "art";
            rect.gameObject.AddComponent<ImageForceSetSize>();
            rect.gameObject.SetActive(true);
            Assert.Equal(new Vector2(1000, 1000), rect.rect.size);
            // The canvas is 1080 × 2340 reference pixels: the height decides.
            Assert.Equal(2.34f, rect.transform.LocalScale.X, 1e-4f);
        }
        finally
        {
            SpriteSizes.Provider = null;
        }
    }

    /// <summary>
    /// The cells and the gaps between them, each half a cell wide, share 80% of the width, and the
    /// padding is 10%. For four buttons on 1000 that is 800 / (4 + 3 × 0.5) = 145.45. A cell is at
    /// most 85% of the height, hence 85 in the second row, while the spacing keeps half the
    /// unlimited cell.
    /// </summary>
    [Theory]
    [InlineData(1000f, 300f, 4, 145.45454f, 100f, 72.72727f)]
    [InlineData(1000f, 100f, 4, 85f, 100f, 72.72727f)] // the height limits the cell, not the spacing
    [InlineData(600f, 600f, 1, 480f, 60f, 240f)]
    public void TheGridHelperSizesARowOfButtons(float width, float height, int maxChild, float cell, float padding, float spacing)
    {
        var (c, p, s) = GridLayoutHelper.Sizes(width, height, maxChild);
        Assert.Equal(cell, c, 1e-3f);
        Assert.Equal(padding, p);
        Assert.Equal(spacing, s, 1e-3f);
    }

    [Fact]
    public void TheGridHelpersRowFillsEightyPercentOfTheWidth()
    {
        var scene = new Scene();
        var canvas = Canvas.Create(scene);
        var row = scene.CreateObject("row", canvas.transform).AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1000, 300));
        var grid = row.gameObject.AddComponent<GridLayoutGroup>();
        row.gameObject.AddComponent<GridLayoutHelper>();
        var buttons = Enumerable.Range(0, 4).Select(i => scene.CreateObject("b" + i, row.transform).AddComponent<RectTransform>()).ToList();
        // The helper needs this step to set the grid's sizes before Arrange places the buttons.
        scene.Step(0f);
        grid.Arrange();
        Assert.Equal(100f, buttons[0].rect.x, 1e-3f);
        // The row starts after the padding of 100 and ends at 100 + 800.
        Assert.Equal(900f, buttons[3].rect.xMax, 1e-2f);
        Assert.All(buttons, b => Assert.Equal(0f, b.rect.y));
    }
}
