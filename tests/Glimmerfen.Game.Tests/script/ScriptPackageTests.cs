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
    private readonly string persistent = Path.Combine(Path.GetTempPath(), "glimmer-package-" + Guid.NewGuid().ToString("N")) + "/";
    private readonly SceneRouter router = new(SceneRouter.LevelSceneName);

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
        button.onClick.Invoke();
    }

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
        Press("BuyBomb");
        Assert.Equal(coins - price, Coins);
        Assert.Equal(pack, PlayerPrefs.GetInt(BoosterBar.StockKey(BoosterType.Bomb)));
        Assert.Equal((long)price, LuaManager.Instance.ExecuteScript("return require('Shop').spent"u8.ToArray(), "probe.lua"));
        Assert.NotEqual("", PlayerPrefs.GetString("LobbyState"));
        Frames(40);
        Assert.Equal(Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), lobby.Find("CoinsText").GetComponent<Text>().text);

        Press("Claim");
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
        PuzzleMatchManager.Instance.coinsSystem.SpendCoins("extraMovesCost");
        Assert.Equal(coins - PuzzleMatchManager.Instance.gameConfig.extraMovesCost, Coins);

        var videos = FakeAdAdapter.Install(new FakeAdAdapter { finishAtOnce = true });
        bool rewarded = false;
        GameplayConstants.ShowRewardBasedVideoWithKey(GameplayConstants.PayOnClose(() => rewarded = true), "AddMoveButton");
        Assert.True(rewarded);
        Assert.Equal(["AddMoveButton"], videos.shown.Select(s => s.position));
        Assert.Equal(1L, LuaManager.Instance.ExecuteScript("return require('Ads').watched"u8.ToArray(), "probe.lua"));
    }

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

    [Fact]
    public void TheLobbysSavedStateSurvivesARestartOfTheHost()
    {
        LuaManager.Instance.FirstSceneOverride = CommonScene.SceneName;
        LuaManager.Instance.Init();
        Frames(30);
        Press("Claim");
        LuaManager.Instance.Reload();
        Assert.Equal(true, LuaManager.Instance.ExecuteScript("return require('DailyReward').ClaimedToday()"u8.ToArray(), "probe.lua"));
        Assert.Equal(1L, LuaManager.Instance.ExecuteScript("return require('LobbyState').Load().streak"u8.ToArray(), "probe.lua"));
    }
}
