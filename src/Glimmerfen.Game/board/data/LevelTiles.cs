namespace Glimmerfen.Game.Common;

/// <summary>
/// A cell entry of a level. The plain kind is an empty cell with a background, filled by the first refill.
/// </summary>
public class LevelTile
{
    /// <summary>The overlay lying on the cell at level start; the board lowers it as layers are cleared.</summary>
    public ElementType elementType;

    public LevelTile Copy() => (LevelTile)MemberwiseClone();
}

/// <summary>A candy of a fixed colour, or RandomCandy for one drawn when the board is built.</summary>
public class CandyTile : LevelTile
{
    public CandyType type;
}

public class SpecialCandyTile : LevelTile
{
    public SpecialCandyType type;
}

/// <summary>A blocker occupying the cell.</summary>
public class SpecialBlockTile : LevelTile
{
    public SpecialBlockType type;
}

public class CollectableTile : LevelTile
{
    public CollectableType type;
}

/// <summary>A cell that is not part of the board: no tile, no background, never filled.</summary>
public class HoleTile : LevelTile
{
}
