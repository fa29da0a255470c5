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
    private readonly Dictionary<string, Stack<PooledObject>> idle = new(StringComparer.Ordinal);
    // Two pools of one name could hold different templates: such a name hands nothing out.
    private readonly HashSet<string> ambiguous = new(StringComparer.Ordinal);
    private readonly HashSet<string> keptNow = new(StringComparer.Ordinal);
    private readonly List<ObjectPool> pools = new();
    // The idle instances wait here, one holder object per pool, so nothing of the finished game stays reachable.
    private readonly Scene holder = Scene.Holder(nameof(PoolStock));
    private readonly Dictionary<string, Transform> shelves = new(StringComparer.Ordinal);

    /// <summary>Idle instances held, over all pools.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Takes every instance of the scene's pools, returned to idle first, once its game has ended for good (the scene
    /// must not run again), beside those that game left untaken.
    /// </summary>
    public void Keep(Scene scene)
    {
        keptNow.Clear();
        scene.FindComponents(pools);
        foreach (var pool in pools)
        {
            var key = pool.StockKey;
            if (!keptNow.Add(key)) ambiguous.Add(key);
            pool.Reset();
            if (!idle.TryGetValue(key, out var stack)) idle[key] = stack = new Stack<PooledObject>();
            if (!shelves.TryGetValue(key, out var shelf)) shelves[key] = shelf = holder.CreateObject(key).transform;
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

    /// <summary>An idle instance for <paramref name="pool"/>, moved into its scene, or null when none is left.</summary>
    internal GameObject? Take(ObjectPool pool)
    {
        var key = pool.StockKey;
        if (!idle.TryGetValue(key, out var stack) || stack.Count == 0 || ambiguous.Contains(key)) return null;
        Count--;
        return pool.Adopt(stack.Pop());
    }
}
