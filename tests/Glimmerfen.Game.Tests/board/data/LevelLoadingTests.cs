/*
 * Feeds GameData.LoadLevel with level files that are broken in one way each and checks which are
 * refused and with what message. Every test starts from the valid JSON built by Level, changes it
 * if needed, writes it under a numbered name in a temporary folder and loads it by that number.
 * The constructor points the game's resources at the folder, so it has to run before any load.
 */
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Glimmerfen.Game.Tests.Board.Data;

/// <summary>
/// Loading a level runs the level checker first and refuses what the board cannot be built from, naming the
/// file and the field, while a level that is merely unwinnable still loads (only `levels check` reports it).
/// </summary>
public sealed class LevelLoadingTests : GameTest
{
    private readonly string folder = Directory.CreateTempSubdirectory("glimmer-level-load-").FullName;

    public LevelLoadingTests() => GameResources.UseLevelFolder(folder);

    public override void Dispose()
    {
        Directory.Delete(folder, true);
        base.Dispose();
    }

    /// <summary>
    /// A valid level to start from. The tile count is worked out from the arguments, so changing
    /// width or height in the result afterwards leaves the number of tiles as it was.
    /// </summary>
    private static JObject Level(int width = 3, int height = 3) => new()
    {
        ["id"] = 1, ["width"] = width, ["height"] = height, ["limit"] = 5,
        ["tiles"] = new JArray(Enumerable.Range(0, width * height).Select(_ => new JObject { ["$type"] = "Glimmerfen.Game.Common.CandyTile", ["type"] = "RandomCandy" })),
        ["goals"] = new JArray(new JObject { ["$type"] = "Glimmerfen.Game.Common.ReachScoreGoal", ["score"] = 10 }),
        ["availableColors"] = new JArray("Red", "Blue", "Green"),
        ["score1"] = 1, ["score2"] = 2, ["score3"] = 3,
        ["availableBoosters"] = new JObject { ["Lollipop"] = true, ["Bomb"] = true, ["Switch"] = true, ["ColorBomb"] = true },
    };

    /// <summary>
    /// Takes a plain number and not the enum, so that a case can write a value the enum does not
    /// have.
    /// </summary>
    private static JObject SpecialBlock(int type) => new() { ["$type"] = "Glimmerfen.Game.Common.SpecialBlockTile", ["type"] = type };

    /// <summary>
    /// Each row holds a label, a change to the valid level and a part of the expected message. The
    /// huge board still has only nine tiles, yet the message must be about width. In the last row
    /// JRaw writes its "{" unchanged; the closing brace of the level then closes that one, and the
    /// level itself stays open.
    /// </summary>
    public static TheoryData<string, Action<JObject>, string> Unbuildable => new()
    {
        { "fewer tiles", l => ((JArray)l["tiles"]!).RemoveAt(0), "tiles: 8 entries, expected 9 (3 × 3)" },
        { "no tiles", l => l.Remove("tiles"), "tiles: 0 entries, expected 9" },
        { "fractional width", l => l["width"] = 7.5, "width: 7.5 is not a whole number" },
        { "negative width", l => l["width"] = -7, "width: must be from 1 to 20, is -7" },
        { "huge board", l => { l["width"] = 1000; l["height"] = 1000; }, "width: must be from 1 to 20, is 1000" },
        { "candy type 99", l => l["tiles"]![4]!["type"] = 99, "tiles[4].type: 99 is not a CandyType" },
        { "candy type -1", l => l["tiles"]![4]!["type"] = -1, "tiles[4].type: -1 is not a CandyType" },
        { "special block type 7", l => l["tiles"]![2] = SpecialBlock(7), "tiles[2].type: 7 is not a SpecialBlockType" },
        { "no colours", l => l["availableColors"] = new JArray(), "availableColors: no colours" },
        { "unreadable", l => l["$broken"] = new JRaw("{"), "unreadable JSON" },
    };

    [Theory]
    [MemberData(nameof(Unbuildable))]
    public void LevelTheBoardCannotBeBuiltFromIsRefusedByFileAndField(string variant, Action<JObject> breakIt, string message)
    {
        var level = Level();
        breakIt(level);
        File.WriteAllText(Path.Combine(folder, "1.json"), level.ToString());
        var refused = Assert.Throws<LevelFileException>(() => GameData.LoadLevel(1));
        // The label goes into the failure text because the change itself is a delegate, which says
        // little in a test report.
        Assert.True(refused.Message.StartsWith(Path.Combine(folder, "1.json") + ": ", StringComparison.Ordinal), $"{variant}: {refused.Message}");
        Assert.True(refused.Message.Contains(message, StringComparison.Ordinal), $"{variant}: \"{refused.Message}\" lacks \"{message}\"");
    }

    [Fact]
    public void UnwinnableLevelStillLoads()
    {
        // Two colours and a limit of 0 pass, whereas an empty colour list is refused above: the
        // loader stops only at what prevents building the board.
        var level = Level();
        level["availableColors"] = new JArray("Red", "Blue");
        level["limit"] = 0;
        File.WriteAllText(Path.Combine(folder, "1.json"), level.ToString());
        Assert.Equal(2, GameData.LoadLevel(1).availableColors.Count);
    }

    [Fact]
    public void MissingLevelSaysWhichLevelsExist()
    {
        File.WriteAllText(Path.Combine(folder, "1.json"), Level().ToString());
        // This file also carries id 1, so the range 1–2 in the message can come only from the file
        // names, not from the ids inside.
        File.WriteAllText(Path.Combine(folder, "2.json"), Level().ToString());
        var missing = Assert.Throws<FileNotFoundException>(() => GameData.LoadLevel(9999));
        Assert.Equal("level 9999 does not exist; levels are 1–2", missing.Message);
    }
}
