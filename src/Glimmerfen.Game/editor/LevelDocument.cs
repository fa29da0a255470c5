#nullable enable
using System.Globalization;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Newtonsoft.Json;

namespace Glimmerfen.Game.Editor;

/// <summary>
/// The level a designer edits: the level as it stands, its undo history, the problems the level checker finds in
/// it after every change (the text checked is the text a save would write, so the list is what `levels check`
/// prints for the saved file) and its band of the band file. Saving is refused while there are problems.
/// </summary>
public sealed class LevelDocument
{
    private static readonly JsonSerializer Serializer = GameJson.CreateSerializer();

    private readonly EditHistory history = new();
    private LevelFileLayout? layout;
    private string savedText;
    private EditSnapshot? strokeBefore;
    private int strokeCells;
    private string strokeBrush = "";

    public int Number { get; }
    /// <summary>The folder holding the level file and the band file.</summary>
    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, Number.ToString(CultureInfo.InvariantCulture) + ".json");
    /// <summary>The file's name as `levels check` prints it ("Levels/30.json").</summary>
    public string DisplayName => Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(Folder))) + "/" + Path.GetFileName(FilePath);

    public Level Level { get; private set; }
    public EditHistory History => history;
    /// <summary>Problems of the level as it stands; the save waits until there are none.</summary>
    public IReadOnlyList<LevelProblem> Problems { get; private set; } = [];
    /// <summary>What the level plays with but looks wrong at rest (as `levels check` warns).</summary>
    public IReadOnlyList<LevelProblem> Warnings { get; private set; } = [];
    /// <summary>The text a save would write.</summary>
    public string Text { get; private set; }
    public bool IsDirty => Text != savedText || BandChanged;

    /// <summary>The level's band of pass rates, or null when the folder has no band file or no band for it.</summary>
    public DifficultyBands.Band? Band { get; private set; }
    private DifficultyBands.Band? savedBand;
    public bool BandChanged => Band != null && savedBand != null && (Band.min != savedBand.min || Band.max != savedBand.max);

    /// <summary>Raised after every change, undo and redo.</summary>
    public event Action? Changed;

    private LevelDocument(int number, string folder, string text, Level level)
    {
        Number = number;
        Folder = folder;
        savedText = text;
        Level = level;
        layout = LevelFileLayout.Read(text, level);
        Text = LevelFileText.Write(level, layout);
        Validate();
    }

    /// <summary>Opens level <paramref name="number"/> of a folder; a file the game cannot read is refused with the checker's lines.</summary>
    public static LevelDocument Open(string folder, int number)
    {
        string path = Path.Combine(folder, number.ToString(CultureInfo.InvariantCulture) + ".json");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(path, [("file", LevelChecker.CannotRead(e))]);
        }
        var (level, problems) = LevelChecker.CheckText(Serializer, text, refusedOnly: true);
        if (level == null || problems.Count > 0) throw new LevelFileException(path, problems);
        var document = new LevelDocument(number, folder, text, level);
        document.LoadBand();
        return document;
    }

    private void LoadBand()
    {
        try
        {
            savedBand = DifficultyBands.Load(Folder)?.For(Number);
        }
        catch (JsonException)
        {
            savedBand = null;
        }
        Band = EditSnapshot.CopyBand(savedBand);
    }

    public void Apply(EditCommand command)
    {
        history.Push(command.Label, Snapshot());
        command.Apply(Level);
        Refresh();
    }

    /// <summary>Starts a drag of the brush: every cell it crosses is painted, and the whole drag undoes as one change.</summary>
    public void BeginStroke()
    {
        strokeBefore = Snapshot();
        strokeCells = 0;
    }

    public void StrokeCell(Brush brush, int x, int y)
    {
        if (strokeBefore == null) BeginStroke();
        int index = x + y * Level.width;
        if (x < 0 || y < 0 || x >= Level.width || y >= Level.height || index >= Level.tiles.Count) return;
        var painted = brush.Apply(Level.tiles[index]);
        if (LevelFileText.Tile(painted) == LevelFileText.Tile(Level.tiles[index])) return;
        Level.tiles[index] = painted;
        strokeCells++;
        strokeBrush = brush.Name;
        Refresh();
    }

    /// <summary>Ends the drag: what it painted becomes one step of the history.</summary>
    public void EndStroke()
    {
        if (strokeBefore != null && strokeCells > 0)
            history.Push($"paint {strokeBrush} on {strokeCells} {(strokeCells == 1 ? "cell" : "cells")}", strokeBefore);
        strokeBefore = null;
        strokeCells = 0;
    }

    public bool Undo()
    {
        EndStroke();
        return Restore(history.Undo(Snapshot()));
    }

    public bool Redo()
    {
        return Restore(history.Redo(Snapshot()));
    }

    /// <summary>Moves the band's bounds (kept within 0 to 1, the lower under the upper); it undoes as a change of the level does.</summary>
    public void SetBand(double min, double max)
    {
        if (Band == null) return;
        history.Push("band", Snapshot());
        Band.min = Math.Round(Math.Clamp(min, 0, 1), 2);
        Band.max = Math.Round(Math.Clamp(max, Band.min, 1), 2);
        Changed?.Invoke();
    }

    private EditSnapshot Snapshot() => EditSnapshot.Of(Level, Band);

    private bool Restore(EditSnapshot? state)
    {
        if (state == null) return false;
        Level = state.Level;
        Band = state.Band;
        Refresh();
        return true;
    }

    /// <summary>
    /// Writes the level file, and the band file's entry when the band changed. Null on success, else why not: the
    /// problems first (nothing is written while the checker finds any), or the file that could not be written.
    /// </summary>
    public string? Save()
    {
        if (Problems.Count > 0)
            return $"not saved: {Problems.Count} {(Problems.Count == 1 ? "problem" : "problems")}, such as {Problems[0].Field}: {Problems[0].Message}";
        try
        {
            if (Text != savedText) AtomicFile.WriteAllText(FilePath, Text);
            if (BandChanged)
            {
                string bandPath = Path.Combine(Folder, DifficultyBands.FileName);
                AtomicFile.WriteAllText(bandPath, BandFileText.Replace(File.ReadAllText(bandPath), Band!));
                savedBand = EditSnapshot.CopyBand(Band);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return "not saved: " + e.Message;
        }
        savedText = Text;
        layout = LevelFileLayout.Read(Text, Level);
        Changed?.Invoke();
        return null;
    }

    private void Refresh()
    {
        Text = LevelFileText.Write(Level, layout);
        Validate();
        Changed?.Invoke();
    }

    private void Validate()
    {
        var (level, found) = LevelChecker.CheckText(Serializer, Text);
        Problems = found.Select(p => new LevelProblem(DisplayName, p.Field, p.Message)).ToList();
        Warnings = level != null && found.Count == 0
            ? RestingLines.Find(level).Select(p => new LevelProblem(DisplayName, p.Field, "warning: " + p.Message)).ToList()
            : [];
    }
}
