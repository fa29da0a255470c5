/*
 * Starts a headless game on each numbered level in the content folder, lets its board fall and
 * settle, and checks that no tile left on it has a match through its cell.
 */
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Board.Resolution;

public class ShippedLevelSettleTests : GameTest
{
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        var dir = Path.Combine(AppContext.BaseDirectory, "content", "Levels");
        // A file whose name does not parse as a whole number is skipped, so only numbered levels
        // become cases.
        foreach (var file in Directory.GetFiles(dir, "*.json"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(file), out var n)) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void SettledBoardOfEveryShippedLevelHoldsNoLineOfThree(int level)
    {
        // The seed is fixed by the level number, for example 124 for level 4.
        var game = HeadlessGame.Start(level, seed: level * 31);
        game.Board.ApplyGravity();
        game.RunUntilSettled(60f);
        var board = game.Board;
        for (int y = 0; y < board.level.height; y++)
            for (int x = 0; x < board.level.width; x++)
                if (board.GetTile(x, y) != null)
                    Assert.False(board.HasMatch(x, y), $"level {level}: line through ({x}, {y})\n{BoardText.Write(board)}");
    }
}
