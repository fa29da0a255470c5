namespace Glimmerfen.Game.Common;

/// <summary>Counts of what a level's cells hold at start.</summary>
internal sealed class LevelContent
{
    private readonly Level level;

    public LevelContent(Level level) => this.level = level;

    public int FixedCandies(CandyColor color) => level.tiles.Count(t => t switch
    {
        CandyTile { type: not CandyType.RandomCandy } candy => (CandyColor)candy.type == color,
        SpecialCandyTile special => SpecialCandyTypes.ColorOf(special.type) == color,
        _ => false,
    });

    /// <summary>Overlay layers that clear as this type: a two-layer syrup also clears once as Syrup1.</summary>
    public int Layers(ElementType type) => level.tiles.Count(t => t is not null and not HoleTile &&
        (t.elementType == type || (type == ElementType.Syrup1 && t.elementType == ElementType.Syrup2)));

    public int Blocks(SpecialBlockType type) => level.tiles.Count(t => t is SpecialBlockTile block && block.type == type);

    public int Collectables(CollectableType type) => level.tiles.Count(t => t is CollectableTile c && c.type == type);
}
