using Glimmerfen.Engine;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Board;

public class Candy : Tile
{
    public bool reward;
    public CandyColor color;
    /// <summary>Child marker of the red-envelope reward.</summary>
    public GameObject rewardObj;

    public void RewardState(bool state)
    {
        if (reward == state) return;
        reward = state;
        rewardObj?.SetActive(state);
    }

    /// <summary>A plain candy takes only itself.</summary>
    public override List<GameObject> Explode() => Self();

    public override void ShowExplosionFx(FxPool pool) => PlayAt(pool.GetCandyExplosionPool(color));

    public override void UpdateGameState(GameState state) => state.AddCandy(color);
}

public class StripedCandy : Candy
{
    public StripeDirection direction;
    public List<GameObject> cachedTiles = new();
}

public class WrappedCandy : Candy { }

public class ColorBomb : Tile
{
    public override List<GameObject> Explode() => Self();

    public override void ShowExplosionFx(FxPool pool)
    {
        PlayAt(pool.colorBombExplosion);
        Framework.SoundManager.Instance.PlaySound("ColorBomb");
    }
}
