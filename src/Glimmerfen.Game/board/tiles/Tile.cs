using Glimmerfen.Engine;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Board;

/// <summary>The content of one occupied cell. Exactly one tile component sits on each tile object.</summary>
public abstract class Tile : Component
{
    public GameBoard board;
    public int x;
    public int y;
    /// <summary>Explosions pass over tiles whose flag is false (unbreakable blocks, collectables).</summary>
    public bool destructable = true;

    /// <summary>The tile objects this tile takes with it when it explodes.</summary>
    public virtual List<GameObject> Explode() => EmptyExplosion;
    public virtual void ShowExplosionFx(FxPool pool) { }
    public virtual void UpdateGameState(GameState state) { }

    protected static readonly List<GameObject> EmptyExplosion = new();

    // A pooled tile always comes back clean.
    protected override void OnEnable() => ResetLook();
    protected override void OnDisable() => ResetLook();

    private void ResetLook()
    {
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.opacity = 1f;
        transform.LocalScale = System.Numerics.Vector3.One;
        transform.LocalRotation = 0f;
    }
}
