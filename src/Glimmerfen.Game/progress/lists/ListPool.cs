#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Progress.Lists;

/// <summary>
/// The entry objects of every list, shared by template path: an object is made once, handed out while free and
/// given back when its entry scrolls away, never destroyed. One pool per game; a new one starts when the root
/// object "Pool" of the last is gone (its scene was unloaded), since the objects went with it.
/// </summary>
public sealed class ListPool
{
    public const string RootName = "Pool";

    /// <summary>Every item ever made, in creation order.</summary>
    public readonly List<ListItem> listPool = new();
    public readonly GameObject pool;
    /// <summary>Template path → the template, loaded once.</summary>
    public readonly Dictionary<string, ListTemplate> loadObjectsPool = new(StringComparer.Ordinal);

    private ListPool(Scene scene)
    {
        pool = scene.CreateObject(RootName);
        pool.SetActive(false);
    }

    /// <summary>The game's pool, in the scene shown now.</summary>
    public static ListPool Instance()
    {
        var services = FrameworkServices.Current;
        var scene = services.ActiveScene() ?? throw new InvalidOperationException("list pool: no scene is shown");
        return Instance(scene);
    }

    /// <summary>The game's pool, made anew when there is none yet or its root is gone or lives in another scene than <paramref name="scene"/>.</summary>
    public static ListPool Instance(Scene scene)
    {
        var slot = FrameworkServices.Current.Singletons.For(typeof(ListPool));
        lock (slot.Lock)
        {
            if (slot.Instance is ListPool { pool.IsDestroyed: false } alive && alive.pool.Scene == scene) return alive;
            var created = new ListPool(scene);
            slot.Instance = created;
            return created;
        }
    }

    /// <summary>The last made of the free items of template <paramref name="path"/>, or a new one; marked in use and shown.</summary>
    public ListItem GetItemByType(string path)
    {
        ListItem? found = null;
        for (int i = listPool.Count - 1; i >= 0; i--)
        {
            var item = listPool[i];
            if (item.isInPool && item.loadPath == path && !item.itemObj.IsDestroyed)
            {
                found = item;
                break;
            }
        }
        found ??= CreateItem(path);
        found.isInPool = false;
        ShowHideObj(found.itemObj, true);
        return found;
    }

    /// <summary>A new hidden, free copy of the template of <paramref name="path"/> (loaded on first use) under the pool's root.</summary>
    public ListItem CreateItem(string path)
    {
        if (!loadObjectsPool.TryGetValue(path, out var template))
        {
            template = ListTemplates.Load(path);
            loadObjectsPool[path] = template;
        }
        var obj = template.Copy(pool.transform);
        var item = new ListItem(obj, path) { isInPool = true };
        ShowHideObj(obj, false);
        listPool.Add(item);
        return item;
    }

    /// <summary>Frees and hides an item, which leaves its entry unplaced; it stays where it is until it is handed out again.</summary>
    public void RecycleItem(ListItem item)
    {
        item.Release();
        item.isInPool = true;
        ShowHideObj(item.itemObj, false);
    }

    public static void ShowHideObj(GameObject obj, bool show) => obj.SetActive(show);
}
