#nullable enable
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Editor;

/// <summary>
/// The levels as they were before each change, and after each undone one. Whole copies: a level is a few
/// kilobytes, and a copy restores exactly what was there, whatever the command did.
/// </summary>
public sealed class EditHistory
{
    private readonly Stack<(string Label, Level Level)> undo = new();
    private readonly Stack<(string Label, Level Level)> redo = new();

    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;
    public string? NextUndo => undo.Count > 0 ? undo.Peek().Label : null;

    /// <summary>Records the level before a change; a new change drops what could be redone.</summary>
    public void Push(string label, Level before)
    {
        undo.Push((label, before.Copy()));
        redo.Clear();
    }

    /// <summary>The level before the last change; <paramref name="current"/> becomes redoable.</summary>
    public Level? Undo(Level current)
    {
        if (undo.Count == 0) return null;
        var (label, level) = undo.Pop();
        redo.Push((label, current.Copy()));
        return level;
    }

    public Level? Redo(Level current)
    {
        if (redo.Count == 0) return null;
        var (label, level) = redo.Pop();
        undo.Push((label, current.Copy()));
        return level;
    }
}
