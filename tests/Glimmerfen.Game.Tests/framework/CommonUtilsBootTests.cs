/*
 * Checks the CommonUtils calls that need a game around them: the web reachability check, work put
 * off to the next frame, scene transitions and the bundle build path. Each test first creates a
 * ServicesHarness, which is disposed when the test ends. Two of the scene tests also put a
 * SceneRouter into the harness's Context, because the static CommonUtils methods take the router
 * from there. Results are read from return values, the router's state or captured log lines.
 */
#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Framework.Services;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Framework;

public sealed class CommonUtilsBootTests
{
    [Fact]
    public void CheckUriIsTrueForAnyAnswerAndFalseForNoneOrNonsense()
    {
        using var game = new ServicesHarness();
        // A 404 with an empty body still counts as an answer: the check asks whether a server
        // replies, not whether the page exists.
        using var http = new LoopbackHttp { Respond = _ => new LoopbackHttp.Answer(404, []) };

        Assert.True(CommonUtils.CheckUri(http.BaseUrl + "anything"));
        // Nothing is expected to listen on port 1, so this is the case without an answer. The text
        // below is no URI at all and must give false too, not an exception.
        Assert.False(CommonUtils.CheckUri("http://127.0.0.1:1/"));
        Assert.False(CommonUtils.CheckUri("not a uri"));
    }

    [Fact]
    public void CheckUriGivesUpAtItsTimeOut()
    {
        using var game = new ServicesHarness();
        // No answer comes before the check has returned; one that waited on regardless gets a late answer and says true.
        var checkedOnce = new TaskCompletionSource();
        using var http = new LoopbackHttp { Respond = _ => { checkedOnce.Task.Wait(TimeSpan.FromSeconds(30)); return LoopbackHttp.Text("late"); } };

        bool answered = CommonUtils.CheckUri(http.BaseUrl, TimeSpan.FromMilliseconds(200));
        // Lets the waiting handler go before the server is disposed, so it does not sit out its 30
        // seconds.
        checkedOnce.SetResult();

        Assert.False(answered);
    }

    [Fact]
    public void MainThreadExecuteRunsAtTheNextFrame()
    {
        using var game = new ServicesHarness();
        bool ran = false;

        CommonUtils.MainThreadExecute(() => ran = true);
        // The action must not run inside the call itself, even though the caller is already on the
        // main thread.
        Assert.False(ran);
        game.Frame();

        Assert.True(ran);
    }

    [Fact]
    public void PerformTransitionReportsTheSceneAsAnEvent()
    {
        using var game = new ServicesHarness();
        // The capture picks out log lines by this text, so a single entry means the event was
        // reported exactly once.
        using var log = new LogCapture("+++++++++++++++++++++trackEvent:LevelScene, jsonParams:");

        CommonUtils.PerformTransition("LevelScene", 0.1f, Color.Clear, null);

        Assert.Single(log.Entries);
    }

    [Fact]
    public void CommonRestartOpensTheCommonScene()
    {
        using var game = new ServicesHarness();
        var router = new LevelFlow.SceneRouter(LevelFlow.SceneRouter.LevelSceneName);
        game.Context.Router = router;
        // The router opens scenes by registered name, so the common scene needs its factory before
        // the restart asks for it.
        router.Register(Transition.CommonSceneName, () => new Scene(Transition.CommonSceneName));
        router.Advance(0.1f);
        router.Transition.MarkReady();

        CommonUtils.CommonRestart();
        // Right after the map the common scene comes under the cover, as a restart from a level should.
        Assert.Equal(Transition.CommonSceneName, router.Transition._prepareSceneName);
        // CommonRestart only prepares the scene; it becomes the current one when the router
        // advances.
        router.Advance(0.1f);
        Assert.Equal(Transition.CommonSceneName, router.CurrentScene().name);
    }

    [Fact]
    public void PerformTransitionRefusesASceneTheWindowCannotOpenWithOneErrorLine()
    {
        using var game = new ServicesHarness();
        var router = new LevelFlow.SceneRouter(LevelFlow.SceneRouter.StartSceneName);
        game.Context.Router = router;
        using var log = new LogCapture("no scene named 'Nowhere'");

        CommonUtils.PerformTransition("Nowhere", 0.1f, Color.Clear, null);
        // Advances well past the 0.1 second transition, which would bring out a second error line
        // or a load left hanging.
        router.Advance(1f);

        Assert.Single(log.Entries);
        Assert.False(router.Transition._loading);
    }

    /// <summary>
    /// The release flag wins when both are set, and with neither set the folder is Debug.
    /// </summary>
    [Theory]
    [InlineData(true, false, "/TempAssetBundle/Android/Release/1.0.3/AssetBundle")]
    [InlineData(false, true, "/TempAssetBundle/Android/GPRelease/1.0.3/AssetBundle")]
    [InlineData(true, true, "/TempAssetBundle/Android/Release/1.0.3/AssetBundle")]
    [InlineData(false, false, "/TempAssetBundle/Android/Debug/1.0.3/AssetBundle")]
    public void TheBundleBuildFolderDependsOnTheBuildKind(bool release, bool gpRelease, string tail)
    {
        using var game = new ServicesHarness();
        // The build folder is expected beside the packaged content folder. The closing slash has
        // to go first, because GetDirectoryName of "x/y/" gives "x/y" and not the parent "x".
        var project = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Constant.StreamingAssetPath));

        Assert.Equal(project + tail, CommonUtils.GetAssetBundleName("1.0.3", "Android", release, gpRelease));
    }
}
