#nullable enable
using System.Diagnostics;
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
        using var http = new LoopbackHttp { Respond = _ => new LoopbackHttp.Answer(404, []) };

        Assert.True(CommonUtils.CheckUri(http.BaseUrl + "anything"));
        Assert.False(CommonUtils.CheckUri("http://127.0.0.1:1/"));
        Assert.False(CommonUtils.CheckUri("not a uri"));
    }

    [Fact]
    public void CheckUriGivesUpAtItsTimeOut()
    {
        using var game = new ServicesHarness();
        using var http = new LoopbackHttp { Respond = _ => { Thread.Sleep(3000); return LoopbackHttp.Text("late"); } };
        var watch = Stopwatch.StartNew();

        Assert.False(CommonUtils.CheckUri(http.BaseUrl, TimeSpan.FromMilliseconds(200)));

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"waited {watch.Elapsed}");
    }

    [Fact]
    public void MainThreadExecuteRunsAtTheNextFrame()
    {
        using var game = new ServicesHarness();
        bool ran = false;

        CommonUtils.MainThreadExecute(() => ran = true);
        Assert.False(ran);
        game.Frame();

        Assert.True(ran);
    }

    [Fact]
    public void PerformTransitionReportsTheSceneAsAnEvent()
    {
        using var game = new ServicesHarness();
        using var log = new LogCapture("logEvent(LevelScene, none)");

        CommonUtils.PerformTransition("LevelScene", 0.1f, Color.Clear, null);

        Assert.Single(log.Entries);
    }

    [Theory]
    [InlineData(true, false, "/TempAssetBundle/Android/Release/1.0.3/AssetBundle")]
    [InlineData(false, true, "/TempAssetBundle/Android/GPRelease/1.0.3/AssetBundle")]
    [InlineData(true, true, "/TempAssetBundle/Android/Release/1.0.3/AssetBundle")]
    [InlineData(false, false, "/TempAssetBundle/Android/Debug/1.0.3/AssetBundle")]
    public void TheBundleBuildFolderDependsOnTheBuildKind(bool release, bool gpRelease, string tail)
    {
        using var game = new ServicesHarness();
        var project = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Constant.StreamingAssetPath));

        Assert.Equal(project + tail, CommonUtils.GetAssetBundleName("1.0.3", "Android", release, gpRelease));
    }
}
