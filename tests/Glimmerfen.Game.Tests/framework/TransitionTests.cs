/*
 * Steps a scene change by hand through its phases: the cover grows, the scene loads under it, the
 * change waits for MarkReady, and the cover lifts. Advance supplies all the time, and the loader
 * is a delegate that only records scene names, so no real scene is needed. Some changes skip the
 * cover and load at once, and StartBehindCover relies on a cover of the caller's. A request made
 * before the running change is ready is dropped, but one made during the lift is accepted.
 */
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Tests.Framework;

public class TransitionTests
{
    /// <summary>
    /// The names the transition asked to load, in order; the constructor passes this list's Add as
    /// the loader.
    /// </summary>
    private readonly List<string> loaded = new();
    private readonly Transition transition;
    private static readonly Color Black = new(0, 0, 0);

    public TransitionTests() => transition = new Transition(loaded.Add);

    [Fact]
    public void TheSceneLoadsUnderAFullCoverWhichLiftsOnlyOnceTheSceneIsReady()
    {
        int calledBack = 0;
        transition.StartFade("GameScene", 0.4f, Black, () => calledBack++);
        // A covered change runs its callback at once, before the new scene exists.
        Assert.Equal(1, calledBack);
        Assert.Equal(0f, transition.Cover.a);
        // Half of the 0.4 s gives a cover of 0.5; the load must wait for the second half.
        transition.Advance(0.2f);
        Assert.Equal(0.5f, transition.Cover.a, 3);
        Assert.Empty(loaded);

        transition.Advance(0.2f);
        Assert.Equal(["GameScene"], loaded);
        // However long the scene takes, the cover stays until it says it is ready.
        transition.Advance(5f);
        Assert.Equal(1f, transition.Cover.a);
        Assert.True(transition._loading);

        transition.MarkReady();
        // A step of zero lets the transition notice the ready mark without spending lift time. The
        // next 0.1 s is then a quarter of 0.4 s, leaving the cover at 0.75.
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
        // A ready mark kept from before the load would have begun the lift by now.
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
        // A quarter of the lift, so the cover stands at 0.75 when the next change begins.
        transition.Advance(0.1f);
        float lifting = transition.Cover.a;
        // Asked again mid-lift, the cover grows from where it is instead of jumping to clear.
        transition.StartFade("LevelScene", 0.4f, Black);
        Assert.Equal(lifting, transition.Cover.a, 3);
        // From 0.75 the cover needs only the remaining quarter, 0.1 s of 0.4 s, to be full, so the
        // third load already happens here.
        transition.Advance(0.1f);
        Assert.Equal(["LevelScene", "GameScene", "LevelScene"], loaded);
    }

    [Fact]
    public void ASceneThatNeverReportsReadyIsShownAfterTheTimeoutWithOneError()
    {
        using var log = new LogCapture("did not report ready");
        transition.StartFade("GameScene", 0.2f, Black);
        transition.Advance(0.2f);
        // The wait counts from the load. Half a second short of the limit the cover is still full;
        // the next half second reaches it, and the 0.2 s step then covers the whole lift.
        transition.Advance(Transition.ReadyTimeoutSeconds - 0.5f);
        Assert.Equal(1f, transition.Cover.a);
        transition.Advance(0.5f);
        transition.Advance(0f);
        transition.Advance(0.2f);
        Assert.Equal(0f, transition.Cover.a);
        Assert.False(transition._loading);
        Assert.Contains("GameScene", Assert.Single(log.Entries).Message);
    }

    /// <summary>
    /// Each row is the scene to load, the scene before it, and whether it loads without cover.
    /// HomeScene does so even after the map, CommonScene only when it does not follow LevelScene.
    /// </summary>
    public static TheoryData<string, string, bool> DirectCases => new()
    {
        { "HomeScene", "LevelScene", true },
        { "HomeScene", null, true },
        { "CommonScene", "GameScene", true },
        { "CommonScene", null, true },
        { "CommonScene", "LevelScene", false },
        { "LevelScene", "HomeScene", false },
        { "GameScene", "CommonScene", false },
    };

    [Theory]
    [MemberData(nameof(DirectCases))]
    public void OnlyTheHomeSceneAndTheCommonSceneNotAfterTheMapLoadWithoutCover(string scene, string previous, bool direct) =>
        Assert.Equal(direct, Transition.IsDirect(scene, previous));

    [Fact]
    public void ADirectChangeLoadsAtOnceWithoutCoverAndCallsBackOnceReadyAndShownForTheDuration()
    {
        int calledBack = 0;
        transition.StartFade("CommonScene", 0.1f, Black, () => calledBack++);
        Assert.Equal(["CommonScene"], loaded);
        Assert.Equal(0f, transition.Cover.a);
        // Both conditions are needed: the scene is ready at 0.05 s, but the callback waits until
        // the full 0.1 s has passed.
        transition.Advance(0.05f);
        transition.MarkReady();
        transition.Advance(0f);
        // Ready, but not yet shown for the duration.
        Assert.Equal(0, calledBack);
        transition.Advance(0.05f);
        Assert.Equal(1, calledBack);
        Assert.False(transition._loading);
        Assert.Equal(0f, transition.Cover.a);

        // After the map, the common scene is covered.
        transition.StartFade("LevelScene", 0f, Black);
        transition.MarkReady();
        transition.Advance(0f);
        transition.StartFade("CommonScene", 0.1f, Black);
        Assert.Equal(["CommonScene", "LevelScene"], loaded);
        // A clear cover alone would also fit a direct change; that nothing has loaded yet is what
        // shows this one is covered.
        Assert.True(transition.Cover.a == 0f && transition._loading);
        transition.Advance(0.1f);
        Assert.Equal(["CommonScene", "LevelScene", "CommonScene"], loaded);
    }

    /// <summary>
    /// The expected sizes keep the screen's shape and scale it by the larger of 1080/width and
    /// 1920/height, so that both sides reach at least 1080 by 1920. For 1536 by 2048 the factors
    /// are 0.703 and 0.9375; the larger gives 1440 by 1920.
    /// </summary>
    [Theory]
    [InlineData(1080f, 2340f, 1080f, 2340f)]
    [InlineData(1080f, 1920f, 1080f, 1920f)]
    [InlineData(1536f, 2048f, 1440f, 1920f)]
    [InlineData(1920f, 1080f, 3413.3f, 1920f)]
    public void TheOverlayCoversScreensOfEveryShape(float width, float height, float overlayWidth, float overlayHeight)
    {
        var size = Transition.OverlaySize(new(width, height));
        Assert.Equal(overlayWidth, size.X, 0.5f);
        Assert.Equal(overlayHeight, size.Y, 0.5f);
    }

    [Fact]
    public void TheOverlayShowsAPictureOfTheListAndALoadingTextThatStepsEveryThreeTenthsUntilTheCoverHasLifted()
    {
        using var game = new Services.ServicesHarness();
        var scene = new Scene("Resident");
        var overlay = scene.CreateObject("BG");
        overlay.AddComponent<Engine.UI.RectTransform>();
        var icon = scene.CreateObject("Icon2", overlay.transform).AddComponent<Engine.UI.Image>();
        var tips = scene.CreateObject("Tips", overlay.transform).AddComponent<Engine.UI.Text>();
        var fade = scene.CreateObject("Fade").AddComponent<Engine.UI.Image>();
        transition.changeIconList = ["booster_bomb", "icon_gift"];
        transition.UseOverlay(overlay, icon, tips, fade, new(1080, 2340));
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(2340f, overlay.GetComponent<Engine.UI.RectTransform>().sizeDelta.Y, 0.5f);

        transition.StartFade("GameScene", 0.2f, Black);
        Assert.True(overlay.ActiveSelf);
        Assert.Contains(icon.sprite, transition.changeIconList);
        var seen = new List<string> { tips.text };
        // The text gains a dot per interval up to three, and the fourth interval wraps round to
        // none. The first interval is longer than the 0.2 s fade, so the text is seen stepping on
        // while the scene is awaited.
        for (int i = 0; i < 4; i++)
        {
            transition.Advance(Transition.tipsInterval);
            seen.Add(tips.text);
        }
        Assert.Equal(["正在加载", "正在加载.", "正在加载..", "正在加载...", "正在加载"], seen);
        // The colour fade is drawn by the overlay's own image, under the picture.
        Assert.Equal(1f, fade.color.a);

        transition.MarkReady();
        transition.Advance(0f);
        // Halfway through the 0.2 s lift the whole overlay is at half alpha; it is switched off
        // only when the lift is complete.
        transition.Advance(0.1f);
        Assert.True(overlay.ActiveSelf);
        Assert.Equal(0.5f, overlay.GetComponent<Engine.UI.CanvasGroup>().alpha, 3);
        transition.Advance(0.1f);
        Assert.False(overlay.ActiveSelf);
        Assert.False(fade.gameObject.ActiveSelf);
    }

    [Fact]
    public void BehindTheCallersCoverTheSceneLoadsAtOnceAndTheCallbackRunsWhenItIsReady()
    {
        int calledBack = 0;
        transition.StartBehindCover("LevelScene", () => calledBack++);
        // Dropped, because the change behind the caller's cover is still running.
        transition.StartFade("GameScene", 0.1f, Black);
        Assert.Equal(["LevelScene"], loaded);
        transition.Advance(1f);
        // The transition's own cover stays clear throughout, as the caller is hiding the screen,
        // and one second of waiting does not stand in for the ready mark.
        Assert.Equal((0, 0f), (calledBack, transition.Cover.a));

        transition.MarkReady();
        transition.Advance(0f);
        Assert.Equal(1, calledBack);
        Assert.False(transition._loading);
    }
}
