#nullable enable
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Editor;

/// <summary>The level and its band as they were at one moment of the editing.</summary>
public sealed record EditSnapshot(Level Level, DifficultyBands.Band? Band)
{
    /// <summary>A copy that later edits cannot reach.</summary>
    public static EditSnapshot Of(Level level, DifficultyBands.Band? band) => new(level.Copy(), CopyBand(band));

    public static DifficultyBands.Band? CopyBand(DifficultyBands.Band? band) =>
        band == null ? null : new DifficultyBands.Band { level = band.level, min = band.min, max = band.max, note = band.note };
}

/// <summary>
/// The level (and its band) as it was before each change, and after each undone one. Whole copies: a level is a few
/// kilobytes, and a copy restores exactly what was there, whatever the command did.
/// </summary>
public sealed class EditHistory
{
    private readonly Stack<(string Label, EditSnapshot State)> undo = new();
    private readonly Stack<(string Label, EditSnapshot State)> redo = new();

    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;
    public string? NextUndo => undo.Count > 0 ? undo.Peek().Label : null;

    /// <summary>Records the state before a change; a new change drops what could be redone.</summary>
    public void Push(string label, EditSnapshot before)
    {
        undo.Push((label, before));
        redo.Clear();
    }

    /// <summary>The state before the last change; <paramref name="current"/> becomes redoable.</summary>
    public EditSnapshot? Undo(EditSnapshot current) => Move(undo, redo, current);

    public EditSnapshot? Redo(EditSnapshot current) => Move(redo, undo, current);

    private static EditSnapshot? Move(Stack<(string, EditSnapshot)> from, Stack<(string, EditSnapshot)> to, EditSnapshot current)
    {
        if (from.Count == 0) return null;
        var (label, state) = from.Pop();
        to.Push((label, current));
        return state;
    }
}
