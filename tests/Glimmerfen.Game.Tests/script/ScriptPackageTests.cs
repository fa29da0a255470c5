/*
 * Runs the shipped Lua scripts against the real game objects, without a window, and checks the
 * lobby, shop, coin history and start-scene choice. The constructor installs a fresh preference
 * store, script host and router; a test then sets its preferences or overrides, calls Init, and
 * lets Frames drive the scene changes that the scripts ask for. Buttons are pressed through Press
 * and CardBuy, and results are read from the scene, the preferences or the Lua modules themselves.
 * Settings that steer the start have to be in place before Init.
 */
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Script;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Script;

/// <summary>The shipped script package (content/LuaScripts, packed by the build) run headless through the real router.</summary>
public sealed class ScriptPackageTests : GameTest
{
    /// <summary>
    /// The random name keeps script files of an earlier run from being picked up.
    /// </summary>
    private readonly string persistent = Path.Combine(Path.GetTempPath(), "glimmer-package-" + Guid.NewGuid().ToString("N")) + "/";
    private readonly SceneRouter router = new(SceneRouter.LevelSceneName);

    /// <summary>
    /// The empty preference store keeps coins, claims and lobby state from passing between tests.
    /// The router is made current here so that scene changes land on the same object that Frames
    /// advances.
    /// </summary>
    public ScriptPackageTests()
    {
        PlayerPrefs.Store = new PreferenceStore(null);
        Context.LuaManager = new LuaManager(persistent, DataRoots.Packaged);
        SceneRouter.Current = router;
    }

    public override void Dispose()
    {
        Context.LuaManager.GlobalLuaEnv?.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Each round advances the router by a sixtieth of a second, steps the scene it returns and
    /// then runs posted work, so 60 rounds are one second of game time. The scene may change on the
    /// way; the one from the last round is returned, and a count of 0 gives null.
    /// </summary>
    private Scene Frames(int count)
    {
        Scene scene = null;
        for (int i = 0; i < count; i++)
        {
            scene = router.Advance(1f / 60f);
            scene.Step(1f / 60f);
            Context.RunPosted();
        }
        return scene;
    }

    private void Press(string name)
    {
        var button = router.CurrentScene().Find(name)?.GetComponent<Button>();
        Assert.True(button != null, $"the lobby has no button '{name}'");
        // The click event is raised directly, so no pointer position or hit test is involved.
        button.onClick.Invoke();
    }

    /// <summary>The buy button of the shop card named <paramref name="packName"/>, among the cards the grid placed.</summary>
    private Button CardBuy(string packName)
    {
        var grid = router.CurrentScene().Find("ShopGridContent");
        Assert.True(grid != null, "the lobby has no shop grid");
        // Inactive children are skipped because the grid may hold cards that are not on show. Two
        // active cards of the same name make SingleOrDefault throw; none gives null and the
        // message below.
        var card = grid.transform.Children.SingleOrDefault(c => c.gameObject.activeInHierarchy && c.Find("Name")?.gameObject.GetComponent<Text>()?.text == packName);
        Assert.True(card != null, $"the shop grid shows no card '{packName}'");
        return card.Find("Buy").gameObject.GetComponent<Button>();
    }

    /// <summary>
    /// Read anew on each access, so a test copies it to a local before spending.
    /// </summary>
    private static int Coins => PuzzleMatchManager.Instance.coinsSystem.coins;

    [Fact]
    public void MainOpensTheLobbyWhoseShopSpendsThroughTheScriptsAndWhosePlayButtonReachesTheMap()
    {
        LuaManager.Instance.FirstSceneOverride = CommonScene.SceneName;
        LuaManager.Instance.Init();
        Assert.True(GameplayConstants.OpenCommon);
        Assert.True(ScriptBridge.HasKey(ScriptBridgeType.SendCreateCGGameBuy));
        var lobby = Frames(60);
        Assert.Equal(CommonScene.SceneName, lobby.name);
        Assert.True(Transition.Instance.isSuccessShow);
        Assert.Null(LuaManager.Instance.LastError);

        int coins = Coins;
        int price = PuzzleMatchManager.Instance.gameConfig.ingameBoosterCost[BoosterType.Bomb];
        int pack = PuzzleMatchManager.Instance.gameConfig.ingameBoosterAmount[BoosterType.Bomb];
        // The purchase completes within the click: coins, stock and saved state are checked before
        // another frame runs.
        CardBuy("炸弹").onClick.Invoke();
        Assert.Equal(coins - price, Coins);
        Assert.Equal(pack, PlayerPrefs.GetInt(BoosterBar.StockKey(BoosterType.Bomb)));
        // Lua's require returns the module already loaded, so this reads the live shop's own
        // total. Lua integers arrive as long, hence the cast.
        Assert.Equal((long)price, LuaManager.Instance.ExecuteScript("return require('Shop').spent"u8.ToArray(), "probe.lua"));
        Assert.NotEqual("", PlayerPrefs.GetString("LobbyState"));
        // The coins have already changed; these frames, two thirds of a second, are for the label
        // to catch up.
        Frames(40);
        Assert.Equal(Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), lobby.Find("CoinsText").GetComponent<Text>().text);

        Press("Claim");
        // Taken after the first claim, so the test does not depend on the size of the reward, only
        // on the second press adding nothing.
        int afterClaim = Coins;
        Press("Claim");
        Assert.Equal(afterClaim, Coins);
        Assert.Equal("已领取", lobby.Find("ClaimLabel").GetComponent<Text>().text);

        Press("Play");
        var map = Frames(60);
        Assert.Equal(SceneRouter.LevelSceneName, map.name);
        Assert.Null(LuaManager.Instance.LastError);
    }

    [Fact]
    public void TheLevelFlowsCoinsAndRewardedAdsGoThroughTheScripts()
    {
        LuaManager.Instance.Init();
        Frames(30);
        int coins = Coins;
        // The argument is the name of the price in the game configuration, which the next line
        // reads to work out the expected balance.
        PuzzleMatchManager.Instance.coinsSystem.SpendCoins("extraMovesCost");
        Assert.Equal(coins - PuzzleMatchManager.Instance.gameConfig.extraMovesCost, Coins);

        // With finishAtOnce the reward arrives inside the call, so no frames are needed before the
        // check.
        var videos = FakeAdAdapter.Install(new FakeAdAdapter { finishAtOnce = true });
        bool rewarded = false;
        GameplayConstants.ShowRewardBasedVideoWithKey(GameplayConstants.PayOnClose(() => rewarded = true), "AddMoveButton");
        Assert.True(rewarded);
        Assert.Equal(["AddMoveButton"], videos.shown.Select(s => s.position));
        // The adapter showed the video and the Ads module counted it, which proves that the
        // request passed through the scripts on its way.
        Assert.Equal(1L, LuaManager.Instance.ExecuteScript("return require('Ads').watched"u8.ToArray(), "probe.lua"));
    }

    /// <summary>
    /// A named scene is opened; a configuration without FirstScene and text that is not JSON both
    /// end on the home scene.
    /// </summary>
    [Theory]
    [InlineData("{\"AppVersion\":\"1.0.0\",\"FirstScene\":\"LevelScene\"}", SceneRouter.LevelSceneName)]
    [InlineData("{\"AppVersion\":\"1.0.0\",\"FirstScene\":\"CommonScene\"}", CommonScene.SceneName)]
    [InlineData("{\"AppVersion\":\"1.0.0\",\"FirstScene\":\"HomeScene\"}", SceneRouter.HomeSceneName)]
    [InlineData("{\"AppVersion\":\"1.0.0\"}", SceneRouter.HomeSceneName)]
    [InlineData("not json", SceneRouter.HomeSceneName)]
    public void TheWebConfigurationChoosesTheFirstScene(string webJson, string expected)
    {
        Constant.WebJson = webJson;
        // The window starts on the other scene, so the package has to move it.
        router.Open(expected == SceneRouter.LevelSceneName ? CommonScene.SceneName : SceneRouter.LevelSceneName);
        LuaManager.Instance.Init();
        Assert.Equal(expected, Frames(60).name);
    }

    /// <summary>The lobby's history text: <paramref name="count"/> records of +10 coins, 40 a day, the last one leaving <paramref name="balance"/>.</summary>
    private static string History(int count, int balance)
    {
        // Records lie 36 minutes apart, which makes 40 in 24 hours, and the last is 36 minutes
        // old. The long factor is needed: 10,000 records span 21.6 billion milliseconds, far
        // beyond an int.
        long start = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - count * 36L * 60_000;
        // Each line holds time, change, balance after the change, and reason. Balances are counted
        // back from the end: with 10,000 records and a final 100,000, record 0 has 100,000 - 10 *
        // 9,999 = 10.
        var lines = Enumerable.Range(0, count).Select(i => $"{start + i * 36L * 60_000}|10|{balance - 10 * (count - 1 - i)}|R{i}\n");
        return string.Concat(lines);
    }

    [Fact]
    public void TheLobbysCoinHistoryOfTenThousandRecordsShowsTheNewestFirstWithOnlyTheRowsInViewMade()
    {
        PlayerPrefs.SetString("LobbyCoinHistory", History(10_000, 100_000));
        // Matches the balance of the last history record, so the lobby starts from a consistent
        // state.
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumCoins, 100_000);
        LuaManager.Instance.FirstSceneOverride = CommonScene.SceneName;
        LuaManager.Instance.Init();
        var lobby = Frames(30);
        Assert.Null(LuaManager.Instance.LastError);

        var view = lobby.Find("History").GetComponent<ScrollView>();
        Assert.Equal(ScrollDirection.Down, view.direction);
        var rows = lobby.Find("HistoryContent").transform.Children.Where(c => c.gameObject.ActiveSelf).ToList();
        Assert.InRange(rows.Count, 3, 12);
        // A day header first, then the newest record.
        Assert.Equal("0", rows.Single(r => r.name == "0").name);
        Assert.NotNull(rows.Single(r => r.name == "0").Find("Date"));
        Assert.Equal("R9999", rows.Single(r => r.name == "1").Find("Reason").gameObject.GetComponent<Text>().text);
        Assert.Equal("+10", rows.Single(r => r.name == "1").Find("Change").gameObject.GetComponent<Text>().text);
        // The records alone come to 1,040,000 at 104 each; the day headers take the height above
        // that.
        Assert.True(view.ContentHeight > 10_000 * 104f);

        view.distance = 500_000;
        Frames(1);
        var shown = lobby.Find("HistoryContent").transform.Children.Where(c => c.gameObject.ActiveSelf).ToList();
        Assert.InRange(shown.Count, 3, 12);
        // childCount includes inactive rows, so this also catches a list that hides old rows and
        // keeps making new ones.
        Assert.True(lobby.Find("HistoryContent").transform.childCount < 30, "rows are recycled, not made anew");
        var reasons = shown.Select(r => r.Find("Reason")?.gameObject.GetComponent<Text>().text).Where(t => t != null).ToList();
        // At 104 a record, 500,000 lies about 4,807 records down, near R5192. Day headers use up
        // part of that distance, so the real number is somewhat higher, and the range leaves room
        // for it.
        Assert.All(reasons, r => Assert.InRange(int.Parse(r.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture), 5000, 5800));

        // A purchase is recorded at the top of the list, which goes back there.
        CardBuy("炸弹").onClick.Invoke();
        Assert.Equal(0f, view.distance);
        var top = lobby.Find("HistoryContent").transform.Children.Single(c => c.gameObject.ActiveSelf && c.name == "1");
        Assert.Equal("购买炸弹", top.Find("Reason").gameObject.GetComponent<Text>().text);
        Assert.StartsWith("-", top.Find("Change").gameObject.GetComponent<Text>().text);
    }

    [Fact]
    public void TheLobbysSavedStateSurvivesARestartOfTheHost()
    {
        LuaManager.Instance.FirstSceneOverride = CommonScene.SceneName;
        LuaManager.Instance.Init();
        Frames(30);
        Press("Claim");
        // The reload comes with no frames after the claim, so the claim must have been saved by
        // the press itself.
        LuaManager.Instance.Reload();
        Assert.Equal(true, LuaManager.Instance.ExecuteScript("return require('DailyReward').ClaimedToday()"u8.ToArray(), "probe.lua"));
        Assert.Equal(1L, LuaManager.Instance.ExecuteScript("return require('LobbyState').Load().streak"u8.ToArray(), "probe.lua"));
    }
}
