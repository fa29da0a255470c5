#nullable enable
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.Progress.Lists;

/// <summary>
/// A grid of equal entries, <see cref="sameItemCount"/> to a row (a column, when horizontal), every row as long as
/// the first entry: only the rows from the one under the scroll position to one viewport further on have objects,
/// and an entry that stays in view keeps its object.
/// </summary>
public sealed class SameItemListManager : ListManager
{
    /// <summary>Entries per row.</summary>
    public int sameItemCount = 1;
    /// <summary>Gap between the entries of a row.</summary>
    public float sameItemDis;

    private int PerRow => Math.Max(1, sameItemCount);

    private float RowLength => listDatas.Count > 0 ? listDatas[0].length : 0f;

    /// <summary>Pivot and both anchors at the top left (vertical) or bottom left (horizontal).</summary>
    public override void SetRectTransform(RectTransform rt)
    {
        var corner = isHorizontal ? ListLayout.BottomLeft : ListLayout.TopLeft;
        ListLayout.Pin(rt, corner, corner);
    }

    /// <summary>Rows needed for <paramref name="count"/> entries, <paramref name="perRow"/> to a row: a last, partly filled row counts, an empty one does not.</summary>
    public static int Rows(int count, int perRow) => perRow <= 1 ? count : (count + perRow - 1) / perRow;

    /// <summary>The content's extent along the axis: the first entry's length for every row.</summary>
    public override void CalculateContentSize()
    {
        if (scrollContent != null) ListLayout.SetAlong(scrollContent, isHorizontal, RowLength * Rows(listDatas.Count, PerRow));
    }

    public override void InitList()
    {
        if (listDatas.Count == 0) return;
        base.InitList();
    }

    /// <summary>The last entry to place (inclusive): a row at a time from the first until the rows reach the viewport's extent plus one row, capped at the last entry.</summary>
    public override int GetListLastIndex()
    {
        int last = listDatas.Count - 1, index = currFirstItemIndex;
        float row = RowLength;
        if (row <= 0f) return last;
        float limit = ViewportExtent + row, sum = 0f;
        while (sum < limit && index < last)
        {
            sum += row;
            index += PerRow;
        }
        return Math.Min(index, last);
    }

    /// <summary>Gives back the placed items whose entry lies outside [<paramref name="first"/>, <paramref name="last"/>].</summary>
    public void ClearPartList(int first, int last)
    {
        var pool = Pool;
        for (int i = listItems.Count - 1; i >= 0; i--)
        {
            var item = listItems[i];
            int index = item.listData?.index ?? -1;
            if (index >= first && index <= last) continue;
            pool.RecycleItem(item);
            listItems.RemoveAt(i);
        }
    }

    /// <summary>Places the entries from the first to the last not placed yet, column by column and row by row from the first's offset.</summary>
    public override void RenderList()
    {
        if (scrollContent == null || listDatas.Count == 0) return;
        int first = currFirstItemIndex, last = GetListLastIndex(), perRow = PerRow;
        ClearPartList(first, last);
        int column = 0;
        float along = currListOffset;
        for (int i = first; i <= last; i++)
        {
            var data = listDatas[i];
            if (PlacedFor(data) == null)
            {
                var item = Take(data);
                if (item.itemObj.transform.parent != scrollContent.transform) item.itemObj.transform.SetParent(scrollContent.transform, false);
                if (!item.isInit)
                {
                    SetRectTransform(item.rect);
                    item.isInit = true;
                }
                Fill(item, i);
                float across = column * (data.otherLength + sameItemDis);
                if (isHorizontal) ListLayout.Place(item.rect, scrollContent, along, across);
                else ListLayout.Place(item.rect, scrollContent, across, -along);
                listItems.Add(item);
            }
            if (++column == perRow)
            {
                column = 0;
                along += data.length;
            }
        }
    }

    private ListItem? PlacedFor(ListData data)
    {
        for (int i = 0; i < listItems.Count; i++)
            if (listItems[i].listData == data) return listItems[i];
        return null;
    }

    /// <summary>The first entry is the first of the row under the scroll position; past the last row nothing changes.</summary>
    public override void CheckIsOutBounds()
    {
        int count = listDatas.Count, perRow = PerRow;
        float row = RowLength;
        if (count == 0 || row <= 0f) return;
        float d = ScrollPosition;
        int r = d < row ? 0 : (int)(d / row);
        if (r >= Rows(count, perRow)) return;
        int first = r * perRow;
        if (first == currFirstItemIndex) return;
        currFirstItemIndex = first;
        currListOffset = row * (r + 1) - listDatas[first].length;
        RenderList();
    }
}
