/*
 * Checks the real level files and configuration found in the content folder beside the test
 * assembly. Some tests go through GameData or LevelChecker, as loading in the game does, while the
 * others read the files directly with AllLevels and examine the set as a whole. Together they fix
 * the number of levels, the variety of their contents, the growth in colours and the shape of the
 * difficulty curve. A change to the content can therefore fail here although each file is valid by
 * itself.
 */
using Glimmerfen.Engine;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Board.Data;

/// <summary>The level files and the gameplay configuration that ship with the game.</summary>
public class ShippedContentTests : GameTest
{
    /// <summary>
    /// Must change together with the number of level files: AllLevels reads only up to this number,
    /// and the checker test compares it with the count found in the folder.
    /// </summary>
    private const int ShippedLevels = 180;
    /// <summary>The first levels, which introduce the colours one by one.</summary>
    private const int FirstLevels = 20;
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// Static fields are initialised in the order they are written, so this one has to stay below
    /// ContentRoot; above it, it would receive null.
    /// </summary>
    private static readonly TextResources Content = new(ContentRoot);

    /// <summary>
    /// Reads the files directly, without the checks that GameData.LoadLevel makes. Each call builds
    /// new levels, and a missing number throws.
    /// </summary>
    private static List<Level> AllLevels()
    {
        var serializer = GameJson.CreateSerializer();
        return Enumerable.Range(1, ShippedLevels).Select(n => FileUtils.LoadJsonFile<Level>(serializer, Content, "Levels/" + n)).ToList();
    }

    [Fact]
    public void EveryShippedLevelPassesTheChecker()
    {
        var report = LevelChecker.CheckFolder(Path.Combine(ContentRoot, "Levels"));
        // The problem list is checked before the counts, so that a failure shows the problems
        // themselves.
        Assert.Empty(report.Problems);
        Assert.Equal(ShippedLevels, report.LevelCount);
        Assert.Equal($"{ShippedLevels} levels checked, 0 problems", report.Summary);
    }

    [Fact]
    public void EveryShippedLevelLoadsThroughTheGamesResourcesWithItsNumberAsId()
    {
        var levels = Enumerable.Range(1, ShippedLevels).Select(GameData.LoadLevel).ToList();
        Assert.NotNull(GameData.LoadConfiguration());
        Assert.Equal(Enumerable.Range(1, ShippedLevels), levels.Select(l => l.id));
        Assert.All(levels, l =>
        {
            Assert.InRange(l.width, 7, 9);
            Assert.InRange(l.height, 7, 9);
            // Compares keys only: each level must list every booster, including those it sets to
            // false.
            Assert.Equal(Enum.GetValues<BoosterType>(), l.availableBoosters.Keys.Order());
        });
    }

    [Fact]
    public void LevelsTogetherUseEveryKindOverlayGoalAndLimit()
    {
        var levels = AllLevels();
        var tiles = levels.SelectMany(l => l.tiles).ToList();

        // RandomCandy stands for no fixed colour, so it is left out on both sides of the
        // comparison.
        var fixedColors = tiles.OfType<CandyTile>().Select(t => t.type).Where(t => t != CandyType.RandomCandy).ToHashSet();
        Assert.Equal(Enum.GetValues<CandyType>().Where(t => t != CandyType.RandomCandy), fixedColors.Order());
        var specials = tiles.OfType<SpecialCandyTile>().Select(t => t.type).ToList();
        Assert.Contains(specials, SpecialCandyTypes.IsHorizontalStriped);
        Assert.Contains(specials, SpecialCandyTypes.IsVerticalStriped);
        Assert.Contains(specials, SpecialCandyTypes.IsWrapped);
        Assert.Contains(specials, SpecialCandyTypes.IsColorBomb);
        Assert.Equal(Enum.GetValues<SpecialBlockType>(), tiles.OfType<SpecialBlockTile>().Select(t => t.type).Distinct().Order());
        Assert.Equal(Enum.GetValues<CollectableType>(), tiles.OfType<CollectableTile>().Select(t => t.type).Distinct().Order());
        Assert.Contains(tiles, t => t is HoleTile);
        // Empty cells are null and have no elementType to read, so they are filtered out first;
        // OfType already skips them in the queries above.
        Assert.Equal(Enum.GetValues<ElementType>(), tiles.Where(t => t != null).Select(t => t.elementType).Distinct().Order());

        var goalKinds = levels.SelectMany(l => l.goals).Select(g => g.GetType()).Distinct();
        // A fixed number, which has to be raised when a new kind of goal is added and used in a
        // level.
        Assert.Equal(6, goalKinds.Count());
        Assert.Equal(Enum.GetValues<LimitType>(), levels.Select(l => l.limitType).Distinct().Order());
        Assert.All(levels.Where(l => l.limitType == LimitType.Time), l => Assert.InRange(l.limit, 60, 90));
    }

    [Fact]
    public void EveryShippedBoardOpensFullWithNoLineThatCanStandAtRest()
    {
        Assert.All(AllLevels(), l => Assert.Empty(RestingLines.Find(l)));
    }

    [Fact]
    public void ColoursGrowFromThreeToSixOverTheFirstLevels()
    {
        var counts = AllLevels().Take(FirstLevels).Select(l => l.availableColors.Count).ToList();
        Assert.All(counts.Take(2), c => Assert.Equal(3, c));
        Assert.All(counts, c => Assert.InRange(c, 3, 6));
        // Equal to its own sorted copy means that the number of colours never falls from one level
        // to the next, though it may stay the same.
        Assert.Equal(counts.Order(), counts);
        Assert.Equal(6, counts[^1]);
        Assert.All(AllLevels(), l => Assert.InRange(l.availableColors.Count, 3, 6));
    }

    [Fact]
    public void EveryShippedLevelHasADesignedBandAndTheCurveRisesWithRests()
    {
        var bands = DifficultyBands.Load(Path.Combine(ContentRoot, "Levels"));
        Assert.NotNull(bands);
        Assert.Empty(bands.Check(Enumerable.Range(1, ShippedLevels).ToList()));
        // The middle of a level's band, so 0.4 to 0.6 gives 0.5. A higher value means an easier
        // level, which is why the later half must average lower.
        double Mid(int n) { var b = bands.For(n); return (b.min + b.max) / 2; }
        // Harder on the whole: the later half of the map is passed less often than the first.
        Assert.True(Enumerable.Range(91, 90).Average(Mid) < Enumerable.Range(1, 90).Average(Mid) - 0.05);
        // Rests: after a level noticeably harder than the next, the curve eases somewhere.
        int rests = Enumerable.Range(21, ShippedLevels - 21).Count(n => Mid(n + 1) > Mid(n) + 0.05);
        // The count covers levels 21 to 179, each compared with its successor, so the last
        // comparison reaches level 180. A step from 0.40 to 0.46 is a rest, one from 0.40 to 0.44
        // is not.
        Assert.True(rests >= 15, $"{rests} rests");
    }

    [Fact]
    public void ConfigurationHoldsTheShopAndScoreValues()
    {
        var config = FileUtils.LoadJsonFile<GameConfiguration>(GameJson.CreateSerializer(), Content, "game_configuration");
        // These are exact values, so a deliberate change to the shop or the scores has to be made
        // here as well.
        Assert.Equal((5, 1200, 90, 500), (config.maxLives, config.timeToNextLife, config.livesRefillCost, config.initialCoins));
        Assert.Equal((5, 90, 15, 90), (config.numExtraMoves, config.extraMovesCost, config.numExtraTime, config.extraTimeCost));
        Assert.Equal((60, 50), (config.defaultTileScore, config.rewardedAdCoins));
        Assert.Equal(Enum.GetValues<BoosterType>(), config.ingameBoosterAmount.Keys.Order());
        Assert.Equal(Enum.GetValues<BoosterType>(), config.ingameBoosterCost.Keys.Order());
        // GetValues returns the values in numeric order, so Skip(1) drops None, which needs no
        // score of its own.
        Assert.All(Enum.GetValues<ElementType>().Skip(1), e => Assert.Contains(config.scoreOverrides.OfType<ElementScore>(), s => s.type == e));
        Assert.NotEmpty(config.iapItems);
        Assert.All(config.iapItems, item => Assert.False(string.IsNullOrEmpty(item.storeId)));
    }
}
