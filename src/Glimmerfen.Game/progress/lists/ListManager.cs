#nullable enable
using System.Collections.Concurrent;
using System.Globalization;
using Glimmerfen.Engine.UI;
using Glimmerfen.Lua;

namespace Glimmerfen.Game.Progress.Lists;

/// <summary>
/// What both list engines share: the entries (<see cref="listDatas"/>), the items placed for those in view
/// (<see cref="listItems"/>), the first placed entry and its offset, and the scroll view they follow. Set up with
/// <see cref="InitData"/>, then <see cref="self"/>, then <see cref="AddListItem"/> per entry, then <see cref="InitList"/>.
/// </summary>
public abstract class ListManager
{
    public ScrollView? scrollRect;
    public List<ListData> listDatas = new();
    public List<ListItem> listItems = new();
    public int currFirstItemIndex;
    /// <summary>Offset along the scroll axis of the first placed entry.</summary>
    public float currListOffset;
    /// <summary>The script's list table, handed to every fill callback.</summary>
    public LuaTableRef? self;
    public RectTransform? rectTransform;
    public RectTransform? scrollContent;
    public bool isHorizontal;

    private readonly Action<float> onScroll;

    protected ListManager() => onScroll = OnRectValueChanged;

    /// <summary>
    /// Takes the view's viewport and content, anchors the content and follows every scroll change. Rectangles are
    /// worked out whenever they are read, so the content needs no layout pass before the first placement.
    /// </summary>
    public void InitData(ScrollView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (scrollRect != null)
        {
            // Set up again: what the old view showed goes back to the pool.
            ClearList();
            scrollRect.onValueChanged -= onScroll;
        }
        scrollRect = view;
        isHorizontal = view.horizontal;
        rectTransform = view.viewport;
        scrollContent = view.content;
        SetRectTransform(scrollContent);
        ListLayout.AlignContent(scrollContent);
        listDatas = new List<ListData>();
        listItems = new List<ListItem>();
        view.onValueChanged += onScroll;
    }

    /// <summary>Appends an entry, numbers it and gives it its fill callback.</summary>
    public void AddListItem(ListData data, Action<LuaTableRef?>? fill)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.index = listDatas.Count;
        data.LuaBlindUI = fill;
        listDatas.Add(data);
    }

    /// <summary>
    /// Sizes the content, goes back to the start and places the entries in view. Items placed before are given
    /// back first: after a removal their entries have moved, so none may stay where it was.
    /// </summary>
    public virtual void InitList()
    {
        CalculateContentSize();
        ClearList();
        ClearContent();
        RenderList();
    }

    /// <summary>Removes entry <paramref name="index"/>, numbers the later ones down and rebuilds; nothing for an index outside the list.</summary>
    public void RemoveListItem(int index)
    {
        if (index < 0 || index >= listDatas.Count) return;
        listDatas.RemoveAt(index);
        for (int i = index; i < listDatas.Count; i++) listDatas[i].index = i;
        InitList();
    }

    /// <summary>Gives every placed item back to the pool and forgets them.</summary>
    public void ClearList()
    {
        var pool = Pool;
        foreach (var item in listItems) pool.RecycleItem(item);
        listItems.Clear();
    }

    /// <summary>Forgets all entries.</summary>
    public void ClearData() => listDatas.Clear();

    /// <summary>Back to the first entry, the content at its start.</summary>
    public void ClearContent()
    {
        currFirstItemIndex = 0;
        currListOffset = 0f;
        if (scrollRect != null) scrollRect.ScrollTo(0f, 0f);
        if (scrollContent != null)
        {
            var at = scrollContent.anchoredPosition;
            scrollContent.anchoredPosition = isHorizontal ? at with { X = 0f } : at with { Y = 0f };
        }
    }

    /// <summary>How far the list is scrolled from its start, in reference pixels.</summary>
    public float ScrollPosition => scrollContent == null ? 0f : ListLayout.ScrollPosition(scrollContent, isHorizontal);

    public void OnRectValueChanged(float value) => CheckIsOutBounds();

    /// <summary>Anchors the content (and, for a grid, each item on its first use) for this engine and direction.</summary>
    public abstract void SetRectTransform(RectTransform rt);

    public abstract void CalculateContentSize();

    public abstract int GetListLastIndex();

    public abstract void RenderList();

    public abstract void CheckIsOutBounds();

    protected ListPool Pool => ListPool.Instance(scrollContent?.gameObject.Scene ?? throw new InvalidOperationException("list: InitData has not run"));

    protected float ViewportExtent => rectTransform == null ? 0f : ListLayout.Along(rectTransform, isHorizontal);

    /// <summary>A free item of the entry's template, showing <paramref name="data"/> from now on.</summary>
    protected ListItem Take(ListData data)
    {
        var item = Pool.GetItemByType(data.loadPath);
        item.Show(data);
        return item;
    }

    /// <summary>Runs the entry's fill callback on the item and names the object with the entry's index.</summary>
    protected void Fill(ListItem item, int index)
    {
        item.BlindUI(self);
        item.itemObj.name = IndexName(index);
    }

    // Entry objects are named with their index at every placement: the texts are made once per index.
    private static readonly ConcurrentDictionary<int, string> IndexNames = new();

    protected static string IndexName(int index) => IndexNames.GetOrAdd(index, static i => i.ToString(CultureInfo.InvariantCulture));
}
