/*
 * Checks the order in which the configuration owner hands its result on at start-up, and the path
 * that leaves for the script-driven scene instead. The constructor gives the owner a fetch that is
 * down and replaces its hooks with recorders that append to one shared list. Each test then calls
 * Init, steps frames so that the pending work runs, and compares that list.
 */
#nullable enable
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Config;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Config;

/// <summary>The game's configuration owner on the resident scene, with the configuration server down (the packaged copy serves).</summary>
public sealed class GameConfigManagerTests : GameTest
{
    private readonly List<string> heard = new();
    private readonly ScriptedFetch fetch = ScriptedFetch.Down();
    private readonly GameConfigManager owner;

    public GameConfigManagerTests()
    {
        owner = GameConfigManager.Instance!;
        owner.fetch = fetch;
        var hooks = owner.hooks;
        hooks.initTransport = () => heard.Add("transport");
        hooks.setForegroundListener = () => heard.Add("foreground");
        hooks.initTrackers = _ => heard.Add("trackers");
        hooks.checkSplash = () => heard.Add("splash check");
        hooks.initServers = _ => heard.Add("servers");
        hooks.initAd = (_, _) => heard.Add("ads");
        hooks.startUpdateCheck = _ => heard.Add("update");
        hooks.showLogViewer = _ => heard.Add("log viewer");
        hooks.hideLoading = () => heard.Add("loading hidden");
        hooks.storeSplashSettings = _ => heard.Add("splash stored");
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Context.Framework.Step(1f / 60f);
    }

    [Fact]
    public void TheVariantIsHandedOnInStartUpOrderOnceHoweverOftenInitIsCalled()
    {
        owner.Init();
        owner.Init();
        // Init is repeated both while the load is pending and after it has finished.
        Run(10);
        owner.Init();
        Run(10);
        // The comparison is exact, so the missing "update" also asserts that the update check does
        // not start in this set-up.
        Assert.Equal(["transport", "foreground", "trackers", "splash check", "servers", "ads", "log viewer", "loading hidden", "splash stored"], heard);
        Assert.Equal(1, fetch.Calls);
        Assert.True(owner.gameConfigManagerLoadDone);
    }

    [Fact]
    public void WithTheScriptDrivenSceneOnTheFirstLoadMovesThereUnderATransparentFade()
    {
        var asked = new List<string>();
        Transition.Instance = new Transition(asked.Add);
        GameplayConstants.OpenCommon = true;
        owner.Init();
        Run(10);
        var fade = Transition.Instance;
        // Half the fade's length, so the cover is read while the fade is still running.
        fade.Advance(GameConfigManager.CommonFadeSeconds / 2);
        // Fully transparent: the loading screen stays what the player sees.
        Assert.Equal(0f, fade.Cover.a);
        // One and a half lengths in total, which is past the point where the scene is asked for.
        fade.Advance(GameConfigManager.CommonFadeSeconds);
        Assert.Equal([GameConfigManager.CommonSceneName], asked);
        Assert.DoesNotContain("loading hidden", heard);
    }
}
