#nullable enable
using Glimmerfen.Engine;

namespace Glimmerfen.Game.Board;

/// <summary>
/// The pooled objects that the last finished game on a thread left behind, idle, for the next game there. A pool of a
/// game that fills its pools on demand (<see cref="Framework.GameContext.PoolStock"/>) takes one from here before it
/// builds one, at the moment it would have built it, so plays on a thread build their boards once. Instances of one
/// template are interchangeable: a pool hands its own out again in any order during play.
/// </summary>
public sealed class PoolStock
{
    private readonly Dictionary<(string, string), Stack<PooledObject>> idle = new();
    // Two pools of one name could hold different templates: such a name hands nothing out.
    private readonly HashSet<(string, string)> ambiguous = new();
    private readonly HashSet<(string, string)> keptNow = new();
    private readonly List<ObjectPool> pools = new();
    // The idle instances wait here, one holder object per pool, so nothing of the finished game stays reachable.
    private readonly Scene holder = Scene.Holder(nameof(PoolStock));
    private readonly Dictionary<(string, string), Transform> shelves = new();

    // The size the last finished game's scene grew to, made room for at once in the next one.
    private SceneCapacity lastCapacity;
    private Scene? prepared;

    /// <summary>Idle instances held, over all pools.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Takes every instance of the scene's pools, returned to idle first, once its game has ended for good (the scene
    /// must not run again), beside those that game left untaken.
    /// </summary>
    public void Keep(Scene scene)
    {
        lastCapacity = scene.Capacity;
        prepared = null;
        keptNow.Clear();
        scene.FindComponents(pools);
        foreach (var pool in pools)
        {
            var key = pool.StockKey;
            if (!keptNow.Add(key)) ambiguous.Add(key);
            pool.Reset();
            if (!idle.TryGetValue(key, out var stack)) idle[key] = stack = new Stack<PooledObject>();
            if (!shelves.TryGetValue(key, out var shelf)) shelves[key] = shelf = holder.CreateObject(key.Item2, holder.CreateObject(key.Item1).transform).transform;
            foreach (var pooled in pool.Created)
            {
                if (pooled.gameObject.IsDestroyed) continue;
                Shelve(pooled, shelf);
                stack.Push(pooled);
                Count++;
            }
        }
        pools.Clear();
    }

    /// <summary>Cuts the instance's ties to its game: its scene, its pool and the board it lay on (set again when it is placed).</summary>
    private static void Shelve(PooledObject pooled, Transform shelf)
    {
        pooled.gameObject.MoveToScene(shelf);
        pooled.pool = null;
        if (pooled.GetComponent<Tile>() is { } tile) tile.board = null;
    }

    /// <summary>Called by a pool of a new game as it starts: the game's scene makes room for as much as the last one held.</summary>
    internal void Prepare(ObjectPool pool)
    {
        if (prepared == pool.Scene) return;
        prepared = pool.Scene;
        prepared.Reserve(lastCapacity);
    }

    /// <summary>An idle instance for <paramref name="pool"/>, moved into its scene, or null when none is left.</summary>
    internal GameObject? Take(ObjectPool pool)
    {
        var key = pool.StockKey;
        if (!idle.TryGetValue(key, out var stack) || stack.Count == 0 || ambiguous.Contains(key)) return null;
        // The pool's lists take all it may get at once.
        if (pool.CreatedCount == 0) pool.Reserve(stack.Count);
        Count--;
        return pool.Adopt(stack.Pop());
    }
}
