using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Board;

public abstract class SpecialBlock : Tile
{
    public SpecialBlockType type;
}

public class Marshmallow : SpecialBlock { }
public class Chocolate : SpecialBlock { }
public class Unbreakable : SpecialBlock { }

public class Collectable : Tile
{
    public CollectableType type;
}
