#nullable enable
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Editor;

/// <summary>One change a designer makes to a level; <see cref="EditHistory"/> keeps the level as it was before.</summary>
public abstract class EditCommand
{
    /// <summary>What the change did, for the undo list ("paint chocolate on 8 cells").</summary>
    public abstract string Label { get; }

    public abstract void Apply(Level level);
}

/// <summary>Paints a brush on some cells (a stroke, a rectangle, a ring).</summary>
public sealed class PaintCommand : EditCommand
{
    private readonly Brush brush;
    private readonly IReadOnlyList<(int X, int Y)> cells;

    public PaintCommand(Brush brush, IReadOnlyList<(int X, int Y)> cells)
    {
        this.brush = brush;
        this.cells = cells;
    }

    /// <summary>Every cell of the rectangle between two corners, given in any order.</summary>
    public static PaintCommand Rectangle(Brush brush, int x0, int y0, int x1, int y1, bool ringOnly = false)
    {
        var cells = new List<(int, int)>();
        for (int y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++)
        for (int x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++)
        {
            bool edge = x == x0 || x == x1 || y == y0 || y == y1;
            if (!ringOnly || edge) cells.Add((x, y));
        }
        return new PaintCommand(brush, cells);
    }

    public override string Label => $"paint {brush.Name} on {cells.Count} {(cells.Count == 1 ? "cell" : "cells")}";

    public override void Apply(Level level)
    {
        foreach (var (x, y) in cells)
        {
            int index = x + y * level.width;
            if (x < 0 || y < 0 || x >= level.width || y >= level.height || index >= level.tiles.Count) continue;
            level.tiles[index] = brush.Apply(level.tiles[index]);
        }
    }
}

/// <summary>Changes the board's size, keeping the cells that still fit and filling new ones with random candies.</summary>
public sealed class ResizeCommand : EditCommand
{
    private readonly int width;
    private readonly int height;

    public ResizeCommand(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    public override string Label => $"resize to {width}×{height}";

    public override void Apply(Level level)
    {
        var tiles = new List<LevelTile>(width * height);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int old = x + y * level.width;
            tiles.Add(x < level.width && y < level.height && old < level.tiles.Count
                ? level.tiles[old]
                : new CandyTile { type = CandyType.RandomCandy });
        }
        level.width = width;
        level.height = height;
        level.tiles = tiles;
    }
}

/// <summary>Any change of the level's settings (limit, colours, scores, goals, boosters), named for the undo list.</summary>
public sealed class SettingCommand : EditCommand
{
    private readonly string label;
    private readonly Action<Level> change;

    public SettingCommand(string label, Action<Level> change)
    {
        this.label = label;
        this.change = change;
    }

    public override string Label => label;

    public override void Apply(Level level) => change(level);
}
