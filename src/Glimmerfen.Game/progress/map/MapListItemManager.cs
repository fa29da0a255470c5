using System.Globalization;
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.Progress.Map;

/// <summary>
/// The virtualised list of the map: of all entries (<see cref="listDatas"/>), only those in view are placed
/// (<see cref="listItems"/>), and the segment objects are shared, so the same ten artworks serve every cycle.
/// Offsets run from the bottom of the content upwards; an entry at offset o is laid with its bottom o
/// reference pixels above the content's bottom.
/// </summary>
public sealed class MapListItemManager
{
    public ScrollView scrollRect;
    public readonly List<MapData> listDatas = new();
    public readonly List<MapListItemData> listItems = new();
    public int currFirstItemIndex;
    /// <summary>Summed length of the entries before the first placed one.</summary>
    public float currListOffset;
    public RectTransform rectTransform;
    public RectTransform scrollContent;
    /// <summary>The map scrolls vertically; kept for the list's interface.</summary>
    public bool isHorizontal;

    /// <summary>Finds a segment object by its entry's name (<see cref="MapData.loadPath"/>).</summary>
    public Func<string, GameObject> findObject;

    public void InitData(ScrollView scroll)
    {
        scrollRect = scroll;
        rectTransform = scroll.viewport;
        scrollContent = scroll.content;
        scroll.onValueChanged = _ => CheckIsOutBounds();
    }

    /// <summary>Appends an entry and numbers it.</summary>
    public void AddListItem(MapData data)
    {
        data.index = listDatas.Count;
        listDatas.Add(data);
    }

    /// <summary>Sizes the content, moves it back to the start and places the entries in view.</summary>
    public void InitList()
    {
        CalculateContentSize();
        ClearList();
        ClearConent();
        RenderList();
    }

    public void CalculateContentSize()
    {
        float sum = 0f;
        foreach (var data in listDatas) sum += data.length;
        scrollContent.sizeDelta = new Vector2(scrollContent.sizeDelta.X, sum);
    }

    public void ClearConent()
    {
        currFirstItemIndex = 0;
        currListOffset = 0f;
        scrollRect.distance = 0f;
    }

    /// <summary>
    /// The last entry to place: the entries after the first are added up until they reach the viewport's
    /// height, so whatever part of the first entry is in view, the viewport is covered above it.
    /// </summary>
    public int GetListLastIndex()
    {
        if (listDatas.Count == 0) return -1;
        float height = rectTransform.rect.height;
        float sum = 0f;
        int index = currFirstItemIndex;
        while (sum < height && index < listDatas.Count - 1)
        {
            index++;
            sum += listDatas[index].length;
        }
        return index;
    }

    public void RenderList()
    {
        int first = currFirstItemIndex;
        int last = GetListLastIndex();
        if (last < 0) return;
        ClearPartList(first, last);
        float offset = currListOffset;
        for (int i = first; i <= last; i++)
        {
            var data = listDatas[i];
            if (GetListObjByIndex(i) == null)
            {
                var obj = findObject?.Invoke(data.loadPath);
                if (obj != null)
                {
                    data.listObj = obj;
                    var item = new MapListItemData { itemObj = obj, listData = data };
                    item.RefreshUI();
                    obj.name = i.ToString(CultureInfo.InvariantCulture);
                    var rect = obj.GetComponent<RectTransform>();
                    // Positions are y down: an entry o above the content's bottom sits at −o.
                    if (MathF.Abs(rect.anchoredPosition.Y + offset) > 0.01f) rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, -offset);
                    listItems.Add(item);
                }
            }
            offset += data.length;
        }
    }

    /// <summary>Runs on every scroll change: a new first entry in view re-places the list.</summary>
    public void CheckIsOutBounds()
    {
        float d = scrollRect.distance;
        float sum = 0f;
        for (int i = 0; i < listDatas.Count; i++)
        {
            sum += listDatas[i].length;
            if (sum <= d) continue;
            if (i != currFirstItemIndex)
            {
                currFirstItemIndex = i;
                currListOffset = sum - listDatas[i].length;
                RenderList();
            }
            return;
        }
    }

    /// <summary>Forgets the placed items of entries outside [start, over]; their objects stay where they are.</summary>
    public void ClearPartList(int start, int over) =>
        listItems.RemoveAll(item => item.listData.index < start || item.listData.index > over);

    public void JumpIndexPos(float endPos, float delay) => scrollRect.ScrollTo(endPos, delay);

    public void RemoveListItem(int index)
    {
        if (index < 0 || index >= listDatas.Count) return;
        listDatas.RemoveAt(index);
        for (int i = index; i < listDatas.Count; i++) listDatas[i].index = i;
        InitList();
    }

    public void ClearList() => listItems.Clear();

    public void ClearData() => listDatas.Clear();

    public MapListItemData GetListObjByIndex(int index)
    {
        foreach (var item in listItems)
            if (item.listData.index == index) return item;
        return null;
    }
}
