/*
 * Turns a cell's current tile into the tile that should replace it, for painting and for looking
 * brushes up by name. Tile and Overlay wrap the two painting rules in a Paint delegate, and the
 * factories below supply names, labels and enum values to them. PaintCommand calls Apply for each
 * cell on the board and stores the returned tile. BuildAll gathers the brushes once into All,
 * which Find searches for an exact, case-sensitive name.
 */
#nullable enable
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Editor;

/// <summary>
/// What a paint stroke puts on a cell: a tile (keeping the cell's overlay) or an overlay (keeping its tile).
/// A hole clears the overlay too, since a cell off the board holds nothing.
/// </summary>
public sealed record Brush(string Name, string Label, Func<LevelTile?, LevelTile> Paint)
{
    public bool IsOverlay { get; private init; }

    public LevelTile Apply(LevelTile? cell) => Paint(cell);

    /// <summary>
    /// Takes a factory, not a tile, so each painted cell gets its own object and setting one cell's
    /// overlay leaves the others alone.
    /// </summary>
    private static Brush Tile(string name, string label, Func<LevelTile> make) => new(name, label, cell =>
    {
        var tile = make();
        tile.elementType = cell is null or HoleTile ? ElementType.None : cell.elementType;
        return tile;
    });

    private static Brush Overlay(string name, string label, ElementType type) => new(name, label, cell =>
    {
        // A missing cell or a hole cannot carry an overlay, so it becomes a random candy first;
        // even the "clear" brush turns a hole into one. Otherwise the overlay is set on the result
        // of Copy.
        var tile = cell is null or HoleTile ? new CandyTile { type = CandyType.RandomCandy } : cell.Copy();
        tile.elementType = type;
        return tile;
    }) { IsOverlay = true };

    public static readonly Brush Random = Tile("random", "Random candy", () => new CandyTile { type = CandyType.RandomCandy });
    public static readonly Brush ColorBomb = Tile("colorbomb", "Colour bomb", () => new SpecialCandyTile { type = SpecialCandyType.ColorBomb });
    /// <summary>
    /// Bypasses Tile, which would carry the old overlay over to the hole.
    /// </summary>
    public static readonly Brush Hole = new("hole", "Hole", _ => new HoleTile());
    public static readonly Brush Empty = Tile("empty", "Empty cell", () => new LevelTile());

    /// <summary>
    /// The cast relies on each CandyColor having the same number as its CandyType.
    /// </summary>
    public static Brush Candy(CandyColor color) =>
        Tile(color.ToString().ToLowerInvariant(), color + " candy", () => new CandyTile { type = (CandyType)color });

    /// <summary>Horizontal striped (run 0), vertical striped (run 1) or wrapped (run 2) candy of a colour.</summary>
    public static Brush Special(int run, CandyColor color)
    {
        string kind = run switch { 0 => "striped-h", 1 => "striped-v", _ => "wrapped" };
        string label = run switch { 0 => "striped (across)", 1 => "striped (down)", _ => "wrapped" };
        // SpecialCandyType must hold its colours in runs of six, in CandyColor's order: run 1 with
        // colour value 2 gives 1 * 6 + 2 = 8.
        return Tile(kind + "-" + color.ToString().ToLowerInvariant(), color + " " + label,
            () => new SpecialCandyTile { type = (SpecialCandyType)(run * 6 + (int)color) });
    }

    public static Brush Block(SpecialBlockType type) =>
        Tile(type.ToString().ToLowerInvariant(), type.ToString(), () => new SpecialBlockTile { type = type });

    public static Brush Collectable(CollectableType type) =>
        Tile(type.ToString().ToLowerInvariant(), type.ToString(), () => new CollectableTile { type = type });

    public static Brush Layer(ElementType type) => Overlay(type switch
    {
        ElementType.None => "clear",
        ElementType.Syrup1 => "syrup1",
        ElementType.Syrup2 => "syrup2",
        _ => type.ToString().ToLowerInvariant(),
    }, type switch
    {
        ElementType.None => "No overlay",
        ElementType.Syrup1 => "Syrup (1 layer)",
        ElementType.Syrup2 => "Syrup (2 layers)",
        _ => type.ToString(),
    }, type);

    /// <summary>Every brush the palette offers, tiles first, then overlays.</summary>
    public static IReadOnlyList<Brush> All { get; } = BuildAll();

    /// <summary>
    /// Static initializers run in textual order, so All must stay below Random, ColorBomb, Hole and
    /// Empty, or the list would hold nulls.
    /// </summary>
    private static List<Brush> BuildAll()
    {
        var all = new List<Brush> { Random };
        foreach (var color in Enum.GetValues<CandyColor>()) all.Add(Candy(color));
        for (int run = 0; run < 3; run++)
            foreach (var color in Enum.GetValues<CandyColor>()) all.Add(Special(run, color));
        all.Add(ColorBomb);
        foreach (var block in Enum.GetValues<SpecialBlockType>()) all.Add(Block(block));
        foreach (var c in Enum.GetValues<CollectableType>()) all.Add(Collectable(c));
        all.Add(Hole);
        all.Add(Empty);
        foreach (var e in Enum.GetValues<ElementType>()) all.Add(Layer(e));
        return all;
    }

    /// <summary>The brush of a name ("chocolate", "red", "striped-h-blue", "syrup2"), or null.</summary>
    public static Brush? Find(string name) => All.FirstOrDefault(b => b.Name == name);
}
