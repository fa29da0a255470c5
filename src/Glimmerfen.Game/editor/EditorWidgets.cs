/*
 * Supplies the palette, text sizes and building functions from which the editor's panels are put
 * together. Box makes a placed rectangle, and Fill, Label, Button and IconButton add images, texts
 * and click handling on top of it; Stepper goes through NumberStepper.Create instead. Positions
 * are relative to the parent passed in, so a group can be moved by moving its box. Nothing is kept
 * here between calls: callers hold on to whatever they need to update later.
 */
#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Color = Glimmerfen.Engine.Color;

namespace Glimmerfen.Game.Editor;

/// <summary>The editor's look and its small builders; rectangles are canvas reference pixels from the top left.</summary>
internal static class EditorWidgets
{
    public static readonly Color Back = Color.FromHex("#1E1433");
    public static readonly Color Panel = Color.FromHex("#33244F");
    public static readonly Color Raised = Color.FromHex("#4B3A72");
    public static readonly Color Ink = Color.FromHex("#FFF6E8");
    public static readonly Color Muted = Color.FromHex("#B9A8D6");
    public static readonly Color Accent = Color.FromHex("#FFB347");
    public static readonly Color Good = Color.FromHex("#63E07A");
    public static readonly Color Bad = Color.FromHex("#FF6B7D");
    public static readonly Color Warn = Color.FromHex("#FFD25A");

    public const float TitleSize = 40f;
    public const float BodySize = 28f;
    public const float SmallSize = 23f;

    /// <summary>
    /// Both anchors are zero, so the rectangle keeps its size and its offset from the parent's
    /// corner when the parent is resized.
    /// </summary>
    public static RectTransform Box(Transform parent, string name, float x, float y, float w, float h) =>
        parent.gameObject.Scene.CreateObject(name, parent).AddComponent<RectTransform>()
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    public static Image Fill(Transform parent, string name, float x, float y, float w, float h, Color color, string sprite = Image.White)
    {
        var image = Box(parent, name, x, y, w, h).gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        // Fills are decoration and must not catch the pointer meant for the control they lie on; a
        // caller that wants one to block clicks turns this back on, as EditorView does for its
        // backdrop.
        image.raycastTarget = false;
        return image;
    }

    public static Text Label(Transform parent, string name, float x, float y, float w, float h, string text, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleLeft, bool wrap = false)
    {
        var label = Box(parent, name, x, y, w, h).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.wrap = wrap;
        return label;
    }

    public static Button Button(Transform parent, string name, float x, float y, float w, float h, string text, Action onClick, float size = BodySize)
    {
        var rect = Box(parent, name, x, y, w, h);
        // The image is added directly because Fill would switch off its raycastTarget.
        var back = rect.gameObject.AddComponent<Image>();
        back.color = Raised;
        Label(rect.transform, "Label", 0, 0, w, h, text, size, Ink, TextAnchor.MiddleCenter);
        var button = rect.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A square button showing a sprite (or a short text when it has none) on a plate that marks it chosen.</summary>
    public static (Button Button, Image Plate) IconButton(Transform parent, string name, float x, float y, float size, string? sprite, string? text, Action onClick)
    {
        var rect = Box(parent, name, x, y, size, size);
        var plate = rect.gameObject.AddComponent<Image>();
        plate.color = Raised;
        // The icon has to be the first child, since EditorSettings fetches it as child 0. It
        // covers the middle 80 per cent: at size 56 it is 44.8 wide with a margin of 5.6.
        if (sprite != null) Fill(rect.transform, "Icon", size * 0.1f, size * 0.1f, size * 0.8f, size * 0.8f, Color.White, sprite);
        // Text alone fills the button and wraps; text with a sprite becomes a small tag in the
        // lower right corner; with neither, only the plate shows.
        if (text != null && sprite == null) Label(rect.transform, "Text", 0, 0, size, size, text, size * 0.28f, Ink, TextAnchor.MiddleCenter, wrap: true);
        else if (text != null)
        {
            // A word on a picture (the layers of syrup, "all" chocolate) sits at its foot, outlined to stay legible.
            var tag = Label(rect.transform, "Tag", 0, size * 0.58f, size - 4, size * 0.42f, text, size * 0.34f, Ink, TextAnchor.LowerRight);
            tag.outlineColor = Back;
        }
        var button = rect.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        return (button, plate);
    }

    public static NumberStepper Stepper(Transform parent, string name, float x, float y, float w, float h, int min, int max, int step, Action<int> onChange)
    {
        // Create is given the centre, not the corner that Box takes, hence the added halves: x 90
        // with width 190 gives 185.
        var stepper = NumberStepper.Create(parent, name, Vector2.Zero, new Vector2(x + w / 2f, y + h / 2f), new Vector2(w, h), BodySize, Raised, Ink);
        stepper.minValue = min;
        stepper.maxValue = max;
        stepper.step = step;
        // The listener is attached last, so setting the range and step above cannot reach
        // onChange.
        stepper.onValueChanged.AddListener(v => onChange(v));
        return stepper;
    }
}
