/*
 * Runs LevelChecker over real files in a temporary folder and compares the problems, warnings and
 * summary it reports. Many cases start from one sound level held as a JObject, change it, write it
 * as N.json through Check, and expect a given field path and message. Tile, Goal, SetTile and
 * AddGoal build those changes. Other cases write raw text or oddly named files to cover unreadable
 * JSON, wrong shapes, gaps in the numbering and the difficulty band file. The constructor creates
 * the folder and Dispose deletes it, so no case sees another's files.
 */
using Glimmerfen.Game.Common;
using Newtonsoft.Json.Linq;

namespace Glimmerfen.Game.Tests.Board.Data;

public sealed class LevelCheckerTests : IDisposable
{
    /// <summary>
    /// Prefix of the "$type" values in level files: the full type name with no assembly part.
    /// </summary>
    private const string Ns = "Glimmerfen.Game.Common.";
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so a fresh GUID gives each
    /// case its own folder, even when test runs overlap.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "checker-" + Guid.NewGuid().ToString("N"));
    private readonly string levels;

    public LevelCheckerTests()
    {
        // The levels lie in a subfolder named Levels because the expected reports name files as
        // "Levels/1.json".
        levels = Path.Combine(root, "Levels");
        Directory.CreateDirectory(levels);
    }

    /// <summary>
    /// The recursive delete also removes the Levels subfolder and whatever the test wrote into it.
    /// </summary>
    public void Dispose() => Directory.Delete(root, true);

    /// <summary>A sound 4 × 4 level of random candies; each broken variant changes one thing.</summary>
    private static JObject ValidLevel(int id = 1, int size = 4) => new()
    {
        ["id"] = id,
        ["width"] = size,
        ["height"] = size,
        ["tiles"] = new JArray(Enumerable.Range(0, size * size).Select(_ => Tile("CandyTile", "RandomCandy"))),
        ["limitType"] = "Moves",
        ["ADWatchTimes"] = 0,
        ["limit"] = 10,
        ["goals"] = new JArray(new JObject { ["$type"] = Ns + "ReachScoreGoal", ["score"] = 100 }),
        ["availableColors"] = new JArray("Blue", "Green", "Red"),
        ["score1"] = 100,
        ["score2"] = 200,
        ["score3"] = 300,
        ["awardSpecialCandies"] = true,
        ["awardedSpecialCandyType"] = "Striped",
        ["collectableChance"] = 0,
        ["availableBoosters"] = new JObject { ["Lollipop"] = true, ["Bomb"] = true, ["Switch"] = true, ["ColorBomb"] = false },
    };

    /// <summary>
    /// Builds one tile entry. A null type leaves the key out, as for HoleTile, which has no type of
    /// its own; elementType is always written, as "None" unless an overlay is given.
    /// </summary>
    private static JObject Tile(string kind, string type = null, string element = "None")
    {
        var tile = new JObject { ["$type"] = Ns + kind };
        if (type != null) tile["type"] = type;
        tile["elementType"] = element;
        return tile;
    }

    /// <summary>
    /// The key that holds the enum value differs between goal kinds, such as candyType or
    /// elementType, so the caller passes it as field.
    /// </summary>
    private static JObject Goal(string kind, string field, string value, int amount) =>
        new() { ["$type"] = Ns + kind, [field] = value, ["amount"] = amount };

    /// <summary>
    /// The sound level already has a score goal at index 0, so the first goal added here is
    /// reported as goals[1].
    /// </summary>
    private static void AddGoal(JObject level, JObject goal) => ((JArray)level["goals"]).Add(goal);
    /// <summary>
    /// Replaces a tile by its row-by-row index. On the 4 × 4 level, index 5 is cell (1, 1) and
    /// index 12 is (0, 3).
    /// </summary>
    private static void SetTile(JObject level, int index, JToken tile) => level["tiles"][index] = tile;

    /// <summary>
    /// Writes each pair as number.json and then checks the whole folder. Files a test wrote earlier
    /// are still there and are checked as well.
    /// </summary>
    private LevelCheckReport Check(params (int Number, string Json)[] files)
    {
        foreach (var (number, json) in files) File.WriteAllText(Path.Combine(levels, number + ".json"), json);
        return LevelChecker.CheckFolder(levels);
    }

    [Fact]
    public void SoundLevelHasNoProblems()
    {
        // This is the baseline for the broken variants: if the sound level had a problem of its
        // own, each of them would report one too many.
        var report = Check((1, ValidLevel().ToString()));
        Assert.Empty(report.Problems);
        Assert.Equal("1 level checked, 0 problems", report.Summary);
    }

    /// <summary>
    /// Each row gives a name, a change to the sound level, the expected field path and a part of
    /// the expected message. Changes are kept narrow so that one rule is broken at a time:
    /// "miscased key" puts the correct "limit" back, leaving just the extra "Limit" to report. In
    /// "unbreakable above cells" the block is at (1, 1) and the hole at (1, 3), so one cell, (1,
    /// 2), is cut off from refills. In the column case, indexes 2, 6 and 10 are (2, 0) to (2, 2),
    /// and special candies count by their colour.
    /// </summary>
    public static TheoryData<string, Action<JObject>, string, string> BrokenVariants => new()
    {
        { "short tiles", l => ((JArray)l["tiles"]).RemoveAt(0), "tiles", "15 entries, expected 16 (4 × 4)" },
        { "two colours", l => l["availableColors"] = new JArray("Blue", "Red"), "availableColors", "2 colours, at least 3 needed" },
        { "colour twice", l => l["availableColors"] = new JArray("Blue", "Red", "Green", "Red"), "availableColors", "Red is listed 2 times" },
        { "score2 equal", l => l["score2"] = 100, "score2", "100 is not above score1 (100)" },
        { "score3 lower", l => l["score3"] = 150, "score3", "150 is not above score2 (200)" },
        { "score3 equal", l => l["score3"] = 200, "score3", "200 is not above score2 (200)" },
        { "score1 zero", l => { l["score1"] = 0; }, "score1", "must be above 0" },
        { "unknown kind", l => SetTile(l, 5, Tile("RainbowTile")), "tiles[5].$type", "unknown \"$type\" \"Glimmerfen.Game.Common.RainbowTile\"" },
        { "system type", l => SetTile(l, 5, new JObject { ["$type"] = "System.IO.FileInfo, System.Private.CoreLib" }), "tiles[5].$type", "unknown \"$type\"" },
        { "goal in tiles", l => SetTile(l, 2, new JObject { ["$type"] = Ns + "ReachScoreGoal", ["score"] = 5 }), "tiles[2].$type", "a ReachScoreGoal cannot stand where a LevelTile is expected" },
        { "bad enum name", l => SetTile(l, 2, Tile("CandyTile", "PinkCandy")), "tiles[2].type", "\"PinkCandy\" is not a CandyType" },
        { "bad enum number", l => l["availableColors"] = new JArray("Blue", 9, "Red", "Green"), "availableColors[1]", "9 is not a CandyColor" },
        { "huge enum number", l => l["limitType"] = JToken.Parse("123456789012345678901234567890"), "limitType", "123456789012345678901234567890 is not a LimitType" },
        { "names OR-ed out of range", l => l["availableColors"] = new JArray("Blue", "Orange, Red", "Green"), "availableColors[1]", "\"Orange, Red\" is not a CandyColor" },
        { "bad overlay", l => SetTile(l, 3, Tile("CandyTile", "RandomCandy", "Lava")), "tiles[3].elementType", "\"Lava\" is not a ElementType" },
        { "unknown booster", l => l["availableBoosters"]["Hammer"] = true, "availableBoosters.Hammer", "\"Hammer\" is not a BoosterType" },
        { "miscased key", l => { l["Limit"] = l["limit"]; l.Remove("limit"); l["limit"] = 10; }, "Limit", "key \"Limit\" must be spelled \"limit\"" },
        { "unknown key", l => l["scroe1"] = 5, "scroe1", "unknown key \"scroe1\" of Level" },
        { "wrong value type", l => l["width"] = "four", "width", "expected a whole number" },
        { "fractional width", l => l["width"] = 4.5, "width", "4.5 is not a whole number" },
        { "width past 32 bits", l => l["width"] = 5_000_000_000L, "width", "5000000000 is out of range for a whole number" },
        { "width zero", l => l["width"] = 0, "width", "must be from 1 to 20, is 0" },
        { "negative height", l => l["height"] = -4, "height", "must be from 1 to 20, is -4" },
        { "board too wide", l => l["width"] = 1000, "width", "must be from 1 to 20, is 1000" },
        { "no colours", l => l["availableColors"] = new JArray(), "availableColors", "no colours: random candies and refills have none to draw from" },
        { "no moves", l => l["limit"] = 0, "limit", "must be at least 1, is 0" },
        { "no goals", l => l["goals"] = new JArray(), "goals", "no goals" },
        { "goal without kind", l => l["goals"][0] = new JObject(), "goals[0]", "goal without a kind" },
        { "zero amount", l => AddGoal(l, Goal("CollectCandyGoal", "candyType", "Blue", 0)), "goals[1].amount", "must be at least 1, is 0" },
        { "missing booster", l => ((JObject)l["availableBoosters"]).Remove("Switch"), "availableBoosters", "no entry for Switch" },
        { "chance over 100", l => l["collectableChance"] = 101, "collectableChance", "from 0 to 100, is 101" },
        { "ads watched", l => l["ADWatchTimes"] = 2, "ADWatchTimes", "must be 0 in the file" },
        { "fixed line", l => { for (int x = 1; x < 4; x++) SetTile(l, x, Tile("CandyTile", "BlueCandy")); }, "tiles[1]", "fixed Blue candies from (1, 0) to (3, 0) already form a line" },
        { "fixed column with specials", l => { SetTile(l, 2, Tile("SpecialCandyTile", "RedCandyWrapped")); SetTile(l, 6, Tile("CandyTile", "RedCandy")); SetTile(l, 10, Tile("SpecialCandyTile", "RedCandyVerticalStriped")); }, "tiles[2]", "fixed Red candies from (2, 0) to (2, 2)" },
        { "unbreakable above cells", l => { SetTile(l, 5, Tile("SpecialBlockTile", "Unbreakable")); SetTile(l, 13, Tile("HoleTile")); }, "tiles[5]", "keeps refills from the 1 cell below it" },
        { "overlay on a hole", l => SetTile(l, 3, Tile("HoleTile", null, "Honey")), "tiles[3].elementType", "Honey on the hole at (3, 0)" },
        { "only holes", l => l["tiles"] = new JArray(Enumerable.Range(0, 16).Select(_ => Tile("HoleTile"))), "tiles", "no cell is part of the board" },
        { "cherries never come", l => { AddGoal(l, Goal("CollectCollectableGoal", "collectableType", "Cherry", 2)); SetTile(l, 0, Tile("CollectableTile", "Cherry")); }, "goals[1]", "2 Cherry needed but 1 placed and collectableChance is 0" },
        { "not enough honey", l => { AddGoal(l, Goal("CollectElementGoal", "elementType", "Honey", 3)); SetTile(l, 4, Tile("CandyTile", "RandomCandy", "Honey")); SetTile(l, 9, Tile("CandyTile", "RandomCandy", "Honey")); }, "goals[1].amount", "3 Honey needed, the level holds 2" },
        { "overlay goal None", l => AddGoal(l, Goal("CollectElementGoal", "elementType", "None", 1)), "goals[1].elementType", "None is not an overlay" },
        { "not enough marshmallow", l => AddGoal(l, Goal("CollectSpecialBlockGoal", "specialBlockType", "Marshmallow", 1)), "goals[1].amount", "1 Marshmallow needed, the level holds 0" },
        { "unbreakable goal", l => { AddGoal(l, Goal("CollectSpecialBlockGoal", "specialBlockType", "Unbreakable", 1)); SetTile(l, 12, Tile("SpecialBlockTile", "Unbreakable")); }, "goals[1].specialBlockType", "unbreakable blocks cannot be destroyed" },
        { "chocolate goal without chocolate", l => AddGoal(l, new JObject { ["$type"] = Ns + "DestroyAllChocolateGoal", ["completed"] = false }), "goals[1]", "the level has no chocolate" },
        { "chocolate to collect without chocolate", l => AddGoal(l, Goal("CollectSpecialBlockGoal", "specialBlockType", "Chocolate", 4)), "goals[1]", "the level has no chocolate" },
        { "chocolate goal already done", l => { AddGoal(l, new JObject { ["$type"] = Ns + "DestroyAllChocolateGoal", ["completed"] = true }); SetTile(l, 12, Tile("SpecialBlockTile", "Chocolate")); }, "goals[1].completed", "must be false in the file" },
        { "colour never drawn", l => AddGoal(l, Goal("CollectCandyGoal", "candyType", "Purple", 2)), "goals[1].candyType", "Purple is not an available colour and only 0 fixed Purple candies are placed, 2 needed" },
    };

    [Theory]
    [MemberData(nameof(BrokenVariants))]
    public void BrokenVariantIsReportedByFileAndField(string variant, Action<JObject> breakIt, string field, string message)
    {
        var level = ValidLevel();
        breakIt(level);
        // Exactly one problem is allowed, so a fault must not set off further reports. A width of
        // 1000 is not also reported as a wrong number of tiles, and an empty colour list is not
        // also reported as having fewer than three colours.
        var problem = Assert.Single(Check((1, level.ToString())).Problems);
        Assert.Equal("Levels/1.json", problem.File);
        Assert.Equal(field, problem.Field);
        // Looks for a part of the message, since some rows give just the start or middle of it.
        // The variant's name is put in the failure text to show which row broke.
        Assert.True(problem.Message.Contains(message), $"{variant}: \"{problem.Message}\" lacks \"{message}\"");
    }

    /// <summary>
    /// Pairs a goal with the tile that makes it reachable, both as JSON text. These are the
    /// exceptions to the counting rules above, so a stricter check would fail here. The last row
    /// writes its enum values as numbers, which the checker accepts like names.
    /// </summary>
    public static TheoryData<string, string> UnlikelyGoalsThatStillWork => new()
    {
        // Syrup2 cells clear once as Syrup2 and once more as Syrup1.
        { """{ "$type": "Glimmerfen.Game.Common.CollectElementGoal", "elementType": "Syrup1", "amount": 1 }""", """{ "$type": "Glimmerfen.Game.Common.CandyTile", "type": "RandomCandy", "elementType": "Syrup2" }""" },
        // Chocolate grows, so more can be collected than is placed.
        { """{ "$type": "Glimmerfen.Game.Common.CollectSpecialBlockGoal", "specialBlockType": "Chocolate", "amount": 9 }""", """{ "$type": "Glimmerfen.Game.Common.SpecialBlockTile", "type": "Chocolate" }""" },
        // A colour that refills never bring, placed often enough.
        { """{ "$type": "Glimmerfen.Game.Common.CollectCandyGoal", "candyType": "Yellow", "amount": 1 }""", """{ "$type": "Glimmerfen.Game.Common.SpecialCandyTile", "type": "YellowCandyWrapped" }""" },
        // Refills bring the cherries when the chance is above 0 (set below).
        { """{ "$type": "Glimmerfen.Game.Common.CollectCollectableGoal", "collectableType": "Cherry", "amount": 5 }""", """{ "$type": "Glimmerfen.Game.Common.CandyTile", "type": 6, "elementType": 0 }""" },
    };

    [Theory]
    [MemberData(nameof(UnlikelyGoalsThatStillWork))]
    public void GoalThatTheLevelCanMeetIsNotReported(string goal, string tile)
    {
        var level = ValidLevel();
        AddGoal(level, JObject.Parse(goal));
        SetTile(level, 12, JObject.Parse(tile));
        // Set for every row, though only the cherry goal needs it: no cherry is placed, so all
        // five have to come from refills.
        level["collectableChance"] = 5;
        Assert.Empty(Check((1, level.ToString())).Problems);
    }

    [Theory]
    [InlineData("{ \"id\": 1, \"width\": 4,\n  \"height\": ")]
    [InlineData("{ \"id\": 1 }\n{ \"id\": 2 }")]
    [InlineData("{ \"id\": 1,\n \"id\": 2 }")]
    public void UnreadableFileIsReportedWithTheReadersMessage(string json)
    {
        var problem = Assert.Single(Check((1, json)).Problems);
        Assert.Equal("Levels/1.json", problem.File);
        Assert.StartsWith("unreadable JSON: ", problem.Message);
        // The reader's own position must survive into the message, so that a designer can find the
        // spot in the file.
        Assert.Contains("line 2", problem.Message);
    }

    /// <summary>
    /// These files also lack nearly every key of a level, yet a single problem is expected: a wrong
    /// shape is reported where it occurs and the remaining checks do not add to it. A wrong root
    /// has no field of its own and is reported as "json".
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "json", "expected an object")]
    [InlineData("{ \"tiles\": { } }", "tiles", "expected a list")]
    [InlineData("{ \"availableBoosters\": [] }", "availableBoosters", "expected an object keyed by name")]
    [InlineData("{ \"goals\": [ 5 ] }", "goals[0]", "expected an object")]
    public void FileOfTheWrongShapeIsReportedWhereItGoesWrong(string json, string field, string message)
    {
        var problem = Assert.Single(Check((1, json)).Problems);
        Assert.Equal((field, message), (problem.Field, problem.Message));
    }

    [Fact]
    public void SeveralProblemsOfOneFileAreAllListed()
    {
        var level = ValidLevel();
        // One short list breaks two rules: it has two entries where three are needed, and 9 is not
        // a colour. The first is reported on the list and the second on its entry.
        level["availableColors"] = new JArray("Blue", 9);
        level["score3"] = 50;
        level["limit"] = -1;
        var fields = Check((1, level.ToString())).Problems.Select(p => p.Field).ToList();
        // Both sides are in sorted order, so the test does not depend on the order in which the
        // checker finds the problems.
        Assert.Equal(["availableColors", "availableColors[1]", "limit", "score3"], fields.Order());
    }

    [Fact]
    public void FolderProblemsNameTheFileAndTheLinesReadAsDesignersExpect()
    {
        // Level 7 is 9 × 9 and loses its last tile, index 80, leaving 80 of 81.
        var nine = ValidLevel(7, 9);
        ((JArray)nine["tiles"]).RemoveAt(80);
        // A .json file whose name is not a number is reported, while the text file on the next
        // line is ignored.
        File.WriteAllText(Path.Combine(levels, "draft.json"), "{}");
        File.WriteAllText(Path.Combine(levels, "notes.txt"), "not a level");
        // Files 1, 2, 4 and 7 leave gaps at 3, 5 and 6, since the highest number found sets the
        // range. File 2 repeats id 1 on purpose.
        var report = Check((1, ValidLevel(1).ToString()), (2, ValidLevel(1).ToString()), (4, ValidLevel(4).ToString()), (7, nine.ToString()));

        // draft.json is not counted as a level, and CountLevels must agree with the full check.
        Assert.Equal(4, report.LevelCount);
        Assert.Equal(4, LevelChecker.CountLevels(levels));
        // The order is part of the expectation: badly named files first, then missing numbers,
        // then the problems of each level file by number, and the summary last.
        Assert.Equal(
        [
            "Levels/draft.json: file: name is not a level number (levels are read as N.json, N from 1)",
            "Levels/3.json: file: missing: every level from 1 to 7 needs a file",
            "Levels/5.json: file: missing: every level from 1 to 7 needs a file",
            "Levels/6.json: file: missing: every level from 1 to 7 needs a file",
            "Levels/2.json: id: 1 is also the id of Levels/1.json",
            "Levels/7.json: tiles: 80 entries, expected 81 (9 × 9)",
            "4 levels checked, 6 problems",
        ], report.Lines());
    }

    /// <summary>
    /// Each row gives the band file's text and the start of every expected line, checked against a
    /// folder with levels 1 and 2. Bands of 0 to 1 are accepted, so both ends are included. In the
    /// second row, level 1 has its limits reversed but still counts as having a band; level 3 has
    /// no file, and level 2 is left without a band. The last row is cut off, and the reader's own
    /// text follows the expected prefix.
    /// </summary>
    public static TheoryData<string, string[]> BandFiles => new()
    {
        { """{ "levels": [ { "level": 1, "min": 0.5, "max": 0.9 }, { "level": 2, "min": 0, "max": 1 } ] }""", [] },
        {
            """{ "levels": [ { "level": 1, "min": 0.9, "max": 0.5 }, { "level": 3, "min": 0.2, "max": 0.4 } ] }""",
            ["Levels/difficulty.json: levels[0]: band 0.9–0.5 is not a range of pass rates from 0 to 1",
             "Levels/difficulty.json: levels[1].level: level 3 has no level file",
             "Levels/difficulty.json: levels: level 2 has no band"]
        },
        { "{ \"levels\": [", ["Levels/difficulty.json: json: unreadable: "] },
    };

    [Theory]
    [MemberData(nameof(BandFiles))]
    public void TheBandFileBesideTheLevelsIsAcceptedByNameAndMustGiveEveryLevelOneBand(string bands, string[] expected)
    {
        File.WriteAllText(Path.Combine(levels, DifficultyBands.FileName), bands);
        var report = Check((1, ValidLevel(1).ToString()), (2, ValidLevel(2).ToString()));
        var lines = report.Problems.Select(p => p.ToString()).ToList();
        // Comparing the counts first catches extra problems and keeps the loop below within both
        // lists.
        Assert.Equal(expected.Length, lines.Count);
        for (int i = 0; i < expected.Length; i++) Assert.StartsWith(expected[i], lines[i]);
    }

    /// <summary>
    /// Level names must be plain numbers from 1, so a leading zero, zero itself and a negative
    /// number are each refused, although all three parse as integers.
    /// </summary>
    [Theory]
    [InlineData("07.json")]
    [InlineData("0.json")]
    [InlineData("-3.json")]
    public void FileNamesTheGameNeverReadsAreReported(string name)
    {
        // A sound level 1 is present and the odd file has id 2, so neither a missing level nor a
        // repeated id can add a second problem.
        File.WriteAllText(Path.Combine(levels, "1.json"), ValidLevel().ToString());
        File.WriteAllText(Path.Combine(levels, name), ValidLevel(2).ToString());
        var report = LevelChecker.CheckFolder(levels);
        // The refused file is left out of the count as well as being reported.
        Assert.Equal(1, report.LevelCount);
        var problem = Assert.Single(report.Problems);
        Assert.Equal(("Levels/" + name, "file"), (problem.File, problem.Field));
    }

    [Fact]
    public void FolderWithoutLevelFilesIsAProblem()
    {
        File.WriteAllText(Path.Combine(levels, "notes.txt"), "drafts come later");
        var report = LevelChecker.CheckFolder(levels);
        // With no level file to name, the problem is reported on the folder itself, as "Levels/".
        // An empty result would look like success, so it must count as a problem.
        var problem = Assert.Single(report.Problems);
        Assert.Equal(("Levels/", "file"), (problem.File, problem.Field));
        Assert.Equal("0 levels checked, 1 problem", report.Summary);
    }

    [Fact]
    public void ABoardThatCanRestWithALineOfThreeIsAWarningNotAProblem()
    {
        // The random cell (1, 0) has a single red to its left when it is drawn, which is not yet a
        // pair, so red is not excluded. The fixed red at (2, 0) can then complete a line of three.
        var level = ValidLevel();
        // Two fixed reds with a random cell between them that may draw red, the second red built after it.
        ((JArray)level["tiles"])[0] = Tile("CandyTile", "RedCandy");
        ((JArray)level["tiles"])[2] = Tile("CandyTile", "RedCandy");
        File.WriteAllText(Path.Combine(levels, "1.json"), level.ToString());

        var report = LevelChecker.CheckFolder(levels);

        // The fault depends on the draw, so it goes to Warnings, and Problems stays empty. The
        // summary checked at the end counts problems alone and still reads 0.
        Assert.Empty(report.Problems);
        var warning = Assert.Single(report.Warnings);
        Assert.Equal(("Levels/1.json", "tiles"), (warning.File, warning.Field));
        Assert.StartsWith("warning: 1 fault at rest, such as: a line of three red", warning.Message);
        Assert.Equal("1 level checked, 0 problems", report.Summary);
    }
}
