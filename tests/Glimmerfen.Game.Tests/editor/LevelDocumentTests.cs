/*
 * Exercises the editor's level document against the shipped level files: text round trips,
 * brushes, undo and redo, live problems, saving, difficulty bands and bot runs on worker threads.
 * Tests that only read open the shipped folder directly, while tests that save go through
 * OpenCopy, which works in a temporary folder made in the constructor and deleted in Dispose.
 * Expected values often come from a second route to the same result, such as LevelChecker on a
 * written copy, PlaytestRunner for the bot's figures or the text of the shipped file.
 */
#nullable enable
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Editor;
using Glimmerfen.Game.Playtest;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Editor;

/// <summary>The editor's level: its file text, its edits and their undo, the live check and the save.</summary>
public sealed class LevelDocumentTests : GameTest
{
    /// <summary>
    /// Resolved from the folder of the test binaries and not the working directory, so it does not
    /// matter where the runner is started. Treat it as read only: a test that saves must use
    /// OpenCopy.
    /// </summary>
    private static readonly string ShippedLevels = Path.Combine(AppContext.BaseDirectory, "content", "Levels");
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets a folder of its own, and
    /// the GUID keeps it apart from cases running in parallel and from leftovers of a broken run.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "glimmer-edit-test-" + Guid.NewGuid().ToString("N"));

    public LevelDocumentTests() => Directory.CreateDirectory(folder);

    public override void Dispose()
    {
        // Recursive, because tests leave level files, the band file and in one case a subfolder
        // behind.
        Directory.Delete(folder, recursive: true);
        base.Dispose();
    }

    public static TheoryData<int> EveryShippedLevel()
    {
        var data = new TheoryData<int>();
        // The count is turned into the numbers from 1 up, so a count of 3 gives cases 1, 2 and 3,
        // and a newly shipped level is covered without a change here.
        foreach (var n in Enumerable.Range(1, LevelChecker.CountLevels(ShippedLevels))) data.Add(n);
        return data;
    }

    /// <summary>A copy of a shipped level (and the band file) in the test's own folder, so saves touch nothing shipped.</summary>
    private LevelDocument OpenCopy(int number)
    {
        // File.Copy refuses an existing target and the band file has one fixed name, so this works
        // once per test. To look at the saved level again, call LevelDocument.Open on the folder
        // instead.
        File.Copy(Path.Combine(ShippedLevels, number + ".json"), Path.Combine(folder, number + ".json"));
        File.Copy(Path.Combine(ShippedLevels, DifficultyBands.FileName), Path.Combine(folder, DifficultyBands.FileName));
        return LevelDocument.Open(folder, number);
    }

    /// <summary>
    /// The mix makes undo restore tiles, an overlay, the board size, a plain field and a list. The
    /// resize follows the paints, so undoing it must also bring back painted cells it may have cut
    /// off. The same command objects are applied to one document after another, so a command must
    /// not carry state from one level into the next.
    /// </summary>
    private static readonly EditCommand[] SomeEdits =
    [
        PaintCommand.Rectangle(Brush.Block(SpecialBlockType.Chocolate), 0, 0, 8, 7, ringOnly: true),
        new PaintCommand(Brush.Layer(ElementType.Syrup2), [(4, 4)]),
        new ResizeCommand(7, 9),
        new SettingCommand("limit 25", l => l.limit = 25),
        new SettingCommand("add goal", l => l.goals.Add(new CollectSpecialBlockGoal { specialBlockType = SpecialBlockType.Chocolate, amount = 10 })),
    ];

    [Theory]
    [MemberData(nameof(EveryShippedLevel))]
    public void AnUnchangedLevelAndEditsUndoneWriteTheFileBackByteForByte(int number)
    {
        string original = File.ReadAllText(Path.Combine(ShippedLevels, number + ".json"));
        var document = LevelDocument.Open(ShippedLevels, number);
        Assert.Equal(original, document.Text);
        Assert.False(document.IsDirty);

        // The text after each edit is kept, so that redo is compared step by step and not only at
        // its end.
        var after = new List<string>();
        foreach (var edit in SomeEdits)
        {
            document.Apply(edit);
            after.Add(document.Text);
        }
        Assert.True(document.IsDirty);
        // Undo returns false once nothing is left, which ends the loop. The document must then
        // count as clean again, so the dirty flag depends on the state reached and not on whether
        // an edit ever happened.
        while (document.Undo()) { }
        Assert.Equal(original, document.Text);
        Assert.False(document.IsDirty);
        foreach (var expected in after)
        {
            Assert.True(document.Redo());
            Assert.Equal(expected, document.Text);
        }
        Assert.False(document.Redo());
    }

    [Theory]
    [MemberData(nameof(EveryShippedLevel))]
    public void TheWrittenFileReadsBackToTheSameLevel(int number)
    {
        var serializer = GameJson.CreateSerializer();
        var level = LevelDocument.Open(ShippedLevels, number).Level;
        // A shipped file may be laid out differently from what the writer produces, so the
        // comparison is between two written texts and not with the file.
        var fresh = LevelFileText.Write(level);
        var (reread, problems) = LevelChecker.CheckText(serializer, fresh);
        // Checked before reread is used, because the level can be null when the text could not be
        // read.
        Assert.Empty(problems);
        Assert.Equal(fresh, LevelFileText.Write(reread!));
    }

    [Fact]
    public void AFileInTheShippedLayoutIsWrittenAsItIsWithoutItsOwnText()
    {
        // Level 30 is written as every later level is: the writer's own layout, to the byte.
        string original = File.ReadAllText(Path.Combine(ShippedLevels, "30.json"));
        // Only the Level object is handed to the writer, so the match cannot come from the text
        // the document was opened with.
        var level = LevelDocument.Open(ShippedLevels, 30).Level;
        Assert.Equal(original, LevelFileText.Write(level));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(1)]  // entries spaced "{ … }"
    [InlineData(17)] // enums by number
    public void PaintingOneCellChangesOneLineOfTheFile(int number)
    {
        var document = LevelDocument.Open(ShippedLevels, number);
        var before = document.Text.Split('\n');
        // The stroke becomes one undo entry once EndStroke closes it, and its name is what
        // NextUndo shows below.
        document.StrokeCell(Brush.Block(SpecialBlockType.Chocolate), 3, 2);
        document.EndStroke();
        var after = document.Text.Split('\n');
        // The line by line comparison goes by index, so both texts must have the same number of
        // lines first.
        Assert.Equal(before.Length, after.Length);
        var changed = Enumerable.Range(0, before.Length).Where(i => before[i] != after[i]).ToList();
        var line = Assert.Single(changed);
        Assert.Contains("\"type\": \"Chocolate\"", after[line]);
        Assert.Equal("paint chocolate on 1 cell", document.History.NextUndo);
    }

    /// <summary>
    /// Each row holds a brush name, the cell before and the exact tile text after. A hole has no
    /// candy to keep, so ice on a hole gives a CandyTile of RandomCandy with Ice on it, while
    /// "empty" on a hole gives a plain tile written without a $type.
    /// </summary>
    public static TheoryData<string, LevelTile, string> Brushes() => new()
    {
        // A tile brush keeps the overlay, an overlay brush the tile, a hole neither.
        { "chocolate", new CandyTile { type = CandyType.RedCandy, elementType = ElementType.Honey }, "{\"$type\": \"Glimmerfen.Game.Common.SpecialBlockTile\", \"type\": \"Chocolate\", \"elementType\": \"Honey\"}" },
        { "syrup2", new CandyTile { type = CandyType.RedCandy, elementType = ElementType.Honey }, "{\"$type\": \"Glimmerfen.Game.Common.CandyTile\", \"type\": \"RedCandy\", \"elementType\": \"Syrup2\"}" },
        { "ice", new HoleTile(), "{\"$type\": \"Glimmerfen.Game.Common.CandyTile\", \"type\": \"RandomCandy\", \"elementType\": \"Ice\"}" },
        { "hole", new CandyTile { type = CandyType.RedCandy, elementType = ElementType.Ice }, "{\"$type\": \"Glimmerfen.Game.Common.HoleTile\", \"elementType\": \"None\"}" },
        { "striped-v-green", new LevelTile { elementType = ElementType.Syrup1 }, "{\"$type\": \"Glimmerfen.Game.Common.SpecialCandyTile\", \"type\": \"GreenCandyVerticalStriped\", \"elementType\": \"Syrup1\"}" },
        { "empty", new HoleTile(), "{\"elementType\": \"None\"}" },
    };

    [Theory]
    [MemberData(nameof(Brushes))]
    public void ABrushPutsItsKindOnACell(string brush, LevelTile cell, string expected) =>
        Assert.Equal(expected, LevelFileText.Tile(Brush.Find(brush)!.Apply(cell)));

    [Fact]
    public void TheLiveProblemsAreThoseLevelsCheckPrintsForTheSameFileAndTheSaveWaitsForNone()
    {
        var document = OpenCopy(30);
        string saved = File.ReadAllText(document.FilePath);
        // The three edits each break a different part of the level: its colours, its goals and the
        // order of score2 and score3. The comparison below therefore covers messages from several
        // checks, in their order.
        document.Apply(new SettingCommand("no colours left but two", l => l.availableColors.RemoveRange(0, 2)));
        document.Apply(new SettingCommand("watermelons the board never brings", l => l.goals.Add(new CollectCollectableGoal { collectableType = CollectableType.Watermelon, amount = 3 })));
        document.Apply(new SettingCommand("score order", l => l.score2 = l.score3 + 1));
        Assert.NotEmpty(document.Problems);

        // Save reports a refusal as a text and success as null, so a caller has to look at the
        // result. A refused save must leave the file as it was.
        Assert.StartsWith("not saved: ", document.Save());
        Assert.Equal(saved, File.ReadAllText(document.FilePath));

        // The same text in a folder of its own, through `levels check`.
        var check = Path.Combine(folder, "check");
        Directory.CreateDirectory(check);
        // The lone level is stored as number 1, so its id is changed to agree with the file name.
        // Only Field and Message are compared afterwards, since the level number differs between
        // the two.
        File.WriteAllText(Path.Combine(check, "1.json"), document.Text.Replace("\"id\": 30", "\"id\": 1"));
        var expected = LevelChecker.CheckFolder(check).Problems.Select(p => (p.Field, p.Message));
        Assert.Equal(expected, document.Problems.Select(p => (p.Field, p.Message)));

        while (document.Undo()) { }
        Assert.Empty(document.Problems);
    }

    [Fact]
    public void ASavedLevelLoadsAndPlaysAndASmallChangeIsASmallDiff()
    {
        var document = OpenCopy(30);
        string before = File.ReadAllText(document.FilePath);
        document.Apply(PaintCommand.Rectangle(Brush.Block(SpecialBlockType.Chocolate), 2, 2, 6, 5, ringOnly: true));
        Assert.Empty(document.Problems);
        Assert.Null(document.Save());
        Assert.False(document.IsDirty);

        var written = File.ReadAllLines(document.FilePath);
        // Split can leave an empty last entry after a final line break where ReadAllLines does
        // not, so the count below runs over the lines of written.
        var old = before.Split('\n');
        // The corners are inclusive: 2 to 6 and 2 to 5 span 5 × 4 = 20 cells, less the 3 × 2 = 6
        // inside, which leaves a ring of 14. Each cell has a line of its own, so 14 lines differ.
        Assert.Equal(14, Enumerable.Range(0, written.Length).Count(i => written[i] != old[i]));
        Assert.Empty(LevelDocument.Open(folder, 30).Problems);
        var play = PlaytestBot.Play(30, 5, folder);
        Assert.True(play.Moves.Count > 0);
        // Points the game's own loader at the test's folder, so that LoadLevel reads the saved
        // copy and not the shipped level.
        Glimmerfen.Game.Framework.GameResources.UseLevelFolder(folder);
        Assert.Equal(14, Glimmerfen.Game.Board.GameData.LoadLevel(30).tiles.Count(t => t is SpecialBlockTile { type: SpecialBlockType.Chocolate }));
    }

    [Fact]
    public void AChangedBandUndoesAndIsSavedAsOneLineOfTheBandFile()
    {
        var document = OpenCopy(30);
        string bandPath = Path.Combine(folder, DifficultyBands.FileName);
        var before = File.ReadAllLines(bandPath);
        double min = document.Band!.min;
        // A band change shares the undo history and the dirty flag with the level's edits, so the
        // plain Undo and Redo calls below act on it.
        document.SetBand(min - 0.05, document.Band.max);
        Assert.True(document.IsDirty);
        Assert.True(document.Undo());
        Assert.False(document.IsDirty);
        Assert.Equal(min, document.Band!.min);
        Assert.True(document.Redo());
        Assert.True(document.IsDirty);
        Assert.Null(document.Save());
        var after = File.ReadAllLines(bandPath);
        int line = Assert.Single(Enumerable.Range(0, before.Length), i => before[i] != after[i]);
        Assert.Contains("\"level\": 30,", after[line]);
        Assert.Equal(document.Band.min, DifficultyBands.Load(folder).For(30).min);
        // The band lives in its own file, so saving it must leave the level's text exactly as
        // shipped.
        Assert.Equal(File.ReadAllText(Path.Combine(ShippedLevels, "30.json")), File.ReadAllText(document.FilePath));
    }

    [Fact]
    public void TheBotRunOffTheMainThreadGivesTheFiguresOfTheBotCommand()
    {
        var document = OpenCopy(30);
        document.Apply(PaintCommand.Rectangle(Brush.Block(SpecialBlockType.Chocolate), 2, 2, 6, 5, ringOnly: true));
        int mainThread = Environment.CurrentManagedThreadId;
        var progress = new List<int>();
        LevelStats? figures = null;
        // The run gets the document's text and not a file, so it plays the painted ring before
        // anything is saved.
        var run = EditorBotRun.Start(Context, document.Text, 30, plays: 12, seed: 7, threads: 4,
            done => { Assert.Equal(mainThread, Environment.CurrentManagedThreadId); progress.Add(done); },
            (stats, why) => { Assert.Null(why); figures = stats; });
        var until = DateTime.UtcNow.AddMinutes(2);
        // Both callbacks must run on this thread, so it has to keep calling RunPosted; simply
        // waiting for the run would never deliver the figures. The two minute limit turns a stuck
        // run into a failed assertion.
        while (figures == null && DateTime.UtcNow < until)
        {
            Context.RunPosted();
            Thread.Sleep(5);
        }
        Assert.NotNull(figures);
        Assert.Equal(12, progress.Max());

        // The runner reads the level from the folder, so the painted level has to be saved for
        // both runs to play the same board.
        Assert.Null(document.Save());
        // Three threads here against four above, with the same plays and seed: the figures must
        // not depend on how the work is shared out.
        var expected = PlaytestRunner.Run(30, 12, 7, 3, folder);
        Assert.Equal(Figures(expected), Figures(figures!));
        Assert.Equal(12, run.Done);
    }

    /// <summary>
    /// The text is cut before the time taken, which differs from run to run. If " seconds=" were
    /// missing, IndexOf would give -1 and the slice would throw instead of comparing too much.
    /// </summary>
    private static string Figures(LevelStats stats) => stats.ToString()[..stats.ToString().IndexOf(" seconds=", StringComparison.Ordinal)];
}
