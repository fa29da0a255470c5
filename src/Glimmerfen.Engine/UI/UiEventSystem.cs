using System.Numerics;

namespace Glimmerfen.Engine.UI;

/// <summary>
/// The pointer's way into the UI of one scene. Each frame, before any Update, <see cref="Process"/> finds the
/// top-most raycast target under the pointer (top canvas first, and within a canvas the element drawn last)
/// when a press goes down or a control is held, and hands press, held pointer and release to the control that owns it: the nearest
/// <see cref="Selectable"/> on the target or above it. A click needs the press and the release on the same
/// control. <see cref="IsPointerOverUi"/> tells whether the pointer is over the UI this frame, and
/// <see cref="PressStartedOverUi"/> whether the current press belongs to the UI rather than to game input.
/// </summary>
public sealed class UiEventSystem
{
    private readonly PointerInput input;
    private readonly List<Canvas> canvases = new();
    private Selectable? pressed;

    private static readonly Comparison<Canvas> DrawOrder = (a, b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.creationIndex.CompareTo(b.creationIndex);

    public UiEventSystem(PointerInput input) => this.input = input ?? throw new ArgumentNullException(nameof(input));

    /// <summary>The pointer is over a raycast target of an active canvas (this frame's pointer position).</summary>
    public bool IsPointerOverUi => HoveredGraphic != null;

    /// <summary>
    /// The current (or last) press went down over a raycast target. Game input leaves such a press alone from
    /// start to release, and keeps a press that began elsewhere even while it crosses the UI.
    /// </summary>
    public bool PressStartedOverUi { get; private set; }

    /// <summary>The raycast target under the pointer this frame, or null.</summary>
    public Graphic? HoveredGraphic
    {
        get
        {
            // Only a press or a held control needs the hit while the frame is processed; a frame without either
            // (nearly all of them) walks the UI only when someone asks.
            if (!hoverKnown)
            {
                hovered = Raycast(hoverPosition, out hoverCanvasPoint);
                hoverKnown = true;
            }
            return hovered;
        }
    }

    private Graphic? hovered;
    // Nothing is under a pointer that no frame has read yet.
    private bool hoverKnown = true;
    private Vector2 hoverPosition, hoverCanvasPoint;

    /// <summary>The control held down by the pointer, or null.</summary>
    public Selectable? PressedControl => pressed;

    /// <summary>Appends the active canvases in draw order (first drawn first) to <paramref name="results"/>.</summary>
    public void GetCanvases(List<Canvas> results)
    {
        SortCanvases();
        results.AddRange(canvases);
    }

    internal void Add(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Runs once per frame (the scene calls it right after reading the pointer).</summary>
    public void Process()
    {
        hoverPosition = input.Position;
        hoverKnown = false;
        if (!input.WentDown && pressed == null) return;
        var hit = HoveredGraphic;
        var canvasPoint = hoverCanvasPoint;
        if (input.WentDown) PressStartedOverUi = hit != null;
        var over = hit != null ? ControlOf(hit) : null;

        if (pressed != null && !pressed.IsInteractable())
        {
            pressed.CancelPress();
            pressed = null;
        }
        if (input.WentDown && pressed != null)
        {
            pressed.CancelPress();
            pressed = null;
        }
        if (input.WentDown && over != null && over.IsInteractable())
        {
            pressed = over;
            pressed.PointerDown(canvasPoint);
        }
        else if (pressed != null)
        {
            if (input.WentUp || !input.IsPressed)
            {
                var released = pressed;
                pressed = null;
                released.PointerUp(click: over == released);
            }
            else pressed.PointerHeld(PointOnCanvasOf(pressed, input.Position), over == pressed);
        }
    }

    /// <summary>The top-most raycast target at a viewport pixel, or null; also gives the point in that canvas's reference pixels.</summary>
    public Graphic? Raycast(Vector2 screenPoint, out Vector2 canvasPoint)
    {
        SortCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.isActiveAndEnabled) continue;
            var p = canvas.ScreenToCanvas(screenPoint);
            var hit = HitIn(canvas.transform, canvas.rect, ScaleOffset.Identity, p, root: true);
            if (hit != null)
            {
                canvasPoint = p;
                return hit;
            }
        }
        canvasPoint = screenPoint;
        return null;
    }

    private static Graphic? HitIn(Transform node, in Rect parentRect, in ScaleOffset parentMap, Vector2 p, bool root)
    {
        var obj = node.gameObject;
        if (!obj.activeInHierarchy) return null;
        if (!root && obj.GetComponent<Canvas>() != null) return null;
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.enabled && !group.blocksRaycasts) return null;
        UiLayout.ChildOrRoot(node, root, parentRect, parentMap, out var rect, out var map);
        var mask = obj.GetComponent<RectMask2D>();
        if (mask != null && mask.enabled && !map.Apply(rect).Contains(p)) return null;
        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(children[i], rect, map, p, root: false);
            if (hit != null) return hit;
        }
        var components = obj.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic g && g.raycastTarget && g.isActiveAndEnabled && map.Apply(rect).Contains(p)) return g;
        }
        return null;
    }

    /// <summary>The control that answers for a target: the nearest enabled selectable on it or above it, within its canvas.</summary>
    private static Selectable? ControlOf(Graphic target)
    {
        for (var t = target.transform; t != null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Selectable s && s.isActiveAndEnabled) return s;
            if (t.gameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private static Vector2 PointOnCanvasOf(Selectable control, Vector2 screenPoint)
    {
        var canvas = UiLayout.FindCanvas(control.transform);
        return canvas != null ? canvas.ScreenToCanvas(screenPoint) : screenPoint;
    }

    // Orders can change at any time and there are only a few canvases: sort on every use.
    private void SortCanvases() => canvases.Sort(DrawOrder);
}
