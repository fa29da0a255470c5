/*
 * Runs the whole start-up without a window, from the start scene to the point where the Lua
 * package takes over, once with a working package and once with one whose main fails. BootRig owns
 * the game; RunToHandOver brings it to the hand-over, and Boot.Run then advances it until a
 * condition holds or ten seconds pass. Anything that replaces the package or listens to the log
 * must be set up before RunToHandOver.
 */
using System.Text;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Script;
using Glimmerfen.Game.Tests.Framework;
using Glimmerfen.Game.Tests.Framework.Boot;

namespace Glimmerfen.Game.Tests.Script;

/// <summary>Start-up handing over to the script package, headless through the start scene.</summary>
[Collection(SharedStateGroup.Name)]
public sealed class ScriptStartTests
{
    [Fact]
    public void ABootRunsMainIntoTheHomeSceneThenTheLobbyWhosePlayButtonLeadsToTheMap()
    {
        using var rig = new BootRig();
        rig.RunToHandOver();
        // main opens the home scene; once the game configuration is there, the switch the scripts set moves on to the lobby.
        Assert.True(rig.Boot.Run(TimeSpan.FromSeconds(10), () => rig.Boot.NextSceneReady() && rig.Boot.Router.Shown.name == CommonScene.SceneName),
            "the lobby did not open; shown: " + rig.Boot.Router.Shown?.name);
        var lobby = rig.Boot.Router.Shown;
        Assert.Equal(CommonScene.SceneName, lobby.name);
        Assert.True(GameplayConstants.OpenCommon);
        Assert.Null(LuaManager.Instance.LastError);

        lobby.Find("Play").GetComponent<Engine.UI.Button>().onClick.Invoke();
        // NextSceneReady already held for the lobby, so the name is checked too; otherwise the
        // wait could end before the scene changed.
        Assert.True(rig.Boot.Run(TimeSpan.FromSeconds(10), () => rig.Boot.NextSceneReady() && rig.Boot.Router.Shown.name != CommonScene.SceneName));
        Assert.Equal(SceneRouter.LevelSceneName, rig.Boot.Router.Shown.name);
    }

    [Fact]
    public void APackageThatFailsToStartShowsTheErrorThenLeavesTheGameOnTheHomeSceneWithoutScripts()
    {
        using var rig = new BootRig();
        using var packaged = new TempFolder();
        Directory.CreateDirectory(Path.Combine(packaged.Path, "LuaScripts"));
        File.WriteAllBytes(Path.Combine(packaged.Path, "LuaScripts", "main.lua"),
            LuaEncryption.Conversion(Encoding.UTF8.GetBytes("ScriptBridge.AddHandler('PlayAD', function() end, {})\nlocal broken = nil\nbroken.call()")));
        rig.Context.LuaManager = new LuaManager(packaged.Path + "/P/", packaged.Path + "/");
        using var log = new LogCapture("main.lua:3:");

        rig.RunToHandOver();
        // The script update installs the packaged package first; then main runs and fails.
        Assert.True(rig.Boot.Run(TimeSpan.FromSeconds(10), () => rig.Loading.textTips.text.Split('\n')[0] == LoadingTips.Of(LoadingType.Type_Error)),
            "no error shown; tip: " + rig.Loading.textTips.text);
        // Checked while the error is still on show, before the game moves on to the home scene.
        Assert.False(ScriptBridge.HasKey(ScriptBridgeType.PlayAD));
        Assert.False(GameplayConstants.OpenCommon);
        Assert.Contains(log.Entries, e => e.Message.Contains("main.lua:3: attempt to index a nil value (local 'broken')", StringComparison.Ordinal));

        Assert.True(rig.Boot.Run(TimeSpan.FromSeconds(10), rig.Boot.NextSceneReady));
        Assert.Equal(SceneRouter.HomeSceneName, rig.Boot.Router.Shown.name);
        Assert.False(GameplayConstants.OpenCommon);
    }
}
