using Glimmerfen.Engine;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Board;

/// <summary>A blocker occupying a cell: it never falls, never matches and is broken by hits next to it.</summary>
public abstract class SpecialBlock : Tile
{
    public SpecialBlockType type;

    public override List<GameObject> Explode() => EmptyExplosion;

    public override void ShowExplosionFx(FxPool pool)
    {
        var effect = pool.GetSpecialBlockExplosion(type);
        if (effect != null) PlayAt(effect);
    }

    public override void UpdateGameState(GameState state) => state.AddSpecialBlock(type);
}

public class Marshmallow : SpecialBlock { }
public class Chocolate : SpecialBlock { }
public class Unbreakable : SpecialBlock { }

/// <summary>A fruit that leaves the board only through the bottom row; explosions pass over it.</summary>
public class Collectable : Tile
{
    public CollectableType type;
}
