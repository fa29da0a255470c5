/*
 * Follows a purchase from the board button to the changed coins, stock and badges. Level prepares
 * price, pack size, coins and an empty stock and starts a headless game; Open then taps the button
 * and returns the popup on top of the stack. Coins and stock are read back from PlayerPrefs, so
 * the checks see what was stored as well as what is shown. The last test replaces the direct coin
 * deduction with a script handler.
 */
#nullable enable
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Rewards;
using Glimmerfen.Game.Script;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Rewards;

/// <summary>A booster with none in stock, bought in a running level through its button and the purchase popup.</summary>
public sealed class BuyBoostersPopupTests : GameTest
{
    private const int Price = 200;
    private const int Pack = 3;

    private static int Coins => PlayerPrefs.GetInt(ProgressPrefsKeys.NumCoins);
    private static int Stock(BoosterType type) => PlayerPrefs.GetInt(BoosterBar.StockKey(type));

    // Level 2 offers all four boosters; the goals popup is gone once play has started.
    private static (HeadlessGame game, BuyBoosterButton button) Level(BoosterType type, int coins)
    {
        // Config and prefs are written before the game starts, so the level comes up with this
        // price, pack, coin count and empty stock already in place.
        var manager = PuzzleMatchManager.Instance;
        manager.gameConfig.ingameBoosterCost[type] = Price;
        manager.gameConfig.ingameBoosterAmount[type] = Pack;
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumCoins, coins);
        PlayerPrefs.SetInt(BoosterBar.StockKey(type), 0);
        var game = HeadlessGame.Start(2, 1);
        game.RunUntil(() => game.GameScene.gameStarted && !game.GameScene.HasOpenPopup);
        return (game, game.Board.boosterBar.ButtonFor(type));
    }

    // The player taps the button on the board as in the window.
    private static BuyBoostersPopup Open(HeadlessGame game, BuyBoosterButton button)
    {
        var at = button.transform.Position;
        // Press and release each get a step of their own, so that the game sees both states of the
        // touch in separate frames.
        game.Touch(new(at.X, at.Y), true);
        game.Step();
        game.Touch(new(at.X, at.Y), false);
        game.Step();
        // With nothing in stock the tap must not arm the booster; it only brings up the popup.
        Assert.False(game.GameScene.boosterMode);
        var front = game.GameScene.currentPopups.Peek().GetComponent<BuyBoostersPopup>();
        Assert.NotNull(front);
        return front;
    }

    public static TheoryData<BoosterType, string, string, string> Boosters => new()
    {
        { BoosterType.Lollipop, "棒棒糖锤", "消除所选区域的一个糖果", "booster_lollipop" },
        { BoosterType.Bomb, "糖果炸弹", "消除放置区域外一圈的糖果", "booster_bomb" },
        { BoosterType.Switch, "交换糖果", "永久交换任意两个糖果的位置", "booster_switch" },
        { BoosterType.ColorBomb, "多彩炸弹", "选择消除全部一种颜色的糖果", "booster_colorbomb" },
    };

    [Theory]
    [MemberData(nameof(Boosters))]
    public void AnEmptyBoosterOpensThePopupOfItsPack(BoosterType type, string name, string description, string sprite)
    {
        var (game, button) = Level(type, 1234);
        var popup = Open(game, button);
        Assert.Equal(name, popup.boosterNameText.text);
        Assert.Equal(description, popup.boosterDescriptionText.text);
        Assert.Equal(sprite, popup.boosterImage.sprite);
        // The literals follow from Pack and Price: 3 becomes "+3" and 200 becomes "200". Changing
        // either constant means changing these too.
        Assert.Equal("+3", popup.boosterAmountText.text);
        Assert.Equal("200", popup.boosterCostText.text);
        Assert.Equal("1234", popup.numCoinsText.text);
    }

    [Fact]
    public void AStockedBoosterArmsInsteadOfOpeningThePopup()
    {
        var (game, button) = Level(BoosterType.Bomb, 0);
        // The level started with a stock of 0, and the stock is raised only now. The press still
        // arms the booster, so the button goes by the stored value at the time of the press.
        PlayerPrefs.SetInt(BoosterBar.StockKey(BoosterType.Bomb), 1);
        button.OnButtonPressed();
        Assert.True(game.GameScene.boosterMode);
        Assert.False(game.GameScene.HasOpenPopup);
    }

    /// <summary>
    /// The price of 200 is the limit and counts as enough: 150 buys nothing and stays 150, 200
    /// leaves 0, and 500 leaves 300.
    /// </summary>
    [Theory]
    [InlineData(150, false)]
    [InlineData(200, true)]
    [InlineData(500, true)]
    public void CoinsBuyThePackOnlyWhenTheyCoverThePrice(int coins, bool enough)
    {
        var (game, button) = Level(BoosterType.Switch, coins);
        var popup = Open(game, button);

        popup.OnBuyButtonPressed();
        // The popup closes whether or not the purchase succeeds; the half second gives it time to
        // go before the stack is checked.
        game.RunFor(0.5f);

        Assert.False(game.GameScene.HasOpenPopup);
        Assert.Equal(enough ? coins - Price : coins, Coins);
        Assert.Equal(enough ? Pack : 0, Stock(BoosterType.Switch));
        Assert.Equal(enough, button.amountBadge.ActiveSelf);
        Assert.Equal(!enough, button.moreBadge.ActiveSelf);
        if (enough) Assert.Equal("3", button.amountText.text);
        var tip = BubbleManager.Instance;
        // A successful purchase may leave no bubble manager at all, so a null instance counts as
        // no tip shown. Otherwise the tip must carry the right text and be visible through its
        // parents too.
        Assert.Equal(!enough, tip != null && tip.tipsText.text == BubbleManager.NoEnoughMoney && tip.gameObject.activeInHierarchy);
    }

    [Fact]
    public void WithTheScriptSwitchTheScriptsDeductButTheStockIsCreditedAtOnce()
    {
        GameplayConstants.OpenCommon = true;
        ShopData? asked = null;
        // The handler has to be registered before the buy button is pressed; it only keeps the
        // request, so the test can decide when to answer it.
        ScriptBridge.AddHandler(ScriptBridgeType.SendCreateCGGameBuy, (_, data) => asked = (ShopData)data, null);
        var (game, button) = Level(BoosterType.ColorBomb, 500);
        var popup = Open(game, button);

        popup.OnBuyButtonPressed();

        Assert.Equal("ColorBomb", asked?.shopID);
        // No step lies between the press and these checks. The pack of 3 is already credited while
        // the coins stay at 500, until the script calls back with 200 and leaves 300.
        Assert.Equal(500, Coins);
        Assert.Equal(Pack, Stock(BoosterType.ColorBomb));
        asked!.callback(Price);
        Assert.Equal(300, Coins);
    }
}
