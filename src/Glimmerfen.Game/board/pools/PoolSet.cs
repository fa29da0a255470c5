#nullable enable
using Glimmerfen.Engine;

namespace Glimmerfen.Game.Board;

/// <summary>A board's set of pools, each under this object, returned to idle together.</summary>
public abstract class PoolSet : Component
{
    private readonly List<ObjectPool> all = new();

    private protected ObjectPool Pool(PoolSpec spec, int size)
    {
        var pool = Scene.CreateObject(spec.Name, transform).AddComponent<ObjectPool>();
        pool.Configure(spec.Template, size);
        all.Add(pool);
        return pool;
    }

    /// <summary>Returns every active object of every pool.</summary>
    public void Reset()
    {
        for (int i = 0; i < all.Count; i++) all[i].Reset();
    }
}
