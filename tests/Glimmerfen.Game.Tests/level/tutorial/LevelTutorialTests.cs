/*
 * Checks the tutorial a level shows at its start: the guided first swap, and the introductions of
 * new things. Each test starts a HeadlessGame with a level and a seed, steps one frame through
 * Begin and reads Guide, Intro and IntroLessons from the LevelTutorial. What has been shown is
 * remembered across games within a test, so the order in which games are started is part of what
 * is tested.
 */
#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Tutorial;

public class LevelTutorialTests : GameTest
{
    /// <summary>
    /// Runs before each test; the last test turns the setting off again for itself.
    /// </summary>
    public LevelTutorialTests() => Context.ShowsTutorials = true;

    private static LevelTutorial Begin(HeadlessGame game)
    {
        // The tutorial is read only after one frame has been stepped.
        game.Step();
        return game.Scene.Find("GameScene")!.GetComponent<LevelTutorial>()!;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFirstSwapIsShownOnceWhetherMadeOrSkipped(bool make)
    {
        var game = HeadlessGame.Start(1, 1);
        var tutorial = Begin(game);
        Assert.NotNull(tutorial.Guide);
        var (x, y, ox, oy) = tutorial.GuidedSwap;
        // The dim keeps every other cell closed to touches: a press there reaches nothing.
        int limit = game.Board.currentLimit;
        // Three columns further, wrapping at the board's width: with a width of 9, column 7 leads
        // to column 1.
        var elsewhere = (x + 3) % game.Board.level.width;
        game.Swap(elsewhere, 5, 0, -1);
        game.RunFor(1f);
        Assert.Equal(limit, game.Board.currentLimit);
        Assert.NotNull(tutorial.Guide);

        // GuidedSwap gives both cells, while Swap takes a cell and a step, hence the differences.
        if (make) game.Swap(x, y, ox - x, oy - y);
        else tutorial.FinishGuide();
        game.Step();
        Assert.Null(tutorial.Guide);
        if (make) Assert.Equal(limit - 1, game.Board.currentLimit);

        // Played again, the swap is not shown again; the boosters the first level kept back come now.
        var again = Begin(HeadlessGame.Start(1, 1));
        Assert.Null(again.Guide);
        Assert.Equal(["boosters"], again.IntroLessons.Select(l => l.Id));
    }

    public static TheoryData<int, int, int> SwapsAndPictures => new()
    {
        // seed (1: the pair on the top row, 24 and 39: lower down), picture width and height
        { 1, 1080, 1920 },
        { 24, 1080, 1920 },
        { 39, 1080, 1920 },
        { 1, 540, 720 }, // the 3:4 frame of a landscape window: the display comes close to the board
        { 24, 540, 720 },
        { 24, 1080, 2340 },
    };

    [Theory]
    [MemberData(nameof(SwapsAndPictures))]
    public void TheSwapsCaptionLiesBetweenTheDisplayAndTheBoard(int seed, int width, int height)
    {
        Context.ScreenSize = new Vector2(width, height);
        var game = HeadlessGame.Start(1, seed);
        var tutorial = Begin(game);
        var caption = tutorial.Guide!.transform.Find("Caption")!.gameObject.GetComponent<RectTransform>()!.canvasRect;
        var board = game.Board;
        var view = game.GameScene.view;
        float top = float.MaxValue;
        for (int x = 0; x < board.level.width; x++)
        for (int y = 0; y < board.level.height; y++)
        {
            var p = board.tilePositions[x + y * board.level.width];
            // Canvas y grows downwards, so the smallest y over all cells is the board's upper
            // edge. Each cell is measured as drawn, by its centre and tile size.
            top = MathF.Min(top, view.WorldToCanvas(new Bounds(new Vector2(p.X, p.Y), new Vector2(board.tileW, board.tileH))).y);
        }
        Assert.True(caption.yMax <= top, $"the caption ends at {caption.yMax}, below the board's top {top}");
        Assert.True(caption.y >= view.DisplayBottomOnCanvas, $"the caption starts at {caption.y}, over the display ending at {view.DisplayBottomOnCanvas}");
    }

    [Fact]
    public void ANewThingIsIntroducedOnceAndLaterLevelsIntroduceOnlyWhatIsNew()
    {
        var tutorial = Begin(HeadlessGame.Start(3, 1));
        Assert.NotNull(tutorial.Intro);
        Assert.Equal(["honey", "boosters"], tutorial.IntroLessons.Select(l => l.Id));
        tutorial.FinishIntro();
        Assert.Null(tutorial.Intro);

        // The same level again: both of its lessons have been seen, so there is no introduction.
        Assert.Null(Begin(HeadlessGame.Start(3, 1)).Intro);
        var ice = Begin(HeadlessGame.Start(5, 1));
        // Boosters are missing here because level 3 has already introduced them.
        Assert.Equal(["specials", "ice"], ice.IntroLessons.Select(l => l.Id));
    }

    [Fact]
    public void HeadlessPlaysShowNoLesson()
    {
        Context.ShowsTutorials = false;
        var tutorial = Begin(HeadlessGame.Start(1, 1));
        Assert.Null(tutorial.Guide);
        Assert.Null(tutorial.Intro);
    }
}
