using System.Numerics;
using Glimmerfen.App.Host;
using Glimmerfen.Engine;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.App.Tests.Host;

public class BoardClipTests
{
    /// <summary>
    /// Level 2 with seed 1: lifting the green candy at (2, 3) lines up three reds, and the refill brings new
    /// candies into the columns above. Every frame of it, each tile the window would draw lies inside the board.
    /// </summary>
    [Fact]
    public void NoDrawnTileLeavesTheBoardDuringARefill()
    {
        using var _ = GameContext.Enter(new GameContext(1));
        var game = HeadlessGame.Start(2, 1);
        var camera = game.Scene.MainCamera;
        camera.pixelSize = new Vector2(540, 960);
        var origin = new Vector2(10, 20);
        var board = SpriteQuad.ScreenRect(game.Board.BoardBox, camera, origin);
        var list = new WorldDrawList();

        game.Swap(2, 3, 0, -1);
        int enteringSeen = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            game.Step();
            list.Build(game.Scene, camera, origin);
            for (int i = 0; i < list.Count; i++)
            {
                ref var entry = ref list[i];
                if (entry.kind != WorldDrawList.Kind.Sprite || entry.order == GameBoard.FlightOrder) continue;
                if (entry.component.GetComponent<Tile>() == null) continue;
                var box = entry.quad.ScreenBox;
                Assert.True(box.X >= board.X - 0.01f && box.Y >= board.Y - 0.01f
                    && box.X + box.Width <= board.X + board.Width + 0.01f && box.Y + box.Height <= board.Y + board.Height + 0.01f,
                    $"frame {frame}: {entry.component.gameObject.name} drawn at {box.X},{box.Y} {box.Width}x{box.Height} outside the board {board.X},{board.Y} {board.Width}x{board.Height}");
                // A candy still partly above the board shows only its lower part, at the board's top edge.
                if (entry.component.transform.Position.Y + BoardTemplates.TileSize / 2f > game.Board.BoardBox.max.Y + 0.01f)
                {
                    enteringSeen++;
                    Assert.Equal(board.Y, box.Y, 0.01f);
                }
            }
        }
        Assert.True(enteringSeen > 0, "the refill was seen entering from the top edge");
        list.Clear();
    }
}
