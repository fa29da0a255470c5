using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Board;

// Overlays, blockers, chocolate growth and collectables.
public partial class GameBoard
{
    public const float GoalFlightSeconds = 1f;

    /// <summary>Clears one layer of the overlay of the tile's cell.</summary>
    public void DestroyElements(Tile tile)
    {
        int i = tile.x + tile.y * level.width;
        var entry = level.tiles[i];
        if (entry == null) return;
        switch (entry.elementType)
        {
            case ElementType.Honey:
                ClearLayer(honeys, i, ElementType.Honey, "Honey");
                entry.elementType = ElementType.None;
                break;
            case ElementType.Syrup1:
                ClearLayer(syrups1, i, ElementType.Syrup1, "Syrup");
                entry.elementType = ElementType.None;
                break;
            case ElementType.Syrup2:
                var lower = tilePool.syrup1Pool.GetObject();
                lower.transform.Position = syrups2[i].transform.Position;
                ClearLayer(syrups2, i, ElementType.Syrup2, "Syrup");
                syrups1[i] = lower;
                entry.elementType = ElementType.Syrup1;
                break;
            case ElementType.Ice:
                ClearLayer(ices, i, ElementType.Ice, "Ice");
                entry.elementType = ElementType.None;
                break;
        }
    }

    private void ClearLayer(List<GameObject> layer, int i, ElementType type, string sound)
    {
        var obj = layer[i];
        if (obj != null)
        {
            CollectableMove(obj, type);
            ReturnToPool(obj);
            layer[i] = null;
        }
        gameState.AddElement(type);
        UpdateScore(gameConfig.GetElementScore(type));
        var fx = fxPool.GetElementExplosion(type)?.GetObject();
        if (fx != null)
        {
            fx.transform.Position = tilePositions[i];
            PlayParticles(fx);
        }
        SoundManager.Instance.PlaySound(sound);
    }

    /// <summary>A removed tile hurts the blockers next to it, unless a striped or wrapped candy was involved.</summary>
    public void DestroySpecialBlocks(Tile tile, bool didAnySpecialCandyExplode)
    {
        if (didAnySpecialCandyExplode) return;
        int x = tile.x, y = tile.y;
        DestroySpecialBlocksInternal(GetTile(x - 1, y));
        DestroySpecialBlocksInternal(GetTile(x + 1, y));
        DestroySpecialBlocksInternal(GetTile(x, y + 1));
        DestroySpecialBlocksInternal(GetTile(x, y - 1));
        DestroySpecialBlocksInternal(tile.gameObject);
        // Once set the flag stays for the level: the board need not be searched again.
        if (!gameState.destroyedAllChocolates && !AnyChocolateOnBoard()) gameState.destroyedAllChocolates = true;
    }

    public void DestroySpecialBlocksInternal(GameObject obj)
    {
        if (obj?.GetComponent<Tile>() is not SpecialBlock block || !block.destructable) return;
        int index = CellOf(obj);
        if (index >= 0)
        {
            gameState.AddSpecialBlock(block.type);
            UpdateScore(gameConfig.GetTileScore(block));
            block.ShowExplosionFx(fxPool);
            ReturnToPool(obj);
            tiles[index] = null;
        }
        if (block is Chocolate)
        {
            CollectableMove(block, ElementType.None);
            explodedChocolate = true;
            SoundManager.Instance.PlaySound("Chocolate");
        }
        else if (block is Marshmallow)
        {
            SoundManager.Instance.PlaySound("Marshmallow");
        }
    }

    private readonly List<Chocolate> chocolateScratch = new();

    /// <summary>Left alone for a move, one chocolate grows into one neighbouring candy.</summary>
    public void ExpandChocolate()
    {
        if (explodedChocolate) return;
        var chocolates = chocolateScratch;
        chocolates.Clear();
        foreach (var t in tiles)
            if (t != null && t.GetComponent<Tile>() is Chocolate c) chocolates.Add(c);
        if (chocolates.Count == 0) return;
        GameRandom.Shuffle(chocolates);
        foreach (var chocolate in chocolates)
        {
            int x = chocolate.x, y = chocolate.y;
            if (TryGrow(x - 1, y) || TryGrow(x + 1, y) || TryGrow(x, y + 1) || TryGrow(x, y - 1)) break;
        }
        chocolates.Clear();
    }

    private bool TryGrow(int x, int y)
    {
        var target = GetTile(x, y);
        if (target == null || target.GetComponent<Tile>() is SpecialBlock or Collectable) return false;
        CreateChocolate(x, y);
        ReturnToPool(target);
        SoundManager.Instance.PlaySound("ChocolateExpand");
        SearchPossibleSwaps();
        return true;
    }

    private readonly List<Collectable> takenScratch = new();

    /// <summary>Takes the collectables that reached the bottom of their column off the board.</summary>
    public bool CheckCollectables()
    {
        var taken = takenScratch;
        taken.Clear();
        for (int x = 0; x < level.width; x++)
        {
            for (int y = level.height - 1; y >= 0; y--)
            {
                var tile = GetTile(x, y);
                if (tile == null) continue;
                var component = tile.GetComponent<Tile>();
                if (component is Unbreakable) continue;
                if (component is Collectable collectable)
                {
                    SetTile(null, x, y);
                    taken.Add(collectable);
                }
                break;
            }
        }
        if (taken.Count == 0) return false;
        foreach (var t in taken)
        {
            gameState.AddCollectable(t.type);
            UpdateScore(gameConfig.GetTileScore(t));
            var fx = fxPool.collectableExplosion.GetObject();
            fx.transform.Position = t.transform.Position;
            PlayParticles(fx);
            SoundManager.Instance.PlaySound("Collectable");
            CollectableMove(t, ElementType.None);
            ReturnToPool(t.gameObject);
        }
        taken.Clear();
        gameUi?.UpdateGoals(gameState);
        return true;
    }

    public void CollectableMove(Tile tile, ElementType type) => CollectableMove(tile.gameObject, type);

    /// <summary>A copy of a collected item flies to its goal on the display.</summary>
    public void CollectableMove(GameObject item, ElementType type)
    {
        if (gameUi == null) return;
        var goal = type != ElementType.None ? gameUi.CheckGoalElement(type) : gameUi.CheckGoal(item.GetComponent<Tile>(), gameState);
        if (goal == null) return;
        FlyToGoal(item, goal);
    }

    // Apart from CollectableMove so that its closure is only made for a flight: a method allocates the
    // closure of its captured locals on entry, before any early return.
    private static void FlyToGoal(GameObject item, LevelFlow.GoalUiElement goal)
    {
        var pool = item.GetComponent<PooledObject>().pool;
        var copy = pool.GetObject();
        // A flying copy is only a picture: it must not be found by touches or by the board.
        var collider = copy.GetComponent<BoxCollider2D>();
        if (collider != null) collider.enabled = false;
        var sprite = copy.GetComponent<SpriteRenderer>();
        // It flies over the display, outside the board's clip; a later refill that takes it binds a clip again.
        sprite.clip = null;
        int order = sprite.sortingOrder;
        sprite.sortingOrder = FlightOrder;
        copy.transform.Position = item.transform.Position;
        copy.transform.DOMove(goal.transform.Position, GoalFlightSeconds).OnComplete(() =>
        {
            sprite.sortingOrder = order;
            if (collider != null) collider.enabled = true;
            copy.GetComponent<PooledObject>().Return();
        }).SetRecyclable();
    }

    /// <summary>Flying copies are drawn in front of the board and the display.</summary>
    public const int FlightOrder = 60;
}
