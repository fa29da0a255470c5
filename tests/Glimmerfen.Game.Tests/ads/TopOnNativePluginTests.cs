/*
 * Checks where and when the native ad card is laid over a UI rectangle. The first theory tests the
 * pure arithmetic of NativePlacement.OverRect; the second test drives the plugin directly on a
 * hand-made canvas, through init, show, ready and hide. The last theory starts a headless game,
 * opens each end popup and compares the card with the popup's reward image. The tests read the
 * outcome from the shared HouseAdScreen, where a null Native means that no card is up.
 */
#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Ads;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Config;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Ads;

public sealed class TopOnNativePluginTests : GameTest
{
    public static TheoryData<float, float, NativePlacement> Rectangles => new()
    {
        // 300 × 100 units at scale 2, centred on a 1080 × 1920 screen, bound 10.
        { 540, 960, new NativePlacement(590, 190, 870, 250) },
        // Off centre the left edge follows the rectangle, not its mirror image.
        { 300, 1500, new NativePlacement(590, 190, 330, 10) },
    };

    [Theory]
    [MemberData(nameof(Rectangles))]
    public void ThePlacementCoversTheRectangleLessItsBound(float x, float y, NativePlacement expected) =>
        Assert.Equal(expected, NativePlacement.OverRect(x, y, 300, 100, 2, 1920, 10));

    [Fact]
    public void BeforeInitNothingShowsAfterItTheCardCoversTheRectangleUntilHidden()
    {
        var scene = new Scene("popup");
        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        var box = scene.CreateObject("Box", canvas.transform).AddComponent<RectTransform>();
        box.Place(new(0.5f), new(0.5f), System.Numerics.Vector2.Zero, new(300, 100));
        var native = TopOnNativePlugin.GetInstance();
        // Without InitSDK the request is dropped and not kept for later, which is why the same
        // call is made again after init.
        native.ShowNativeByRect(box, 0, 0, "LosePopup", null);
        Assert.Null(HouseAdScreen.Instance!.Native);

        native.InitSDK("app", "key", "native");
        native.ShowNativeByRect(box, 0, 0, "LosePopup", null);
        var at = HouseAdScreen.Instance!.Native!.Value;
        var area = box.canvasRect;
        float scale = canvas.scaleFactor;
        Assert.Equal((int)(area.width * scale), at.width);
        Assert.InRange(at.left, (int)(area.x * scale) - 1, (int)(area.x * scale) + 1);
        Assert.InRange(at.top, (int)(area.y * scale) - 1, (int)(area.y * scale) + 1);

        // Readiness arrives through callbacks posted to the main thread, so the loop has to run
        // them itself; the 30 s limit turns a missing callback into a failed assertion instead of
        // a hang.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!native.IsAdReady() && DateTime.UtcNow < until) Context.RunPosted();
        Assert.True(native.IsAdReady());
        native.HideNative();
        Assert.Null(HouseAdScreen.Instance!.Native);
        Assert.False(native.IsAdReady());
    }

    [Theory]
    [InlineData("win")]
    [InlineData("lose")]
    [InlineData("continue")]
    public void AnEndPopupShowsTheCardOverItsRewardImageUntilItCloses(string which)
    {
        // The house network's served ids prepare the native plugin.
        AdManager.Instance!.InitAd([new AdConfig { adID = "house", enableNative = true, nativeID = "house-native" }], new CandyConfig());
        // Lives are stored before the game starts.
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumLives, 5);
        var game = HeadlessGame.Start(2, 1);
        game.RunUntil(() => game.GameScene.gameStarted && !game.GameScene.HasOpenPopup);
        var scene = game.GameScene;
        Action open = which switch
        {
            "win" => scene.OpenWinPopup,
            "lose" => scene.OpenLosePopup,
            _ => scene.OpenNoMovesOrTimePopup,
        };
        open();
        game.RunUntil(() => scene.HasOpenPopup);
        var popup = scene.currentPopups.Peek().GetComponent<Popup>()!;
        // The win and lose popups share EndGamePopup, while the no-moves popup has its own
        // rewardImage, hence the two casts.
        var rewardImage = popup is EndGamePopup end ? end.rewardImage : ((NoMovesOrTimePopup)popup).rewardImage;
        // While the popup pops in its rectangle still grows: the card waits for it.
        Assert.Null(HouseAdScreen.Instance!.Native);

        // Runs just past the opening animation, when the rectangle has its final size.
        game.RunFor(Popup.OpenSeconds + 0.1f);
        var at = Assert.NotNull(HouseAdScreen.Instance!.Native);
        var area = rewardImage.canvasRect;
        float scale = UiLayout.FindCanvas(rewardImage.transform)!.scaleFactor;
        Assert.Equal(new NativePlacement((int)(area.width * scale), (int)(area.height * scale), (int)(area.y * scale), (int)(area.x * scale)), at, new WithinAPixel());

        popup.Close();
        Assert.Null(HouseAdScreen.Instance!.Native);
    }

    /// <summary>
    /// Compares placements with a tolerance of one pixel per side, since casting scaled floats to
    /// int can land on either side of a whole number.
    /// </summary>
    private sealed class WithinAPixel : IEqualityComparer<NativePlacement>
    {
        public bool Equals(NativePlacement a, NativePlacement b) =>
            Math.Abs(a.width - b.width) <= 1 && Math.Abs(a.height - b.height) <= 1 && Math.Abs(a.top - b.top) <= 1 && Math.Abs(a.left - b.left) <= 1;

        /// <summary>
        /// Placements that differ by a pixel count as equal and equal values must share a hash
        /// code, so the hash is the same constant for all of them.
        /// </summary>
        public int GetHashCode(NativePlacement p) => 0;
    }
}
