using Glimmerfen.Game.Framework;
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

        SceneRouter.Current = router;
        gameScene.LeaveLevel(2);
        // The map loads under the fade's cover, and the old scene is unloaded then.
        Assert.Same(game, router.Advance(SceneTransition.DefaultFadeSeconds / 2));
        var back = router.Advance(SceneTransition.DefaultFadeSeconds / 2);
        Assert.NotSame(game, back);
        // The map's marker then walks from the level just played.
        Assert.Equal(1, f.Manager.lastSelectedFakerLevel);
        Assert.Empty(game.Roots);
        Assert.NotNull(back.Find(LevelScene.ObjectName));

        // The cover stays until the map has placed its marker, then lifts.
        Assert.Equal(1f, router.Transition.Cover.a, 3);
        for (int i = 0; i < 3; i++) back.Step(1f / 60f);
        router.Advance(0f);
        router.Advance(SceneTransition.DefaultFadeSeconds / 2);
        Assert.InRange(router.Transition.Cover.a, 0.3f, 0.7f);
        router.Advance(SceneTransition.DefaultFadeSeconds);
        Assert.Equal(0f, router.Transition.Cover.a);
        Assert.False(router.Transition._loading);
        Assert.Throws<ArgumentException>(() => router.Open("HomeScene"));
    }
}
