#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Lua;

namespace Glimmerfen.Game.Progress.Lists;

/// <summary>One entry object of the pool: a copy of a template, showing one entry at a time.</summary>
public sealed class ListItem
{
    public GameObject itemObj;
    /// <summary>The entry it shows now (null until first placed).</summary>
    public ListData? listData;
    /// <summary>Free for reuse.</summary>
    public bool isInPool;
    /// <summary>Already parented and anchored by a grid.</summary>
    public bool isInit;

    /// <summary>The template it was copied from; the pool hands it out only for that path.</summary>
    public readonly string loadPath;
    internal readonly RectTransform rect;
    internal readonly Dictionary<string, object> parts = new(StringComparer.Ordinal);

    internal ListItem(GameObject itemObj, string loadPath)
    {
        this.itemObj = itemObj;
        this.loadPath = loadPath;
        rect = itemObj.GetComponent<RectTransform>() ?? itemObj.AddComponent<RectTransform>();
    }

    /// <summary>Shows <paramref name="data"/> from now on; the entry it showed before is no longer placed.</summary>
    internal void Show(ListData data)
    {
        if (listData == data) return;
        Release();
        listData = data;
    }

    /// <summary>Its entry no longer has it as its object (it went back to the pool or shows another entry).</summary>
    internal void Release()
    {
        if (listData == null || listData.item != this) return;
        listData.item = null;
        listData.listObj = null;
    }

    /// <summary>Binds the item to its entry (which takes its object and an empty part cache) and runs the entry's fill callback with <paramref name="table"/>.</summary>
    public void BlindUI(LuaTableRef? table)
    {
        var data = listData;
        if (data == null) return;
        data.item = this;
        data.listObj = itemObj;
        parts.Clear();
        data.LuaBlindUI?.Invoke(table);
    }
}
