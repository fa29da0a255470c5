/*
 * Creates sprites and texts as child objects in their parent's own scene, placed relative to that
 * parent at z 0. Both builders return the attached component, so callers can keep it and change it
 * later.
 */
using System.Numerics;
using Glimmerfen.Engine;
using Color = Glimmerfen.Engine.Color;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>Small builders for the display's sprites and texts.</summary>
internal static class HudWidgets
{
    /// <summary>
    /// Base of the sorting orders: sprites default to 41 and texts get 43, which leaves 42 for a
    /// sprite between them.
    /// </summary>
    public const int PanelOrder = 40;

    /// <summary>
    /// The order is absolute, not an offset from PanelOrder.
    /// </summary>
    public static SpriteRenderer Sprite(Transform parent, string name, string sprite, Vector2 size, Vector2 at, int order = PanelOrder + 1)
    {
        var obj = parent.gameObject.Scene.CreateObject(name, parent);
        obj.transform.LocalPosition = new Vector3(at, 0);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.size = size;
        renderer.sortingOrder = order;
        return renderer;
    }

    public static TextLabel Text(Transform parent, string name, string text, float size, Vector2 at, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var obj = parent.gameObject.Scene.CreateObject(name, parent);
        obj.transform.LocalPosition = new Vector3(at, 0);
        var label = obj.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        // Not a parameter, so overlapping texts built here share order 43.
        label.sortingOrder = PanelOrder + 3;
        return label;
    }

    public static readonly Color Caption = Color.FromHex("#F3D9FF");
    public static readonly Color Value = Color.White;
}
