/*
 * Checks the booster bar on three levels: how many boosters are offered, that they stand in a row
 * centred on x = 0 at a fixed pitch, and which badge each shows.
 */
#nullable enable
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Flow;

public class BoosterBarLayoutTests : GameTest
{
    [Theory]
    [InlineData(2, 4)]
    [InlineData(45, 3)]
    [InlineData(100, 3)]
    public void TheOfferedBoostersStandAsACentredRow(int level, int offered)
    {
        // Only the bomb gets stock, so it alone may show its amount.
        PlayerPrefs.SetInt(BoosterBar.StockKey(BoosterType.Bomb), 2);
        var bar = HeadlessGame.Start(level, 1).Board.boosterBar;
        var shown = bar.buttons.Where(b => b.gameObject.activeInHierarchy).Select(b => b.transform.LocalPosition.X).ToList();
        Assert.Equal(offered, shown.Count);
        for (int i = 0; i < shown.Count; i++)
        {
            // The first button must lie as far left of 0 as the last lies right; with three, the
            // middle one meets itself and must be 0.
            Assert.Equal(-shown[shown.Count - 1 - i], shown[i], 3);
            if (i > 0) Assert.Equal(BoosterBar.Pitch, shown[i] - shown[i - 1], 3);
        }
        foreach (var button in bar.buttons.Where(b => b.gameObject.activeInHierarchy))
        {
            bool stocked = button.boosterType == BoosterType.Bomb;
            Assert.Equal(stocked, button.amountBadge.activeInHierarchy);
            Assert.Equal(!stocked, button.moreBadge.activeInHierarchy);
        }
    }
}
