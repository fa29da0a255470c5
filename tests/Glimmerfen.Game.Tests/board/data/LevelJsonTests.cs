/*
 * Pins down how JSON text turns into levels and configurations, using the serializer from GameJson
 * and the reading helpers of FileUtils. Most tests pass a short JSON string through Read, or
 * through ReadTile when only a tile entry matters, and inspect the objects that come out. They
 * cover the choice of class by "$type", the forms an enum value may take, the defaults left by
 * missing keys, and the errors raised for bad input. The last two tests go further and use real
 * files and a write-then-read round trip.
 */
using Glimmerfen.Engine;
using Glimmerfen.Game.Common;
using Newtonsoft.Json;

namespace Glimmerfen.Game.Tests.Board.Data;

public class LevelJsonTests
{
    /// <summary>
    /// Prefix for the "$type" values built by interpolation; attribute arguments and plain raw
    /// strings spell the full name out.
    /// </summary>
    private const string Ns = "Glimmerfen.Game.Common.";
    private readonly JsonSerializer serializer = GameJson.CreateSerializer();

    private T Read<T>(string json) => FileUtils.ReadJson<T>(serializer, json);

    /// <summary>
    /// The entry lands inside the tiles array, so an error in it is reported under tiles[0]. The
    /// text may also hold several entries separated by commas, as the null entry test does.
    /// </summary>
    private Level ReadTile(string entry) => Read<Level>($$"""{ "tiles": [ {{entry}} ] }""");

    /// <summary>
    /// A null in the last column means that the class has no type value to compare. The entry
    /// without "$type" falls back to LevelTile itself.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "Glimmerfen.Game.Common.CandyTile", "type": "PurpleCandy" }""", typeof(CandyTile), "PurpleCandy")]
    [InlineData("""{ "$type": "Glimmerfen.Game.Common.SpecialCandyTile", "type": "GreenCandyWrapped" }""", typeof(SpecialCandyTile), "GreenCandyWrapped")]
    [InlineData("""{ "$type": "Glimmerfen.Game.Common.SpecialBlockTile", "type": "Chocolate" }""", typeof(SpecialBlockTile), "Chocolate")]
    [InlineData("""{ "$type": "Glimmerfen.Game.Common.CollectableTile", "type": "Watermelon" }""", typeof(CollectableTile), "Watermelon")]
    [InlineData("""{ "$type": "Glimmerfen.Game.Common.HoleTile" }""", typeof(HoleTile), null)]
    [InlineData("""{ "elementType": "Honey" }""", typeof(LevelTile), null)]
    // "$type" is honoured wherever it stands in its object.
    [InlineData("""{ "type": "Unbreakable", "elementType": "Ice", "$type": "Glimmerfen.Game.Common.SpecialBlockTile" }""", typeof(SpecialBlockTile), "Unbreakable")]
    public void TileEntriesBecomeTheKindTheyName(string entry, Type kind, string type)
    {
        var tile = ReadTile(entry).tiles.Single();
        // IsType demands the exact class, so a LevelTile built in place of a derived tile would
        // fail here.
        Assert.IsType(kind, tile);
        // Each tile class has its own enum behind a field called type, so the field is fetched by
        // reflection and compared by the name of its value.
        if (type != null) Assert.Equal(type, kind.GetField("type").GetValue(tile).ToString());
    }

    [Fact]
    public void NullTileEntryStaysNull()
    {
        var level = ReadTile("""null, { "$type": "Glimmerfen.Game.Common.HoleTile" }""");
        Assert.Equal(2, level.tiles.Count);
        Assert.Null(level.tiles[0]);
    }

    [Fact]
    public void EveryGoalKindReadsItsFields()
    {
        var level = Read<Level>($$"""
            { "goals": [
              { "$type": "{{Ns}}ReachScoreGoal", "score": 5000 },
              { "$type": "{{Ns}}CollectCandyGoal", "candyType": "Orange", "amount": 12 },
              { "$type": "{{Ns}}CollectElementGoal", "elementType": "Syrup2", "amount": 4 },
              { "$type": "{{Ns}}CollectSpecialBlockGoal", "specialBlockType": "Marshmallow", "amount": 6 },
              { "$type": "{{Ns}}CollectCollectableGoal", "collectableType": "Cherry", "amount": 2 },
              { "$type": "{{Ns}}DestroyAllChocolateGoal", "completed": false }
            ] }
            """);
        // The texts show that the numbers and enum values arrived in the right fields. Four of
        // them share the form "Collect n X", which does not tell the classes apart, so the exact
        // types are compared next.
        Assert.Equal(
            ["Reach 5000 points", "Collect 12 Orange", "Collect 4 Syrup2", "Collect 6 Marshmallow", "Collect 2 Cherry", "Destroy all chocolate"],
            level.goals.Select(g => g.ToString()));
        Assert.Equal(
            [typeof(ReachScoreGoal), typeof(CollectCandyGoal), typeof(CollectElementGoal), typeof(CollectSpecialBlockGoal), typeof(CollectCollectableGoal), typeof(DestroyAllChocolateGoal)],
            level.goals.Select(g => g.GetType()));
    }

    [Fact]
    public void ScoreOverridesReadBothKindsAndTheBase()
    {
        var config = Read<GameConfiguration>($$"""
            { "scoreOverrides": [
              { "$type": "{{Ns}}TileScore", "type": "SpecialBlock", "score": 100 },
              { "$type": "{{Ns}}ElementScore", "type": "Ice", "score": 70 },
              { "score": 5 }
            ] }
            """);
        // Take(2) leaves out the entry without "$type", which is checked by its exact class below.
        Assert.Equal(["SpecialBlock: 100", "Ice: 70"], config.scoreOverrides.Take(2).Select(o => o.ToString()));
        Assert.IsType<ScoreOverride>(config.scoreOverrides[2]);
    }

    /// <summary>
    /// Names joined by a comma are combined with a bitwise or into one value, even when that is the
    /// number of another colour: Green is 1 and Red is 4, which makes 5, Yellow. Single() in the
    /// test confirms that one entry comes out, not two.
    /// </summary>
    [Theory]
    [InlineData("\"Yellow\"", CandyColor.Yellow)]
    [InlineData("5", CandyColor.Yellow)]
    [InlineData("\"5\"", CandyColor.Yellow)]
    [InlineData("\"Green, Red\"", CandyColor.Yellow)]   // 1 | 4
    [InlineData("\"Blue, Green\"", CandyColor.Green)]   // 0 | 1
    public void EnumsReadFromNamesNumbersAndJoinedNames(string value, CandyColor expected)
    {
        var level = Read<Level>($$"""{ "availableColors": [ {{value}} ] }""");
        Assert.Equal(expected, level.availableColors.Single());
    }

    [Fact]
    public void EnumFieldsAndBoosterMapAcceptNumbersToo()
    {
        // Numbers are accepted as field values and, in quotes, as map keys: the key "2" becomes
        // Switch, 18 becomes ColorBomb and 4 becomes Syrup2. Names and numbers may be mixed in one
        // map.
        var level = Read<Level>("""
            { "limitType": 1, "awardedSpecialCandyType": "Wrapped",
              "tiles": [ { "$type": "Glimmerfen.Game.Common.SpecialCandyTile", "type": 18, "elementType": 4 } ],
              "availableBoosters": { "Lollipop": true, "Bomb": false, "2": true, "ColorBomb": true } }
            """);
        Assert.Equal(LimitType.Time, level.limitType);
        Assert.Equal(AwardedSpecialCandyType.Wrapped, level.awardedSpecialCandyType);
        var tile = Assert.IsType<SpecialCandyTile>(level.tiles.Single());
        Assert.Equal((SpecialCandyType.ColorBomb, ElementType.Syrup2), (tile.type, tile.elementType));
        Assert.Equal(
            new Dictionary<BoosterType, bool> { [BoosterType.Lollipop] = true, [BoosterType.Bomb] = false, [BoosterType.Switch] = true, [BoosterType.ColorBomb] = true },
            level.availableBoosters);
    }

    [Fact]
    public void UnknownEnumNameFailsWithItsPath()
    {
        // "Blue" is valid and stands first, so the path must point to index 1, the entry that
        // failed, and not just to the list.
        var e = Assert.ThrowsAny<JsonException>(() => Read<Level>("""{ "availableColors": [ "Blue", "Pink" ] }"""));
        Assert.Contains("Pink", e.Message);
        Assert.Contains("availableColors[1]", e.Message);
    }

    [Fact]
    public void FreshLevelIsEmptyAndZero()
    {
        // Both ways of getting a blank level must agree, which shows that the defaults come from
        // the class and that reading "{}" adds nothing. Assert.Empty also fails on null, so code
        // using a level can rely on its collections being there.
        foreach (var level in new[] { new Level(), Read<Level>("{}") })
        {
            Assert.Equal((0, 0, 0, 0, 0, 0, 0, 0, 0), (level.id, level.width, level.height, level.limit, level.ADWatchTimes, level.score1, level.score2, level.score3, level.collectableChance));
            Assert.Empty(level.tiles);
            Assert.Empty(level.goals);
            Assert.Empty(level.availableColors);
            Assert.Empty(level.availableBoosters);
            Assert.Equal((LimitType.Moves, false, AwardedSpecialCandyType.Striped), (level.limitType, level.awardSpecialCandies, level.awardedSpecialCandyType));
        }
    }

    [Fact]
    public void MissingConfigurationKeysKeepTheirDefaults()
    {
        // Three cases in one text: maxLives and EndGamePopupDelay are replaced, scoreOverrides is
        // given as null, and the remaining keys are absent or only partly filled.
        var config = Read<GameConfiguration>("""{ "maxLives": 5, "EndGamePopupDelay": 2.5, "scoreOverrides": null, "ingameBoosterCost": { "Bomb": 250 } }""");
        Assert.Equal(5, config.maxLives);
        Assert.Equal(0, config.initialCoins);
        Assert.Equal(0, config.defaultTileScore);
        Assert.Equal(2.5f, config.EndGamePopupDelay);
        Assert.Equal((5.0f, 0.1f, 0.5f, 0.25f, 1.0f),
            (config.TimeBetweenRandomMatchSuggestions, config.TimeBetweenRewardedCandiesCreation, config.TimeBetweenRewardedCandiesExplosion,
             config.TimeCandyFallTime, config.TimeAwardSpecialCandiesAsync));
        // An explicit null ends up as an empty list, just like the absent iapItems, so readers of
        // the configuration need no null check for either.
        Assert.Empty(config.scoreOverrides);
        Assert.Empty(config.iapItems);
        Assert.All(Enum.GetValues<BoosterType>(), b => Assert.Equal(1, config.ingameBoosterAmount[b]));
        // A map in the file merges into the default one key by key.
        Assert.Equal(250, config.ingameBoosterCost[BoosterType.Bomb]);
        // Lollipop keeps its default of 100 although the file names only Bomb, and the count of 4
        // shows that merging neither drops nor adds a booster.
        Assert.Equal(100, config.ingameBoosterCost[BoosterType.Lollipop]);
        Assert.Equal(4, config.ingameBoosterCost.Count);
    }

    [Fact]
    public void IapItemsReadEveryField()
    {
        var item = Read<GameConfiguration>("""
            { "iapItems": [ { "storeId": "coins_big", "numCoins": 9000, "discount": 30, "mostPopular": false, "bestValue": true, "coinIcon": "VeryLarge" } ] }
            """).iapItems.Single();
        Assert.Equal(("coins_big", 9000, 30, false, true, CoinIcon.VeryLarge),
            (item.storeId, item.numCoins, item.discount, item.mostPopular, item.bestValue, item.coinIcon));
    }

    /// <summary>
    /// The names differ in what is wrong with them: no such tile, a game class that is neither tile
    /// nor goal, a framework class, and a valid tile name tied to a foreign assembly.
    /// </summary>
    [Theory]
    [InlineData("Glimmerfen.Game.Common.RainbowTile")]
    [InlineData("Glimmerfen.Game.Common.Level")]
    [InlineData("System.IO.FileInfo, System.Private.CoreLib")]
    [InlineData("Glimmerfen.Game.Common.CandyTile, SomeOtherAssembly")]
    public void TypeOutsideTheDataKindsIsRefusedByName(string typeName)
    {
        // Split drops the assembly part, so the message has to contain only the class name, along
        // with the place in the list.
        var e = Assert.Throws<JsonSerializationException>(() => ReadTile($$"""{ "$type": "{{typeName}}" }"""));
        Assert.Contains(typeName.Split(',')[0], e.Message);
        Assert.Contains("tiles[0]", e.Message);
    }

    [Fact]
    public void KindInTheWrongListIsRefused()
    {
        // CandyTile is accepted in the tiles list, so being a known kind is not enough: it must
        // also fit the element type of the list it stands in.
        var e = Assert.Throws<JsonSerializationException>(() => Read<Level>(
            """{ "goals": [ { "$type": "Glimmerfen.Game.Common.CandyTile", "type": "BlueCandy" } ] }"""));
        Assert.Contains("CandyTile", e.Message);
    }

    /// <summary>
    /// The cases are text that ends too early, a bare word as a value on the second line, and a
    /// second object after a complete first one. The last shows that trailing content is an error
    /// and is not ignored.
    /// </summary>
    [Theory]
    [InlineData("""{ "width": 9, "height": 9, """, 1)]
    [InlineData("{ \"width\": 9,\n  \"height\": nine }", 2)]
    [InlineData("{ \"width\": 9 }\n{ \"width\": 7 }", 2)]
    public void MalformedTextFailsWithTheReadersPositionAndNoLevel(string json, int line)
    {
        var e = Assert.ThrowsAny<JsonException>(() => Read<Level>(json));
        Assert.Contains($"line {line}", e.Message);
    }

    /// <summary>
    /// Json.NET by itself returns null for both inputs; the helper must throw, so that callers
    /// never receive a null level.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    public void EmptyTextIsRefused(string json) =>
        Assert.Throws<JsonSerializationException>(() => Read<Level>(json));

    [Fact]
    public void LoadsFromTextResourcesAndNamesAMissingPath()
    {
        // The random name keeps runs that happen at the same time out of each other's folders.
        var root = Path.Combine(Path.GetTempPath(), "res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        try
        {
            File.WriteAllText(Path.Combine(root, "Levels", "3.json"), """{ "id": 3, "width": 7 }""");
            File.WriteAllText(Path.Combine(root, "Levels", "4.json"), """{ "id": 4, "width": """);
            var resources = new TextResources(root);

            // Resource paths carry no extension: "Levels/3" finds Levels/3.json. The var pattern
            // matches whatever is returned and serves only to name the level, so that both fields
            // can be compared at once.
            Assert.Equal((3, 7), FileUtils.LoadJsonFile<Level>(serializer, resources, "Levels/3") is var l ? (l.id, l.width) : default);
            var missing = Assert.Throws<FileNotFoundException>(() => FileUtils.LoadJsonFile<Level>(serializer, resources, "Levels/99"));
            Assert.Contains("Levels/99", missing.Message);
            // The file for level 4 breaks off after "width", so it is found but cannot be parsed,
            // which must give a different error from a missing path.
            Assert.ThrowsAny<JsonReaderException>(() => FileUtils.LoadJsonFile<Level>(serializer, resources, "Levels/4"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void WrittenLevelPutsTypeFirstAndReadsBackTheSame()
    {
        var level = new Level
        {
            width = 2, height = 1,
            tiles = [new CandyTile { type = CandyType.RedCandy, elementType = ElementType.Ice }, new HoleTile()],
            goals = [new CollectElementGoal { elementType = ElementType.Ice, amount = 1 }],
            availableColors = [CandyColor.Red, CandyColor.Blue, CandyColor.Green],
        };
        var text = new StringWriter();
        serializer.Serialize(text, level);
        string json = text.ToString();
        // The search text fixes the indentation, the enum written by name and the position of
        // "$type" directly before "type". Line endings are normalised because the writer uses
        // those of the platform.
        Assert.Contains("\"$type\": \"Glimmerfen.Game.Common.CandyTile\",\n      \"type\": \"RedCandy\"", json.Replace("\r\n", "\n"));

        var back = Read<Level>(json);
        Assert.IsType<HoleTile>(back.tiles[1]);
        Assert.Equal(ElementType.Ice, back.tiles[0].elementType);
        Assert.Equal("Collect 1 Ice", back.goals.Single().ToString());
    }
}
