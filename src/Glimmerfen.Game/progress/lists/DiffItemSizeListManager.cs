#nullable enable
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.Progress.Lists;

/// <summary>
/// A single column (or row) of entries of different lengths: only the entries from the first one the scroll
/// position reaches to one viewport (plus the first entry's length) further on have objects.
/// </summary>
public sealed class DiffItemSizeListManager : ListManager
{
    // ends[i] = summed length of entries 0..i, so the entry under a scroll position is found by halving.
    private float[] ends = [];
    // How many entries ends[] covers: the list as its content was last sized.
    private int measured;

    /// <summary>Pivot at the top right (vertical) or bottom left (horizontal); both anchors at the top left or bottom left.</summary>
    public override void SetRectTransform(RectTransform rt) =>
        ListLayout.Pin(rt, isHorizontal ? ListLayout.BottomLeft : ListLayout.TopRight, isHorizontal ? ListLayout.BottomLeft : ListLayout.TopLeft);

    /// <summary>The content's extent along the axis is the sum of every entry's length.</summary>
    public override void CalculateContentSize()
    {
        if (ends.Length < listDatas.Count) ends = new float[Math.Max(listDatas.Count, ends.Length * 2)];
        float sum = 0f;
        for (int i = 0; i < listDatas.Count; i++)
        {
            sum += listDatas[i].length;
            ends[i] = sum;
        }
        measured = listDatas.Count;
        if (scrollContent != null) ListLayout.SetAlong(scrollContent, isHorizontal, sum);
    }

    public void ClearConent() => ClearContent();

    /// <summary>The end (exclusive) of the entries to place: lengths from the first on are added until they reach the viewport's extent plus the first entry's length.</summary>
    public override int GetListLastIndex()
    {
        int index = currFirstItemIndex;
        if (index >= listDatas.Count) return index;
        float limit = ViewportExtent + listDatas[index].length, sum = 0f;
        while (index < listDatas.Count && sum < limit)
        {
            sum += listDatas[index].length;
            index++;
        }
        return index;
    }

    /// <summary>Gives every placed item back, then places the entries from the first to the end one after another from the first's offset.</summary>
    public override void RenderList()
    {
        ClearList();
        int first = currFirstItemIndex, end = GetListLastIndex();
        if (first >= end || scrollContent == null) return;
        float offset = currListOffset;
        for (int i = first; i < end; i++)
        {
            var data = listDatas[i];
            var item = Take(data);
            if (item.itemObj.transform.parent != scrollContent.transform) item.itemObj.transform.SetParent(scrollContent.transform, false);
            SetRectTransform(item.rect);
            if (isHorizontal) ListLayout.Place(item.rect, scrollContent, offset, 0f);
            else ListLayout.Place(item.rect, scrollContent, 0f, -offset);
            listItems.Add(item);
            Fill(item, i);
            offset += data.length;
        }
    }

    /// <summary>The first entry is the first whose end lies past the scroll position; past the last entry's end nothing changes.</summary>
    public override void CheckIsOutBounds()
    {
        int count = Math.Min(measured, listDatas.Count);
        if (count == 0) return;
        float d = ScrollPosition;
        if (!(ends[count - 1] > d)) return;
        int lo = 0, hi = count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (ends[mid] > d) hi = mid;
            else lo = mid + 1;
        }
        if (lo == currFirstItemIndex) return;
        currFirstItemIndex = lo;
        currListOffset = ends[lo] - listDatas[lo].length;
        RenderList();
    }
}
