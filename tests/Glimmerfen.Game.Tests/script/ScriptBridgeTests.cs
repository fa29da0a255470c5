/*
 * Checks how events raised in C# reach the handlers that Lua scripts register on ScriptBridge.
 * Each test calls Start to initialise the host, registers handlers from a Lua chunk through Run,
 * then raises an event and watches the callback carried in its data. Start comes first because the
 * chunks execute in the host it initialises.
 */
using Glimmerfen.Game.Tests.Support;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Script;
using Glimmerfen.Lua;

namespace Glimmerfen.Game.Tests.Script;

public sealed class ScriptBridgeTests : ScriptFixture
{
    [Fact]
    public void AHandlerAddedByTheEnumIsReachedByTheKeyText()
    {
        Start();
        Run("ScriptBridge.AddHandler(ScriptBridgeType.PlayAD, function(self, data) self.seen = data.position .. '/' .. data.insertAD; data.callback() end, { })");
        bool rewarded = false;
        // The handler was added under the enum value and is raised here by text. It calls
        // data.callback before Handler returns, so the flag can be checked at once.
        ScriptBridge.Handler("PlayAD", new PlayAD("AddMoveButton", 2, false, () => rewarded = true));
        Assert.True(rewarded);
        Assert.True(ScriptBridge.HasKey(ScriptBridgeType.PlayAD));
    }

    [Fact]
    public void ASecondHandlerForAKeyIsAnErrorInTheRegisteringScript()
    {
        Start();
        Run("ScriptBridge.AddHandler('BubbleTips', function() end, {})");
        var error = Assert.Throws<ScriptException>(() => Run("\nScriptBridge.AddHandler(ScriptBridgeType.BubbleTips, function() end, {})"));
        Assert.StartsWith("test.lua:2:", error.Headline, StringComparison.Ordinal);
        Assert.Contains("already registered", error.Headline, StringComparison.Ordinal);
    }

    [Fact]
    public void AnEventWithoutAHandlerDoesNothing()
    {
        Start();
        bool called = false;
        ScriptBridge.Handler(ScriptBridgeType.StartLevel, new LevelData(() => called = true));
        Assert.False(called);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void ThePopupsRewardedVideoGoesToTheScriptsOnlyWhenTheyHandleAds(bool openCommon, bool handler, int scriptCalls)
    {
        Start();
        if (handler) Run("calls = 0 ScriptBridge.AddHandler(ScriptBridgeType.PlayAD, function(self, data) calls = calls + 1 data.callback() end, {})");
        GameplayConstants.OpenCommon = openCommon;
        var videos = FakeAdAdapter.Install(new FakeAdAdapter { finishAtOnce = true });
        int rewards = 0;
        GameplayConstants.ShowRewardBasedVideoWithKey(GameplayConstants.PayOnClose(() => rewards++), "BuyLivesPopButton");
        Assert.Equal(1, rewards);
        // Just one side plays the video: scriptCalls 1 leaves the adapter 0 shown, scriptCalls 0
        // leaves it 1.
        Assert.Equal(1 - scriptCalls, videos.shown.Count);
        if (handler) Assert.Equal((long)scriptCalls, Run("return calls"));
    }
}
