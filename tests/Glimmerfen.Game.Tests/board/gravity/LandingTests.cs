using Glimmerfen.Game.Board;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Board.Gravity;

/// <summary>A tile's row follows its falls when they land, whatever happens to it meanwhile.</summary>
public sealed class LandingTests : LevelFixtureTest
{
    [Fact]
    public void TileExplodedMidFallAndReusedAtTheTopKeepsTheRowOfItsNewCell()
    {
        // One colour: every refill comes from the green pool, whose last returned candy is handed out first.
        var game = fixture.Build([
            "G. B. R.",
            ".. R. B.",
            ".. B. R.",
        ], colors: "\"Green\"");
        var board = game.Board;
        var green = board.GetTile(0, 0);
        board.ApplyGravityInternal();
        Assert.Same(green, board.GetTile(0, 2));
        game.RunFor(0.1f);

        // An explosion takes it before it lands; the next refill of its column gets the same object back.
        board.ExplodeTileNonRecursive(green);
        board.ApplyGravityInternal();
        Assert.Same(green, board.GetTile(0, 0));
        game.RunFor(0.3f);

        for (int i = 0; i < board.tiles.Count; i++)
        {
            var tile = board.tiles[i]?.GetComponent<Tile>();
            if (tile == null) continue;
            Assert.Equal((i % board.level.width, i / board.level.width), (tile.x, tile.y));
        }
    }
}
