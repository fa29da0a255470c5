using System.Numerics;

namespace Glimmerfen.Engine.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle, in canvas reference pixels with y down:
/// anchor (0, 0) is the parent's top left corner and (1, 1) its bottom right, and a positive
/// <see cref="anchoredPosition"/>.Y moves the element down. The anchors pick a point or a box of the
/// parent; <see cref="sizeDelta"/> is added to the box's size and <see cref="anchoredPosition"/> moves the
/// pivot from the anchor point that the pivot selects. The object's local scale (X and Y) scales the
/// element and its children about the pivot; the local rotation turns only a simple image of the element
/// itself about its pivot (its children stay upright).
/// Objects without a RectTransform under a canvas take their parent's rectangle unchanged.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f);
    public Vector2 anchorMax = new(0.5f);
    public Vector2 pivot = new(0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f);

    /// <summary>Extra scale of a pressed button, on top of the object's scale (set by <see cref="Selectable"/>).</summary>
    internal float stateScale = 1f;

    /// <summary>
    /// The rectangle of an element in its parent's rectangle <paramref name="parent"/>, before any scaling:
    /// anchor box = parent × anchors, size = anchor box size + sizeDelta, pivot point = the pivot's share of
    /// the anchor box + anchoredPosition, and the rectangle is laid around the pivot point.
    /// </summary>
    public static Rect Layout(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var boxMin = parent.position + parent.size * anchorMin;
        var boxMax = parent.position + parent.size * anchorMax;
        var size = boxMax - boxMin + sizeDelta;
        var pivotPoint = boxMin + (boxMax - boxMin) * pivot + anchoredPosition;
        var min = pivotPoint - size * pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    public Rect LayoutIn(Rect parent) => Layout(parent, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);

    /// <summary>The element's rectangle with every scale ignored, in canvas reference pixels.</summary>
    public Rect rect => UiLayout.Resolve(transform, out var r, out _) != null ? r : default;

    /// <summary>The element's rectangle as drawn: the scales of the element and its ancestors applied.</summary>
    public Rect canvasRect => UiLayout.Resolve(transform, out var r, out var map) != null ? map.Apply(r) : default;

    /// <summary>Fills the parent: anchors at its corners, no size change, no offset.</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>A fixed-size element at one anchor point of its parent.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivotAt, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }
}

/// <summary>Resolves UI elements against their canvas: which canvas, which rectangle, which mapping.</summary>
public static class UiLayout
{
    /// <summary>The canvas a node belongs to: the nearest canvas on it or above it; null outside every canvas.</summary>
    public static Canvas? FindCanvas(Transform node)
    {
        for (var t = node; t != null; t = t.parent)
        {
            var canvas = t.gameObject.GetComponent<Canvas>();
            if (canvas != null) return canvas;
        }
        return null;
    }

    /// <summary>As <see cref="Child"/>, but the root of a walk from a canvas keeps the rectangle and mapping it was given.</summary>
    public static void ChildOrRoot(Transform node, bool root, in Rect parentRect, in ScaleOffset parentMap, out Rect rect, out ScaleOffset map)
    {
        if (root)
        {
            rect = parentRect;
            map = parentMap;
        }
        else Child(node, parentRect, parentMap, out rect, out map);
    }

    /// <summary>The layout rectangle and canvas mapping of a child, given its parent's.</summary>
    public static void Child(Transform node, in Rect parentRect, in ScaleOffset parentMap, out Rect rect, out ScaleOffset map)
    {
        var rt = node.gameObject.GetComponent<RectTransform>();
        if (rt == null)
        {
            rect = parentRect;
            map = parentMap;
            return;
        }
        rect = rt.LayoutIn(parentRect);
        var s = node.LocalScale;
        var pivotPoint = rect.position + rect.size * rt.pivot;
        map = ScaleOffset.About(pivotPoint, new Vector2(s.X, s.Y) * rt.stateScale).Then(parentMap);
    }

    /// <summary>
    /// The layout rectangle and canvas mapping of any node, walking up to its canvas; returns the canvas,
    /// or null (and empty results) when the node is in none.
    /// </summary>
    public static Canvas? Resolve(Transform node, out Rect rect, out ScaleOffset map)
    {
        var canvas = node.gameObject.GetComponent<Canvas>();
        if (canvas != null)
        {
            rect = canvas.rect;
            map = ScaleOffset.Identity;
            return canvas;
        }
        if (node.parent == null)
        {
            rect = default;
            map = ScaleOffset.Identity;
            return null;
        }
        canvas = Resolve(node.parent, out var parentRect, out var parentMap);
        if (canvas == null)
        {
            rect = default;
            map = ScaleOffset.Identity;
            return null;
        }
        Child(node, parentRect, parentMap, out rect, out map);
        return canvas;
    }
}
