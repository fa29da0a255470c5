using System.Numerics;

namespace Glimmerfen.Engine.UI;

/// <summary>
/// A screen-space overlay drawn after the world. Its children are laid out in reference pixels of a
/// portrait 1080 × 1920 frame, scaled to the viewport by <see cref="scaleFactor"/> =
/// min(width / 1080, height / 1920): the whole reference frame always fits, and a viewport of another
/// shape widens or heightens the canvas rather than cutting it (on the 9:16 viewport it is exactly
/// 1080 × 1920). Canvases with a higher <see cref="sortingOrder"/> draw later and take the pointer first;
/// equal orders go by creation. A canvas under another canvas is drawn and hit-tested on its own, as a
/// full-screen overlay with its own order. A canvas scaler rule (<see cref="matchWidthOrHeight"/>) may pick
/// the side that the reference frame follows instead.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    private static int created;

    public int sortingOrder;
    /// <summary>Size of the viewport in pixels; the host keeps it current (as it does the camera's).</summary>
    public Vector2 pixelSize = ReferenceResolution;

    /// <summary>
    /// Which side the reference frame follows: 0 the width, 1 the height, between them a blend of the two in
    /// log space; null (the default) the side that keeps the whole reference frame in view.
    /// </summary>
    public float? matchWidthOrHeight;

    internal int creationIndex = Interlocked.Increment(ref created);

    /// <summary>Screen pixels per reference pixel.</summary>
    public float scaleFactor
    {
        get
        {
            float w = pixelSize.X / ReferenceResolution.X, h = pixelSize.Y / ReferenceResolution.Y;
            float f = matchWidthOrHeight is { } m
                ? MathF.Exp(MathF.Log(w) + (MathF.Log(h) - MathF.Log(w)) * Math.Clamp(m, 0f, 1f))
                : MathF.Min(w, h);
            return f > 0 && float.IsFinite(f) ? f : 1f;
        }
    }

    /// <summary>The canvas size in reference pixels: the viewport divided by <see cref="scaleFactor"/>.</summary>
    public Vector2 size => pixelSize / scaleFactor;

    /// <summary>The canvas's own rectangle, the root of its layout.</summary>
    public Rect rect => new(0, 0, size.X, size.Y);

    /// <summary>A viewport pixel (origin top left, y down) in reference pixels.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / scaleFactor;

    public Vector2 CanvasToScreen(Vector2 point) => point * scaleFactor;

    /// <summary>A new root object carrying a canvas.</summary>
    public static Canvas Create(Scene scene, string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = scene.CreateObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    protected override void OnEnable() => Scene.EventSystem.Add(this);
    protected override void OnDisable() => Scene.EventSystem.Remove(this);
}

/// <summary>
/// Settings that its object's subtree shares: <see cref="alpha"/> multiplies the opacity of every graphic
/// below (nested groups multiply), <see cref="interactable"/> false disables every control below, and
/// <see cref="blocksRaycasts"/> false lets the pointer pass through the subtree.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
