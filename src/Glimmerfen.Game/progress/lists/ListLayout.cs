#nullable enable
using System.Numerics;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.Progress.Lists;

/// <summary>
/// The geometry the list engines share. The canvas runs y down, so "top" is y 0. Offsets inside the content are
/// given the lists' way: x to the right and y upwards from the content's pivot, so a vertical list places an entry
/// a units down at (0, −a).
/// </summary>
public static class ListLayout
{
    /// <summary>The top left corner: the grid's vertical pivot and anchors.</summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);
    /// <summary>The bottom left corner: both engines' horizontal pivot and anchors.</summary>
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    /// <summary>The top right corner: the variable-size list's vertical pivot.</summary>
    public static readonly Vector2 TopRight = new(1f, 0f);

    /// <summary>Pins an element's pivot and both anchors, keeping its size (an element that filled a box keeps that box's size).</summary>
    public static void Pin(RectTransform rt, Vector2 pivot, Vector2 anchor)
    {
        var size = rt.anchorMin == rt.anchorMax ? rt.sizeDelta : rt.rect.size;
        rt.pivot = pivot;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
    }

    /// <summary>
    /// Puts the content over its viewport: the content's edges that face its anchor lie on the viewport's, so the
    /// start of the list shows at scroll position 0.
    /// </summary>
    public static void AlignContent(RectTransform content) =>
        content.anchoredPosition = (content.pivot - content.anchorMin) * content.sizeDelta;

    /// <summary>Places <paramref name="item"/>'s pivot at <paramref name="x"/>, <paramref name="up"/> from the pivot of its parent <paramref name="content"/>.</summary>
    public static void Place(RectTransform item, RectTransform content, float x, float up) =>
        item.anchoredPosition = content.sizeDelta * (content.pivot - item.anchorMin) + new Vector2(x, -up);

    /// <summary>The extent of <paramref name="rt"/> along the scroll axis.</summary>
    public static float Along(RectTransform rt, bool horizontal)
    {
        var rect = rt.rect;
        return horizontal ? rect.width : rect.height;
    }

    /// <summary>Sets the content's extent along the scroll axis; the other stays.</summary>
    public static void SetAlong(RectTransform content, bool horizontal, float extent) =>
        content.sizeDelta = horizontal ? new Vector2(extent, content.sizeDelta.Y) : new Vector2(content.sizeDelta.X, extent);

    /// <summary>How far the content has moved from its start: up for a vertical list, left for a horizontal one.</summary>
    public static float ScrollPosition(RectTransform content, bool horizontal) =>
        horizontal ? -content.anchoredPosition.X : -content.anchoredPosition.Y;
}
