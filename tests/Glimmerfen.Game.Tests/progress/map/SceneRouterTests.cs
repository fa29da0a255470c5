using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress.Map;

namespace Glimmerfen.Game.Tests.Progress.Map;

public class SceneRouterTests : IDisposable
{
    private readonly MapFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void TheRouterBuildsTheAskedSceneBetweenFramesAndLeavingALevelReturnsToTheMap()
    {
        var router = new SceneRouter(SceneRouter.LevelSceneName);
        var map = router.CurrentScene();
        Assert.NotNull(map.Find(LevelScene.ObjectName));
        Assert.Same(map, router.CurrentScene());

        f.Manager.lastSelectedFakerLevel = 1;
        f.Manager.lastSelectedLevel = 1;
        router.Open(SceneRouter.GameSceneName);
        Assert.Equal(SceneRouter.GameSceneName, router.Pending);
        var game = router.CurrentScene();
        Assert.NotSame(map, game);
        var gameScene = game.Find("GameScene").GetComponent<GameScene>();

        gameScene.LeaveLevel(2);
        Assert.Equal(SceneRouter.LevelSceneName, router.Pending);
        // The map's marker then walks from the level just played.
        Assert.Equal(1, f.Manager.lastSelectedFakerLevel);
        var back = router.CurrentScene();
        Assert.NotSame(game, back);
        Assert.NotNull(back.Find(LevelScene.ObjectName));
        Assert.Throws<ArgumentException>(() => router.Open("HomeScene"));
    }
}
