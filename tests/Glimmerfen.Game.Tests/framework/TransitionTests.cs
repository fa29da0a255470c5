using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Tests.Framework;

public class TransitionTests
{
    private readonly List<string> loaded = new();
    private readonly Transition transition;
    private static readonly Color Black = new(0, 0, 0);

    public TransitionTests() => transition = new Transition(loaded.Add);

    [Fact]
    public void TheSceneLoadsUnderAFullCoverWhichLiftsOnlyOnceTheSceneIsReady()
    {
        int calledBack = 0;
        transition.StartFade("GameScene", 0.4f, Black, () => calledBack++);
        Assert.Equal(0f, transition.Cover.a);
        transition.Advance(0.2f);
        Assert.Equal(0.5f, transition.Cover.a, 3);
        Assert.Empty(loaded);

        transition.Advance(0.2f);
        Assert.Equal(["GameScene"], loaded);
        // However long the scene takes, the cover stays until it says it is ready.
        transition.Advance(5f);
        Assert.Equal(1f, transition.Cover.a);
        Assert.Equal(0, calledBack);

        transition.MarkReady();
        transition.Advance(0f);
        Assert.Equal(1, calledBack);
        Assert.False(transition._loading);
        transition.Advance(0.1f);
        Assert.Equal(0.75f, transition.Cover.a, 3);
        transition.Advance(0.3f);
        Assert.Equal(0f, transition.Cover.a);
        Assert.Single(loaded);
    }

    [Fact]
    public void ARequestWhileAChangeRunsIsDroppedAndTheOldSceneCannotEndTheWait()
    {
        transition.StartFade("GameScene", 0.3f, Black);
        transition.StartFade("LevelScene", 0.3f, Black);
        // The scene on its way out reporting ready does not lift the cover before the new one is there.
        transition.MarkReady();
        transition.Advance(0.3f);
        transition.Advance(1f);
        Assert.Equal(["GameScene"], loaded);
        Assert.True(transition._loading);
        Assert.Equal(1f, transition.Cover.a);
    }

    [Fact]
    public void ADurationOfZeroLoadsAtOnceAndANewChangeMayStartWhileTheCoverLifts()
    {
        transition.StartFade("LevelScene", 0f, Black);
        Assert.Equal(["LevelScene"], loaded);
        transition.MarkReady();
        transition.Advance(0f);
        Assert.Equal(0f, transition.Cover.a);

        transition.StartFade("GameScene", 0.4f, Black);
        transition.Advance(0.4f);
        transition.MarkReady();
        transition.Advance(0f);
        transition.Advance(0.1f);
        float lifting = transition.Cover.a;
        // Asked again mid-lift, the cover grows from where it is instead of jumping to clear.
        transition.StartFade("LevelScene", 0.4f, Black);
        Assert.Equal(lifting, transition.Cover.a, 3);
        transition.Advance(0.1f);
        Assert.Equal(["LevelScene", "GameScene", "LevelScene"], loaded);
    }

    [Fact]
    public void ASceneThatNeverReportsReadyIsShownAfterTheTimeoutWithOneError()
    {
        using var log = new LogCapture("did not report ready");
        transition.StartFade("GameScene", 0.2f, Black);
        transition.Advance(0.2f);
        transition.Advance(Transition.ReadyTimeoutSeconds - 0.5f);
        Assert.Equal(1f, transition.Cover.a);
        transition.Advance(0.5f);
        transition.Advance(0f);
        transition.Advance(0.2f);
        Assert.Equal(0f, transition.Cover.a);
        Assert.False(transition._loading);
        Assert.Contains("GameScene", Assert.Single(log.Entries).Message);
    }
}
