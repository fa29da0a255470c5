/*
 * Drives a headless start-up through BootRig and checks the recorded step names, the static
 * Constant values, the preferences and the scene on show. Every test builds its own rig, and most
 * then adjust the server's answer, the preferences or the framework settings before start-up is
 * run. Boot.Run, RunToHandOver and Boot.Frame move the game forward, so a test can stop between
 * frames and look at a half-finished start-up. To act at an exact step, a test hooks
 * Framework.Trace, which reports each step by name while it happens.
 */
#nullable enable
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Update;
using BootComponent = Glimmerfen.Game.Framework.Game;

namespace Glimmerfen.Game.Tests.Framework.Boot;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests change static state such
/// as Constant.GameIsDebug, so running beside another class that uses it would mix their results.
/// </summary>
[Collection(SharedStateGroup.Name)]
public sealed class BootSequenceTests
{
    [Fact]
    public void StartUpRunsItsStepsInOrderFetchesTheWebConfigurationAndEndsInTheNextScene()
    {
        using var rig = new BootRig();

        rig.RunToHandOver();

        // The whole list is compared, so a step that is added, dropped, repeated or moved fails
        // here. GameStart follows IniWebHandler because the game starts on the web answer, and ta
        // closes the list at the hand-over.
        Assert.Equal(["MainThreadDispatcher", "tb", "FrameRate", "InitConfig", "InitWeb", "IniWebHandler", "GameStart", "ErrorReporter", "DebugAids", "StartLua", "LuaUpdate", "LuaCopy", "ta"], rig.StepNames);
        // Just the prefix is compared, since this rig does not fix the number that follows "d=".
        Assert.StartsWith(rig.Server.BaseUrl + "WebAppConfig.json?d=", rig.Boot.Steps.Single(s => s.Name == "InitWeb").Detail);
        // 4 is the Lua version BootRig writes into its web configuration, and also the version
        // under which it publishes a package.
        Assert.Equal(4, Constant.WebLuaVersion);
        Assert.True(rig.Loading.loadStart);
        var game = BootComponent.Instance!;
        Assert.True(game.tb <= game.tc && game.tc <= game.ta);

        // The script package takes over and opens the home scene.
        Assert.True(rig.Boot.Run(TimeSpan.FromSeconds(30), rig.Boot.NextSceneReady));
        // The home scene, or already the lobby it moves on to once the game configuration has loaded.
        Assert.Contains(rig.Boot.Router.Shown.name, (string[])[SceneRouter.HomeSceneName, global::Glimmerfen.Game.Script.CommonScene.SceneName]);
        // The tip says that the game is being entered and that this uses no mobile data.
        Assert.Equal("进入游戏中，此操作不消耗流量", rig.Loading.textTips.text);
        // Off outside debug builds, the FPS display draws nothing.
        Assert.Equal("", game.showFps!.label!.text);
        // The first scene was built behind the loading screen, which then dissolves into it.
        Assert.True(rig.Boot.Run(TimeSpan.FromSeconds(2), () => !rig.Loading.loadStart));
        // The dissolve has to leave the group opaque again, so hiding the screen shows in
        // loadStart and not in a leftover alpha of 0.
        Assert.Equal(1f, rig.Loading.loadScene.GetComponent<Engine.UI.CanvasGroup>()!.alpha);
        // The loading screen has to outlive the scene changes: the instance stays the same one.
        Assert.Same(rig.Loading, AsyncLoad.Instance);
    }

    [Fact]
    public void WithTheServerDownStartUpGoesOnWithThePackagedVersions()
    {
        // With serverDown the boot settings name port 1 of the local machine instead of the
        // loopback server, so the request fails without any answer.
        using var rig = new BootRig(serverDown: true);

        rig.RunToHandOver();

        Assert.Contains("request failed", rig.Boot.Steps.Single(s => s.Name == "IniWebHandler").Detail);
        // A failed request applies nothing: the web Lua version stays 0, and the bundle version
        // 1.0.0 comes from the packaged configuration.
        Assert.Equal(0, Constant.WebLuaVersion);
        Assert.Equal("1.0.0", Constant.AssetBundleVersion);
    }

    [Fact]
    public void ASlowWebConfigurationEndsAtTheTimeOut()
    {
        using var rig = new BootRig();
        // The server never sends more than the first chunk.
        var never = new TaskCompletionSource();
        // All paths get this answer. Of the 4000 bytes in four chunks the first 1000 arrive, so
        // the request has begun to receive and still has to be ended by the time-out.
        rig.Server.Respond = _ => new Support.LoopbackHttp.Answer(200, new byte[4000], Chunks: 4, HoldRestUntil: never.Task);
        // 400 ms is what the log line below reports as 0.4 s; change both together.
        rig.Context.Framework.WebTimeout = TimeSpan.FromMilliseconds(400);
        using var log = new LogCapture("timed out after 0.4 s");

        rig.RunToHandOver();

        Assert.Contains("request failed", rig.Boot.Steps.Single(s => s.Name == "IniWebHandler").Detail);
        Assert.Contains(log.Entries, e => e.Message.Contains("WebAppConfig.json?d=", StringComparison.Ordinal));
        Assert.Equal(0, Constant.WebLuaVersion);
    }

    [Fact]
    public void TheFramesGoOnWhileTheWebConfigurationIsOnItsWay()
    {
        using var rig = new BootRig();
        // The configuration's answer stops after its first half until the test has run its frames; the time-out
        // stays far off so only a frame that waits for the answer could end the request meanwhile.
        var rest = new TaskCompletionSource();
        // The rig's own answer function is kept and wrapped, so the script packages are still
        // served as usual and just the configuration's delivery is slowed.
        var served = rig.Server.Respond;
        rig.Server.Respond = path => path.StartsWith("/WebAppConfig.json", StringComparison.Ordinal) ? served(path) with { Chunks = 2, HoldRestUntil = rest.Task } : served(path);
        rig.Context.Framework.WebTimeout = TimeSpan.FromMinutes(1);
        int frames = 0;
        // The counter is attached at the InitWeb step, because UpdateManager.Instance has to exist
        // by then and the frames of interest come after it.
        rig.Context.Framework.Trace += (step, _) => { if (step == "InitWeb") UpdateManager.Instance!.update += () => frames++; };

        // Waits until the request has reached the server, so that the baseline taken next lies
        // inside the waiting period.
        Assert.True(rig.Boot.Run(TimeSpan.FromSeconds(30), () => rig.Server.Paths.Any(p => p.StartsWith("/WebAppConfig.json", StringComparison.Ordinal))));
        int before = frames;
        for (int i = 0; i < 20; i++) rig.Boot.Frame(1f / 60f);

        // One update per Frame call is expected, so exactly 20 more. A start-up that blocked on
        // the answer would sit there until the one-minute time-out and then show IniWebHandler in
        // the steps.
        Assert.Equal(before + 20, frames);
        Assert.DoesNotContain("IniWebHandler", rig.StepNames);
        Assert.Equal(SceneRouter.StartSceneName, rig.Boot.Router.Shown.name);
        // Releases the second half of the body; from here start-up ends like an undisturbed one.
        rest.SetResult();
        rig.RunToHandOver();
        Assert.Equal("web configuration applied", rig.Boot.Steps.Single(s => s.Name == "IniWebHandler").Detail);
        Assert.Equal(4, Constant.WebLuaVersion);
    }

    [Fact]
    public void AnUnfinishedUnzipRepairsWipingTheFolderAndStartsWithThePackagedVersionsStoredAgain()
    {
        using var rig = new BootRig();
        var prefs = rig.Context.Prefs;
        // A flag of 1 marks an unzip that began and did not end. It is the sole cause for repair
        // here, as the stored RepairVersion 1.0.0 equals the packaged version.
        prefs.SetInt("Unzip", 1);
        // 7, and 1.0.9 below, differ from the packaged 0 and 1.0.0, so the final check can tell
        // restored versions from untouched ones.
        prefs.SetInt("LuaVersion", 7);
        prefs.SetString("AssetBundleVersion", "1.0.9");
        prefs.SetString("RepairVersion", "1.0.0");
        rig.Persistent.Write("LuaScripts/main.lua");
        rig.Persistent.Write("AssetBundle/a/b.bundle");
        string? tipAfterRepair = null;
        // The ??= keeps the tip of the first InitConfig step, which is the one right after the
        // repair; later tips do not overwrite it.
        rig.Context.Framework.Trace += (step, _) => { if (step == "InitConfig") tipAfterRepair ??= rig.Loading.textTips.text; };

        rig.RunToHandOver();

        // Index 3 is the place right after MainThreadDispatcher, tb and FrameRate, where
        // InitConfig stands in a normal start. The repair therefore comes before any configuration
        // is settled.
        Assert.Equal("GameRepair", rig.StepNames.ElementAt(3));
        // The tip says that the game is being repaired and that this uses no mobile data.
        Assert.Equal("游戏修复中，此操作不消耗流量", tipAfterRepair);
        // Only what the script update began since: the packaged package on its way in.
        Assert.All(Directory.EnumerateFileSystemEntries(rig.Persistent.Path), e => Assert.StartsWith("LuaScripts.zip", Path.GetFileName(e)));
        Assert.False(prefs.HasKey("Unzip"));
        Assert.Equal((0, "1.0.0", "1.0.0"), (prefs.GetInt("LuaVersion"), prefs.GetString("AssetBundleVersion"), prefs.GetString("RepairVersion")));
        Assert.Contains("StartLua", rig.StepNames);
    }

    [Fact]
    public void AnUnzipFlagOfZeroDoesNotRepair()
    {
        using var rig = new BootRig();
        // The key exists but holds 0. A check for the key's mere presence would repair and wipe
        // the script file written next.
        rig.Context.Prefs.SetInt("Unzip", 0);
        rig.Persistent.Write("LuaScripts/main.lua");
        // Installed from this very package, so nothing gives it cause to be installed again.
        var scripts = LuaUpdateManager.Instance;
        scripts.PackageStamp.Record(PackagedInstallStamp.Of(scripts.PackagedZip));

        rig.RunToHandOver();

        Assert.DoesNotContain("GameRepair", rig.StepNames);
        Assert.True(File.Exists(rig.Persistent.Sub("LuaScripts/main.lua")));
    }

    [Fact]
    public void InDebugStartUpWaitsForTheServerChoiceAndStoresItBeforeTheHandOver()
    {
        using var rig = new BootRig(debug: true);

        // In debug, start-up halts at ShowServerChose until the login button is clicked, so
        // RunToHandOver would not succeed here.
        Assert.True(rig.Boot.Run(TimeSpan.FromSeconds(30), () => rig.StepNames.Contains("ShowServerChose")));
        // One further frame gives start-up the chance to run on by mistake before StartLua is
        // ruled out.
        rig.Boot.Frame(0.1f);
        Assert.DoesNotContain("StartLua", rig.StepNames);
        var loading = rig.Loading;
        Assert.Equal(["正式服", "测试服01", "测试服02"], loading.choseServer.Options);
        // -1 means that no option is picked yet; the options themselves count from 0.
        Assert.Equal(-1, loading.choseServer.value);
        Assert.True(BootComponent.Instance!.showFps!.enabled);
        Assert.StartsWith("FPS", BootComponent.Instance.showFps.label!.text, StringComparison.Ordinal);

        // -9 is no option index, and it serves both as the start value and as the default of the
        // lookup. A StartLua step that did not come and a choice that was not stored both leave -9
        // and fail the check.
        int storedAtHandOver = -9;
        rig.Context.Framework.Trace += (step, _) => { if (step == "StartLua") storedAtHandOver = rig.Context.Prefs.GetInt("Server_Chose", -9); };
        loading.choseServer.value = 2;
        // No frame runs between the click and the checks, so storing the choice, the StartLua step
        // and hiding the button all have to happen inside the click handler, in that order for the
        // first two.
        loading.login.onClick.Invoke();

        Assert.Equal(2, storedAtHandOver);
        Assert.False(loading.login.gameObject.ActiveSelf);
    }

    [Fact]
    public void GameRestTwiceRunsGameStartOncePerWebAnswer()
    {
        using var rig = new BootRig();
        rig.RunToHandOver();
        Assert.Equal(1, rig.GameStarts);

        var game = BootComponent.Instance!;
        // The two calls come with no frame between them, so the second arrives while the first
        // one's web request is still open.
        game.GameRest();
        game.GameRest();
        Assert.False(game.reloading);
        Assert.True(game.IsRestartGame);

        // Three is one start from the boot plus one for each of the two GameRest calls; the frame
        // after it would expose a fourth.
        Assert.True(rig.Boot.Run(TimeSpan.FromSeconds(30), () => rig.GameStarts == 3));
        rig.Boot.Frame(0.1f);
        Assert.Equal(3, rig.GameStarts);
    }

    [Fact]
    public void APackagedConfigurationWithoutPlatformStopsWithTheLoadingScreenShowingAndOneErrorLine()
    {
        using var rig = new BootRig();
        using var content = new TempFolder();
        content.Write("Configs/CommonConfig.json", """{"AppVersion":"1.0.0"}""");
        // The packaged text is read when the boot runs and not when the rig is built, so replacing
        // it here still takes effect.
        rig.Context.Text = new Engine.TextResources(content.Path);
        using var log = new LogCapture("Platform is missing");

        // Run gives false both when start-up stops and when the five seconds run out; the check of
        // Stopped tells the two apart.
        Assert.False(rig.Boot.Run(TimeSpan.FromSeconds(5)));

        Assert.True(rig.Boot.Stopped);
        Assert.Single(log.Entries);
        Assert.True(rig.Loading.loadStart);
        // Start-up has to stop before the web request, so the server saw no path at all.
        Assert.Empty(rig.Server.Paths);
    }

    [Fact]
    public void ADesignersRunHandsOverToTheLevelAfterTheSameBoot()
    {
        using var rig = new BootRig();
        // Has to be set before the run, as the hand-over reads it at the end; the boot steps
        // before it are unaffected.
        rig.Context.Framework.HandOverScene = SceneRouter.GameSceneName;

        rig.RunToHandOver();

        Assert.True(rig.Boot.Run(TimeSpan.FromSeconds(30), rig.Boot.NextSceneReady));
        Assert.Equal(SceneRouter.GameSceneName, rig.Boot.Router.Shown.name);
    }

    [Fact]
    public void InDebugTheLogViewerListsTheLogStreamAndItsKeyHidesTheList()
    {
        using var rig = new BootRig(debug: true);
        Assert.True(rig.Boot.Run(TimeSpan.FromSeconds(30), () => rig.StepNames.Contains("ShowServerChose")));
        var viewer = DebugAids.LogViewer(rig.Context.Framework)!;
        Assert.True(viewer.activeInHierarchy);

        Engine.Log.Warning("marker line for the viewer");
        // The message has both things that could spoil a row: a line break, and 200 characters to
        // push it past the row's width.
        Engine.Log.Warning("a long line\nover two rows " + new string('x', 200));
        rig.Boot.Frame(0.01f);

        var list = viewer.GetComponentInChildren<Engine.UI.Text>()!;
        Assert.Contains("marker line for the viewer", list.text);
        // Every entry is one row of the band, however long or broken its message.
        var last = list.text.Split('\n')[^1];
        // The newest entry is the last row. Its length, the ellipsis included, is exactly
        // LineLength, and the line break in the message has become a space.
        Assert.Equal(LogViewer.LineLength, last.Length);
        Assert.EndsWith("…", last, StringComparison.Ordinal);
        Assert.Contains("a long line over two rows", last, StringComparison.Ordinal);
        viewer.GetComponent<LogViewer>()!.Toggle();
        Assert.False(list.gameObject.activeInHierarchy);
    }

    [Fact]
    public void DelayedCallsRunWhileTheStartSceneShows()
    {
        using var rig = new BootRig();
        // The web configuration stops after its first half and its time-out is far off, so start-up stays on the
        // start scene however long the timer takes.
        var never = new TaskCompletionSource();
        // The two bytes of the body go out as two chunks of one byte, and the second is held back
        // for good.
        rig.Server.Respond = _ => new Support.LoopbackHttp.Answer(200, "{}"u8.ToArray(), Chunks: 2, HoldRestUntil: never.Task);
        rig.Context.Framework.WebTimeout = TimeSpan.FromMinutes(1);
        bool fired = false;
        CommonUtils.DelayExecute(0.05f, () => fired = true);

        Assert.True(rig.Boot.Run(TimeSpan.FromSeconds(30), () => fired));
        Assert.Equal(SceneRouter.StartSceneName, rig.Boot.Router.Shown.name);
    }

    [Fact]
    public void ThePushTokenIsStored()
    {
        using var rig = new BootRig();
        // A single frame of zero length is enough to create the Game component; without it
        // BootComponent.Instance would still be null below.
        rig.Boot.Frame(0f);

        BootComponent.Instance!.OnReceiveDeviceToken("token-1");

        Assert.Equal("token-1", rig.Context.Prefs.GetString("notificationToken"));
    }
}
