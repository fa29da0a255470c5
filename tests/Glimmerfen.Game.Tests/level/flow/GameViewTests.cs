/*
 * Checks that the level view fits different screen shapes. A test sets Context.ScreenSize, starts
 * level 12 headless and steps once so that the layout is done, then compares the board, display,
 * bar and overlay with the camera's view and the canvas. World y grows upward and canvas y
 * downward, so the board's box goes through WorldToCanvas before it is held against canvas
 * rectangles.
 */
#nullable enable
using System.Numerics;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Flow;

public class GameViewTests : GameTest
{
    /// <summary>The pictures the window gives: 9:16, a 3:4 tablet (also a landscape window's frame), a tall phone.</summary>
    public static TheoryData<int, int> Pictures => new() { { 540, 960 }, { 768, 1024 }, { 540, 720 }, { 540, 1170 }, { 1080, 2400 } };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void TheWidestBoardTheDisplayAndTheBarFitTheViewAndClearTheBanner(int width, int height)
    {
        Context.ScreenSize = new Vector2(width, height);
        var game = HeadlessGame.Start(12, 1);
        game.Step();
        var view = game.GameScene.view;
        var camera = game.Scene.MainCamera!;
        var board = game.Board.BoardBox;
        // The fit checks are meant for a board of nine columns; a change to level 12 that made it
        // narrower would weaken them, and this line would tell.
        Assert.Equal(9, game.Board.level.width);

        // The board between the display and the bar, and inside the view's width.
        Assert.InRange(board.max.Y, view.BandBottom, view.BandTop);
        Assert.InRange(board.min.Y, view.BandBottom, view.BandTop);
        Assert.True(board.max.X <= camera.HalfWidth, $"board reaches x={board.max.X}, the view {camera.HalfWidth}");
        // The orthographic size is half the view's height, so adding it to the camera's position
        // gives the upper edge.
        Assert.Equal(camera.transform.Position.Y + camera.orthographicSize, view.Top, 3);

        // The badges under the booster buttons stay above the banner strip.
        float banner = GameView.BannerShare * 2f * camera.orthographicSize;
        // BannerShare is a fraction of the full view height, hence the factor 2 above. BarBelow
        // reaches from the bar's position down to the lower edge of the badges, BarAbove up to the
        // top of the buttons.
        float badgesBottom = game.Board.boosterBar.transform.Position.Y - GameView.BarBelow;
        Assert.True(badgesBottom >= view.Bottom + banner, $"badges at {badgesBottom}, banner top at {view.Bottom + banner}");
        float barTop = game.Board.boosterBar.transform.Position.Y + GameView.BarAbove;
        Assert.True(barTop < board.min.Y, "the bar's buttons reach into the board");
        Assert.Equal(view.Top - GameView.DisplayCentre, game.Board.gameUi.transform.Position.Y, 3);

        // On the display's canvas the pause button stays off the board.
        var pause = view.pauseButton!.canvasRect;
        var onCanvas = view.WorldToCanvas(board);
        // Rectangles overlap only if their ranges cross on both axes. The comparisons are strict,
        // so a shared edge is allowed.
        bool overlaps = pause.x < onCanvas.xMax && onCanvas.x < pause.xMax && pause.y < onCanvas.yMax && onCanvas.y < pause.yMax;
        Assert.False(overlaps, $"pause {pause} over the board {onCanvas}");
        Assert.True(pause.xMax <= view.CanvasSize.X && pause.y >= 0f);
    }

    [Fact]
    public void AResizedScreenLaysTheLevelOutAgain()
    {
        Context.ScreenSize = new Vector2(540, 960);
        var game = HeadlessGame.Start(12, 1);
        game.Step();
        var bar = game.Board.boosterBar.transform;
        float barAt = bar.Position.Y;
        var camera = game.Scene.MainCamera!;

        // The size changes while the level runs, and a single Step must be enough to lay it out
        // again.
        Context.ScreenSize = new Vector2(768, 1024);
        game.Step();
        Assert.Equal(Game.Device.ScreenShape.CameraSize(GameSceneBuilder.ViewHalfHeight, Game.Device.ScreenShape.ReferenceFix, new Vector2(768, 1024)), camera.orthographicSize, 4);
        Assert.NotEqual(barAt, bar.Position.Y);

        // Going back must restore the first layout. If each resize built on the previous
        // positions, the bar would drift and miss barAt.
        Context.ScreenSize = new Vector2(540, 960);
        game.Step();
        Assert.Equal(barAt, bar.Position.Y, 4);
        Assert.Equal(GameSceneBuilder.ViewHalfHeight, camera.orthographicSize, 4);
    }

    [Theory]
    [InlineData(768, 1024)]
    [InlineData(540, 1170)]
    public void TheArmedBoostersOverlayFramesTheBoardAcrossTheWholeCanvas(int width, int height)
    {
        Context.ScreenSize = new Vector2(width, height);
        var game = HeadlessGame.Start(12, 1);
        game.Step();
        var view = game.GameScene.view;
        game.GameScene.EnableBoosterMode(game.Board.boosterBar.ButtonFor(Common.BoosterType.Bomb));
        var overlay = game.GameScene.boosterOverlay;
        var board = view.WorldToCanvas(game.Board.BoardBox);

        // The panels are measured against the board's edges: the top one ends at board.y, its
        // upper edge, and the left one at board.x, while the bottom and right ones run to the far
        // ends of the canvas.
        var top = overlay.topPanel.rectTransform!.canvasRect;
        var bottom = overlay.bottomPanel.rectTransform!.canvasRect;
        var left = overlay.leftPanel.rectTransform!.canvasRect;
        var right = overlay.rightPanel.rectTransform!.canvasRect;
        Assert.Equal(0f, top.x, 2);
        Assert.Equal(view.CanvasSize.X, top.width, 2);
        Assert.Equal(board.y, top.yMax, 2);
        Assert.Equal(view.CanvasSize.Y, bottom.yMax, 2);
        Assert.Equal(board.x, left.xMax, 2);
        Assert.Equal(view.CanvasSize.X, right.xMax, 2);
        // The lit copy of the bomb stands over its button.
        var lit = overlay.armedButton.rectTransform!.canvasRect;
        var button = view.WorldToCanvas(game.Board.boosterBar.ButtonFor(Common.BoosterType.Bomb).transform.Position);
        Assert.Equal(button.X, lit.center.X, 2);
        Assert.Equal(button.Y, lit.center.Y, 2);
    }
}
