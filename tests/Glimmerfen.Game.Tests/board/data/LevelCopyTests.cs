/*
 * Loads a level through GameData from a temporary folder, changes its tiles, goals, collections
 * and limit, and loads it again, so that anything shared between two loads shows up as a wrong
 * value. A second test uses reflection to tie the fields of the level classes to what a copy has
 * to handle, and a third repeats the change-and-reload check on the configuration. The constructor
 * must redirect GameResources before the first load, and Dispose removes the folder afterwards.
 */
using System.Reflection;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Board.Data;

/// <summary>Levels are read once and handed out as copies, so a play never leaks into the next one.</summary>
public sealed class LevelCopyTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no two tests share this folder. The
    /// initializer runs before the constructor body that hands the path on.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("glimmer-level-copy-").FullName;

    public LevelCopyTests() => GameResources.UseLevelFolder(folder);

    public override void Dispose()
    {
        Directory.Delete(folder, true);
        base.Dispose();
    }

    /// <summary>
    /// In a $$ raw string single braces are plain JSON and doubled ones insert a value. The 2 by 1
    /// board needs two tile entries; the second is null so that copying an empty cell is covered as
    /// well.
    /// </summary>
    private void WriteLevel(string element, int limit) => File.WriteAllText(Path.Combine(folder, "1.json"), $$"""
        {
          "id": 1, "width": 2, "height": 1, "limit": {{limit}},
          "tiles": [ { "$type": "Glimmerfen.Game.Common.CandyTile", "type": "RedCandy", "elementType": "{{element}}" }, null ],
          "goals": [ { "$type": "Glimmerfen.Game.Common.DestroyAllChocolateGoal" } ],
          "availableColors": [ "Red", "Blue" ],
          "availableBoosters": { "Lollipop": true }
        }
        """);

    [Fact]
    public void EachLoadIsAFreshCopyOfTheFileAsItReadsNow()
    {
        WriteLevel("Honey", 20);
        var played = GameData.LoadLevel(1);
        played.tiles[0].elementType = ElementType.None;
        ((DestroyAllChocolateGoal)played.goals[0]).completed = true;
        played.availableColors.Clear();
        played.availableBoosters[BoosterType.Lollipop] = false;
        played.limit = 3;

        var again = GameData.LoadLevel(1);
        Assert.NotSame(played, again);
        Assert.Equal(ElementType.Honey, again.tiles[0].elementType);
        Assert.Null(again.tiles[1]);
        Assert.False(((DestroyAllChocolateGoal)again.goals[0]).completed);
        Assert.Equal([CandyColor.Red, CandyColor.Blue], again.availableColors);
        Assert.True(again.availableBoosters[BoosterType.Lollipop]);
        Assert.Equal(20, again.limit);

        // The same file name gets new contents, so Honey and 20 below would mean that the loader
        // still serves its first reading.
        WriteLevel("Ice", 25);
        var edited = GameData.LoadLevel(1);
        Assert.Equal(ElementType.Ice, edited.tiles[0].elementType);
        Assert.Equal(25, edited.limit);
    }

    [Fact]
    public void TilesAndGoalsHoldOnlyValuesAndTheLevelCopiesEachOfItsCollections()
    {
        // A reference field added to a tile or a goal, or a collection added to the level, needs its own copy in Level.Copy.
        var kinds = typeof(Level).Assembly.GetTypes().Where(t => typeof(LevelTile).IsAssignableFrom(t) || typeof(Goal).IsAssignableFrom(t));
        // GetFields leaves out private fields inherited from a base class, but LevelTile and Goal
        // are in the list themselves, so theirs are checked too. A string field would also fail,
        // being a reference type.
        foreach (var kind in kinds)
            foreach (var field in kind.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                Assert.True(field.FieldType.IsValueType, $"{kind.Name}.{field.Name} is a reference");
        // Sorted by name, because reflection promises no field order.
        var references = typeof(Level).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !f.FieldType.IsValueType).Select(f => f.Name).Order();
        Assert.Equal(["availableBoosters", "availableColors", "goals", "tiles"], references);
    }

    [Fact]
    public void EachReaderOfTheConfigurationGetsItsOwnPrices()
    {
        var first = GameData.LoadConfiguration();
        // The changes are offsets from the values read, so the test does not depend on the
        // configured prices; a shared dictionary would return price + 321 below.
        int price = first.ingameBoosterCost[BoosterType.Bomb], refill = first.livesRefillCost;
        first.ingameBoosterCost[BoosterType.Bomb] = price + 321;
        first.livesRefillCost = refill + 7;
        var second = GameData.LoadConfiguration();
        Assert.Equal(price, second.ingameBoosterCost[BoosterType.Bomb]);
        Assert.Equal(refill, second.livesRefillCost);
    }
}
