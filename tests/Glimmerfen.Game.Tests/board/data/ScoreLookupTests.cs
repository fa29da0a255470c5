/*
 * Checks how a GameConfiguration finds the score for a tile or for an element in its list of
 * overrides. Make builds a real tile component on a scene object, and Priced supplies a list in
 * which the right entries are mixed with others that must be passed over. The rules under test are
 * that the first matching entry wins, that tile and element entries never stand in for each other,
 * and that defaultTileScore applies when nothing matches.
 */
using Glimmerfen.Engine;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Tests.Board.Data;

public class ScoreLookupTests
{
    /// <summary>
    /// Tiles are components and need an object in a scene. The cases share this one, as the lookup
    /// depends only on the tile passed in.
    /// </summary>
    private static readonly Scene Scene = new("ScoreLookup");

    /// <summary>
    /// An unknown name throws and does not return null, because a null tile scores the default and
    /// a misspelt case could then pass unnoticed.
    /// </summary>
    private static Tile Make(string kind)
    {
        var obj = Scene.CreateObject(kind);
        return kind switch
        {
            "Candy" => obj.AddComponent<Candy>(),
            "StripedCandy" => obj.AddComponent<StripedCandy>(),
            "WrappedCandy" => obj.AddComponent<WrappedCandy>(),
            "ColorBomb" => obj.AddComponent<ColorBomb>(),
            "Marshmallow" => obj.AddComponent<Marshmallow>(),
            "Chocolate" => obj.AddComponent<Chocolate>(),
            "Unbreakable" => obj.AddComponent<Unbreakable>(),
            "Collectable" => obj.AddComponent<Collectable>(),
            _ => throw new ArgumentException(kind),
        };
    }

    // Every class priced differently, plus decoys that must not be taken for it.
    private static GameConfiguration Priced() => new()
    {
        defaultTileScore = 7,
        scoreOverrides =
        [
            new ElementScore { type = ElementType.None, score = 1 },
            new ScoreOverride { score = 2 },
            new TileScore { type = TileScoreType.NormalCandy, score = 60 },
            new TileScore { type = TileScoreType.SpecialCandy, score = 120 },
            new TileScore { type = TileScoreType.SpecialBlock, score = 100 },
            new TileScore { type = TileScoreType.Collectable, score = 500 },
            new TileScore { type = TileScoreType.NormalCandy, score = 999 },
            new ElementScore { type = ElementType.Honey, score = 80 },
            new ElementScore { type = ElementType.Honey, score = 999 },
        ],
    };

    /// <summary>
    /// For Candy the lookup must pass the element entry worth 1 and the plain override worth 2,
    /// take NormalCandy at 60, and never reach the second NormalCandy entry at 999.
    /// </summary>
    [Theory]
    [InlineData("Candy", 60)]
    [InlineData("StripedCandy", 120)]   // a candy too, but special comes first
    [InlineData("WrappedCandy", 120)]
    [InlineData("ColorBomb", 120)]
    [InlineData("Marshmallow", 100)]
    [InlineData("Chocolate", 100)]
    [InlineData("Unbreakable", 100)]
    [InlineData("Collectable", 500)]
    public void TileScoreOfEachClassIsTheFirstMatchingOverride(string kind, int expected) =>
        Assert.Equal(expected, Priced().GetTileScore(Make(kind)));

    [Theory]
    [InlineData("Candy")]
    [InlineData("WrappedCandy")]
    [InlineData("Collectable")]
    public void TileWithoutAnOverrideScoresTheDefault(string kind)
    {
        var config = new GameConfiguration
        {
            defaultTileScore = 45,
            // Same enum number as the classes above, but element scores never price tiles.
            scoreOverrides = [new ElementScore { type = ElementType.None, score = 1 }, new ElementScore { type = ElementType.Honey, score = 2 }, new ElementScore { type = ElementType.Syrup1, score = 3 }],
        };
        Assert.Equal(45, config.GetTileScore(Make(kind)));
    }

    /// <summary>
    /// A null tile is valid input and gets defaultTileScore, which is 7 in Priced.
    /// </summary>
    [Fact]
    public void NoTileScoresTheDefault() => Assert.Equal(7, Priced().GetTileScore(null));

    /// <summary>
    /// None is looked up like any other type and finds its entry worth 1. Honey has two entries, of
    /// which the first, 80, counts. Ice and Syrup2 have none and get 7.
    /// </summary>
    [Theory]
    [InlineData(ElementType.None, 1)]
    [InlineData(ElementType.Honey, 80)]
    [InlineData(ElementType.Ice, 7)]
    [InlineData(ElementType.Syrup2, 7)]
    public void ElementScoreIsTheFirstOfItsTypeElseTheDefault(ElementType type, int expected) =>
        Assert.Equal(expected, Priced().GetElementScore(type));

    [Fact]
    public void TileScoresDoNotPriceElements()
    {
        // TileScoreType.SpecialCandy and ElementType.Honey share the number 1.
        var config = new GameConfiguration { defaultTileScore = 5, scoreOverrides = [new TileScore { type = TileScoreType.SpecialCandy, score = 300 }] };
        // A lookup that compared only the numbers would return 300 here.
        Assert.Equal(5, config.GetElementScore(ElementType.Honey));
    }
}
