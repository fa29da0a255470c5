/*
 * Checks the coin, star and cash balances, the script bridge that can take over a purchase, and
 * the names and keys that go with them. The balances live in the player preferences, so tests
 * write a starting value there, act through a system taken from StartManager, and read the
 * preferences back. Subscribers are lists that record the totals they are told. A first start
 * grants 500 coins, which is where sums without an explicit stock begin.
 */
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Script;
using Glimmerfen.Game.Tests.Framework;

namespace Glimmerfen.Game.Tests.Progress;

public sealed class CurrencyTests : ProgressFixture
{
    [Theory]
    [InlineData(10, 10, 0)]
    [InlineData(4, 10, 0)]
    [InlineData(100, 10, 90)]
    [InlineData(11, 10, 1)]
    [InlineData(0, 5, 0)]
    public void SpendingNeverGoesBelowZero(int stock, int spent, int left)
    {
        var coins = StartManager().coinsSystem;
        // Written after the start, so it replaces the 500 coins of a new install; it works because
        // spending reads the stored value and not a copy taken at start.
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumCoins, stock);
        var heard = new List<int>();
        coins.Subscribe(heard.Add);

        coins.SpendCoinsHandler(spent);

        Assert.Equal(left, Coins);
        // Subscribers hear the new total once, not the amount spent: 4 coins minus 10 reports 0,
        // and so does spending from an empty stock.
        Assert.Equal([left], heard);
    }

    [Fact]
    public void BuyingAddsLogsAndTellsSubscribersUntilTheyLeave()
    {
        var coins = StartManager().coinsSystem;
        var heard = new List<int>();
        using var log = new LogCapture("加钱成功+");
        coins.Subscribe(heard.Add);
        coins.BuyCoins(100);
        // Each use of heard.Add makes a new delegate, but delegates with the same target and
        // method are equal, so this removes the earlier one.
        coins.Unsubscribe(heard.Add);
        coins.BuyCoins(5);

        // 500 + 100 + 5: the last purchase still counts, although nobody is subscribed to hear
        // 605.
        Assert.Equal(605, Coins);
        Assert.Equal([600], heard);
        Assert.Contains(log.Entries, e => e.Message == "加钱成功+100");
    }

    /// <summary>
    /// From 500 coins the configured prices give 500 - 90 = 410 and 500 - 100 = 400, and the
    /// override gives 500 - 30 = 470. A price of 1000 takes what is there and stops at 0.
    /// </summary>
    [Theory]
    [InlineData("extraMovesCost", null, 410)]     // configured price
    [InlineData("extraMovesCost", 30, 470)]       // the scripts' parameter table overrides it
    [InlineData("Bomb", null, 400)]               // booster prices by the booster's name
    [InlineData("livesRefillCost", 1000, 0)]
    public void WithoutAScriptHandlerThePriceIsLookedUpAndDeducted(string key, int? overridePrice, int left)
    {
        var coins = StartManager().coinsSystem;
        if (overridePrice is int price) Constant.AddGameParameters(key, price);

        coins.SpendCoins(key);

        Assert.Equal(left, Coins);
    }

    [Fact]
    public void AnUnknownPriceSpendsNothing()
    {
        var coins = StartManager().coinsSystem;
        using var log = new LogCapture("No coin price named 'goldenTicket'");
        coins.SpendCoins("goldenTicket");
        Assert.Equal(500, Coins);
        // The lookup failure is logged once and treated as no purchase, so a misspelt key costs
        // the player nothing.
        Assert.Single(log.Entries);
    }

    [Fact]
    public void WithAScriptHandlerTheScriptsDecideTheAmount()
    {
        var coins = StartManager().coinsSystem;
        // A price is in the table on purpose: with a handler present it must be ignored, or the
        // result would be 470 and not 380.
        Constant.AddGameParameters("extraMovesCost", 30);
        ShopData raised = null;
        object table = new();
        object seenSelf = null;
        // The last argument is handed back as self on every call, which is how a script function
        // gets its own table.
        ScriptBridge.AddHandler(ScriptBridgeType.SendCreateCGGameBuy, (self, data) => { seenSelf = self; raised = (ShopData)data; }, table);

        coins.SpendCoins("extraMovesCost");
        Assert.Equal(500, Coins); // nothing until the scripts answer
        Assert.Same(table, seenSelf);
        Assert.Equal("extraMovesCost", raised.shopID);

        // The scripts answer through the callback with the amount to deduct, 120 here, and only
        // then do the coins change: 500 - 120 = 380.
        raised.callback(120);
        Assert.Equal(380, Coins);
    }

    [Fact]
    public void TheBridgeKeysHandlersByEventNameAndHoldsOneEach()
    {
        var calls = new List<string>();
        // The name as text and the ScriptBridgeType member lead to the same entry, so either form
        // can register, query or call a handler.
        ScriptBridge.AddHandler(ScriptBridgeType.PlayAD, (_, _) => calls.Add("PlayAD"), null);
        Assert.True(ScriptBridge.HasKey("PlayAD"));
        Assert.False(ScriptBridge.HasKey(ScriptBridgeType.SendCreateCGGameBuy));
        ScriptBridge.Handler("PlayAD", new DataBase());
        ScriptBridge.Handler(ScriptBridgeType.StartLevel, new DataBase()); // no handler: nothing happens
        Assert.Equal(["PlayAD"], calls);
        // A second handler for a name throws and does not replace the first, so whoever registers
        // again must clear the bridge before.
        Assert.Throws<InvalidOperationException>(() => ScriptBridge.AddHandler("PlayAD", (_, _) => { }, null));

        ScriptBridge.Clear();
        Assert.False(ScriptBridge.HasKey(ScriptBridgeType.PlayAD));
    }

    /// <summary>
    /// The total rises by stars won minus stars stored, if that is positive: 4 + (3 - 1) = 6 for
    /// the better replay, while 1 star against a stored 3 leaves 9 and tells nobody.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int[]> StarCases => new()
    {
        // name, stored stars of the level, stored total, stars won, total after, totals heard
        { "first win adds its stars", 0, 4, 2, 6, [6] },
        { "a better replay adds the difference", 1, 4, 3, 6, [6] },
        { "a weaker replay changes nothing", 3, 9, 1, 9, [] },
        { "an equal replay changes nothing", 2, 9, 2, 9, [] },
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void StarsOnlyEverGrowByWhatAWinImproves(string name, int stored, int total, int won, int totalAfter, int[] heard)
    {
        var stars = StartManager().StartSystem;
        PlayerPrefs.SetInt(ProgressPrefsKeys.LevelStars(7), stored);
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumStars, total);
        var totals = new List<int>();
        stars.Subscribe(totals.Add);

        stars.AddStar(7, won);

        // Assert.True is used because it can carry the case's name into the failure message.
        Assert.True(totalAfter == PlayerPrefs.GetInt(ProgressPrefsKeys.NumStars), name);
        Assert.Equal(heard, totals);
        Assert.Equal(stored, PlayerPrefs.GetInt(ProgressPrefsKeys.LevelStars(7))); // the caller writes the level's stars
    }

    [Fact]
    public void AZeroCashBalanceKeepsTheStoredOne()
    {
        var cash = StartManager().CashCoinsSystem;
        var heard = new List<float>();
        cash.Subscribe(heard.Add);

        cash.InitCashCoins(12.5f);
        // Zero does not overwrite the stored 12.5, but subscribers are told the kept balance
        // again, hence 12.5 twice in the list.
        cash.InitCashCoins(0f);
        cash.Unsubscribe(heard.Add);
        cash.InitCashCoins(3f);

        Assert.Equal(3f, PlayerPrefs.GetFloat(ProgressPrefsKeys.NumCashCoins));
        // The balance is held in the preferences and in a static field, and both have to follow
        // every accepted value.
        Assert.Equal(3f, GameplayConstants.num_cash_coins);
        Assert.Equal([12.5f, 12.5f], heard);
    }

    [Fact]
    public void ABrokenSubscriberDoesNotBlockTheOthers()
    {
        var coins = StartManager().coinsSystem;
        var heard = new List<int>();
        // The broken subscriber comes first, so the second hears 501 only if the exception is
        // caught around each call; it must not escape BuyCoins either.
        coins.Subscribe(_ => throw new InvalidOperationException("counter gone"));
        coins.Subscribe(heard.Add);
        coins.BuyCoins(1);
        Assert.Equal([501], heard);
        Assert.Equal(501, Coins);
    }

    /// <summary>
    /// A value without a display name, such as 9, gives an empty text and no exception.
    /// </summary>
    [Theory]
    [InlineData(BoosterType.Lollipop, "棒棒糖锤")]
    [InlineData(BoosterType.Bomb, "糖果炸弹")]
    [InlineData(BoosterType.Switch, "交换糖果")]
    [InlineData(BoosterType.ColorBomb, "多彩炸弹")]
    [InlineData((BoosterType)9, "")]
    public void RewardNamesAreTheBoostersDisplayNames(BoosterType type, string name) =>
        Assert.Equal(name, PuzzleMatchManager.GetRewardName(type));

    [Fact]
    public void ProgressIsStoredUnderItsExactKeys()
    {
        // These strings are the save format: renaming one, even to mend its spelling, would make
        // existing installs lose that value. NumBoosters puts the number of the enum member in the
        // key, so Switch must stay 2.
        Assert.Equal(
            ["next_level", "level_stars_12", "level_score_12", "num_stars", "num_coins", "num_lives", "next_life_time",
             "num_boosters_2", "num_cash_coins", "level_isOpenADBox_3", "PlayerFakerLevel181", "CreatCreatRedReward_40",
             "sound_enabled", "music_enabled", "avatar_selected"],
            [ProgressPrefsKeys.NextLevel, ProgressPrefsKeys.LevelStars(12), ProgressPrefsKeys.LevelScore(12), ProgressPrefsKeys.NumStars,
             ProgressPrefsKeys.NumCoins, ProgressPrefsKeys.NumLives, ProgressPrefsKeys.NextLifeTime, ProgressPrefsKeys.NumBoosters(BoosterType.Switch),
             ProgressPrefsKeys.NumCashCoins, ProgressPrefsKeys.LevelIsOpenADBox(3), ProgressPrefsKeys.PlayerFakerLevel(181),
             ProgressPrefsKeys.CreatCreatRedReward(40), ProgressPrefsKeys.SoundEnabled, ProgressPrefsKeys.MusicEnabled, ProgressPrefsKeys.AvatarSelected]);
        Assert.Equal("level_stars_{0}", ProgressPrefsKeys.LevelStarsFormat);
        Assert.Equal("num_boosters_{0}", ProgressPrefsKeys.NumBoostersFormat);
    }
}
