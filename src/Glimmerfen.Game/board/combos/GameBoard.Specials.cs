using System.Collections;
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Routines;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Game.Device;

namespace Glimmerfen.Game.Board;

// The timed parts of special candies and combinations.
public partial class GameBoard
{
    public const float StripeTravel = 15f;
    public const float StripeSeconds = 0.5f;
    public const float GeneratedTilesDelay = 1.5f;

    /// <summary>The waypoints of a flying candy or spark, filled for each flight: a path tween copies them.</summary>
    private readonly Vector3[] flightPath = new Vector3[10];

    /// <summary>Two streaks leave the point in opposite directions along a row or a column.</summary>
    public void PlayStripes(ObjectPool stripes, Vector3 at, bool alongColumn)
    {
        for (int sign = 1; sign >= -1; sign -= 2)
        {
            var beam = stripes.GetObject();
            beam.transform.Position = new Vector3(at.X, at.Y, 0);
            // The streak runs to the board's edges and no further: the display and the booster bar stay clear.
            beam.GetComponent<SpriteRenderer>().clip = BoardBox;
            var to = alongColumn ? new Vector3(at.X, StripeTravel * sign, 0) : new Vector3(StripeTravel * sign, at.Y, 0);
            var pooled = beam.GetComponent<PooledObject>();
            beam.transform.DOMove(to, StripeSeconds).OnComplete(pooled.ReturnAction).SetRecyclable();
        }
    }

    public void ExplodeGeneratedTiles(List<GameObject> genTiles) => RunRoutine(ExplodeGeneratedTilesAsync(genTiles));

    /// <summary>Special candies made by a combination fire together after a pause.</summary>
    public IEnumerator ExplodeGeneratedTilesAsync(List<GameObject> genTiles)
    {
        yield return Scene.Routines.WaitSeconds(GeneratedTilesDelay);
        foreach (var t in genTiles) ExplodeTile(t, false);
        RunRoutine(ApplyGravityAsync(SpecialExplosionGravityDelay));
    }

    public void ExplodeColorBombWithCandyComboTiles(List<GameObject> genTiles, Vector3 bomb, Action callBack) =>
        RunRoutine(ExplodeColorBombWithCandyComboTilesAsync(genTiles, bomb, callBack));

    /// <summary>Every candy of the colour spins, then flies along a curve into the bomb and bursts there.</summary>
    public IEnumerator ExplodeColorBombWithCandyComboTilesAsync(List<GameObject> targets, Vector3 bomb, Action callBack)
    {
        foreach (var target in targets)
        {
            var tile = target.GetComponent<Tile>();
            if (tile is StripedCandy or WrappedCandy)
            {
                ExplodeTile(target, true);
                continue;
            }
            FlyIntoBomb(target, bomb);
        }
        yield return Scene.Routines.WaitSeconds(1f);
        RunRoutine(ApplyGravityAsync(SpecialExplosionGravityDelay));
        callBack?.Invoke();
    }

    private void FlyIntoBomb(GameObject candy, Vector3 bomb)
    {
        var sprite = candy.GetComponent<SpriteRenderer>();
        sprite.sortingOrder = SwappingOrder;
        var t = candy.transform;
        var from = t.Position;
        float k = bomb.X - from.X > 0 ? -1.5f : 1.5f;
        float m = bomb.Y - from.Y > 0 ? 1.5f : -1.5f;
        var control = new Vector3(bomb.X * k, bomb.Y * m, 0);
        BezierUtils.FillBezier(flightPath, from, control, bomb);

        // Nothing keeps the sequence or its parts, so all of them go back to the spares when it ends.
        var spin = Scene.Tweens.Sequence().SetRecyclable();
        for (int i = 0; i < 5; i++) spin.Append(t.DORotate(i % 2 == 0 ? 180f : 0f, 0.1f).SetRecyclable());
        spin.Append(t.DOPath(flightPath, 0.5f).SetRecyclable());
        spin.Join(t.DOScale(new Vector3(0.5f, 0.5f, 1), 0.6f).SetRecyclable());
        var flight = bombFlights.Count > 0 ? bombFlights.Pop() : new BombFlight(this);
        flight.Prepare(candy, sprite);
        spin.OnComplete(flight.Arrive);
    }

    private readonly Stack<BombFlight> bombFlights = new();

    /// <summary>What a candy does when it reaches the colour bomb. Reused: a bomb pulls in every candy of a colour.</summary>
    private sealed class BombFlight
    {
        private readonly GameBoard board;
        public readonly Action Arrive;
        private GameObject candy;
        private SpriteRenderer sprite;

        public BombFlight(GameBoard board)
        {
            this.board = board;
            Arrive = OnArrived;
        }

        public void Prepare(GameObject flyingCandy, SpriteRenderer flyingSprite) => (candy, sprite) = (flyingCandy, flyingSprite);

        private void OnArrived()
        {
            var (arrived, arrivedSprite) = (candy, sprite);
            (candy, sprite) = (null, null);
            board.bombFlights.Push(this);
            arrivedSprite.sortingOrder = BoardTemplates.TileOrder;
            arrived.transform.LocalScale = Vector3.One;
            board.ExplodeTile(arrived, false);
        }
    }

    public void PlayWrappedExplosionAt(Vector3 at)
    {
        var fx = fxPool.wrappedExplosion.GetObject();
        fx.transform.Position = at;
        PlayParticles(fx);
    }
}
