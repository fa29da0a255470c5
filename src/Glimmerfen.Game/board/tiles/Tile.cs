using System.Numerics;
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

    protected static readonly List<GameObject> EmptyExplosion = new();
    private List<GameObject> self;

    /// <summary>The tile objects this tile takes with it when it explodes.</summary>
    public virtual List<GameObject> Explode() => EmptyExplosion;
    public virtual void ShowExplosionFx(FxPool pool) { }
    public virtual void UpdateGameState(GameState state) { }

    /// <summary>A reused one-element list holding this tile.</summary>
    protected List<GameObject> Self()
    {
        self ??= new List<GameObject>(1);
        self.Clear();
        self.Add(gameObject);
        return self;
    }

    /// <summary>Plays an effect from the pool at this tile's position.</summary>
    protected void PlayAt(ObjectPool effectPool)
    {
        var fx = effectPool.GetObject();
        var p = transform.Position;
        fx.transform.Position = new Vector3(p.X, p.Y, 0);
        board.PlayParticles(fx);
    }

    // A pooled tile always comes back clean.
    protected override void OnEnable() => ResetLook();
    protected override void OnDisable() => ResetLook();

    private void ResetLook()
    {
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.opacity = 1f;
        transform.LocalScale = Vector3.One;
        transform.LocalRotation = 0f;
    }
}
