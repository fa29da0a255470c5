/*
 * Offers the brushes as buttons and writes the choice into the session, where the board reads it
 * when painting. Every button holds a function that makes its brush, not a brush, so the striped
 * and wrapped ones pick up the session's current SpecialColor. A click makes the brush, may update
 * that colour, chooses the brush and then calls Refresh, which makes every brush again to set
 * highlights and icons.
 */
#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Common;
using static Glimmerfen.Game.Editor.EditorWidgets;

namespace Glimmerfen.Game.Editor;

/// <summary>
/// The brushes in two rows: random and fixed candies, the striped and wrapped candies and the colour bomb, the
/// hole; the blockers, the collectables, the empty cell and the overlays (syrup with one and two layers). The
/// striped and wrapped brushes take the colour of the last candy chosen. The last button switches rectangle mode.
/// </summary>
public sealed class EditorPalette : Component
{
    private const float Size = 78f;
    private const float Gap = 8f;

    private EditorSession session = null!;
    /// <summary>
    /// Icon is null when the button has no child image to update.
    /// </summary>
    private readonly List<(Func<Brush> Brush, Image Plate, Image? Icon)> buttons = new();
    private Image rectanglePlate = null!;
    private Text caption = null!;

    public static EditorPalette Build(Transform parent, EditorSession session, float x, float y)
    {
        var palette = Box(parent, "Palette", x, y, 1040, 44 + 2 * (Size + Gap)).gameObject.AddComponent<EditorPalette>();
        palette.session = session;
        palette.caption = Label(palette.transform, "Brush", 0, 0, 1040, 40, "", BodySize, Ink);
        // The enum-based parts follow their enums, so a value added there also adds a button and
        // shifts those after it.
        var rows = new List<Func<Brush>>[]
        {
            [() => Brush.Random, .. Enum.GetValues<CandyColor>().Select(c => (Func<Brush>)(() => Brush.Candy(c))),
             () => Brush.Special(0, session.SpecialColor), () => Brush.Special(1, session.SpecialColor), () => Brush.Special(2, session.SpecialColor),
             () => Brush.ColorBomb, () => Brush.Hole],
            [.. Enum.GetValues<SpecialBlockType>().Select(b => (Func<Brush>)(() => Brush.Block(b))),
             .. Enum.GetValues<CollectableType>().Select(c => (Func<Brush>)(() => Brush.Collectable(c))),
             () => Brush.Empty, .. Enum.GetValues<ElementType>().Select(e => (Func<Brush>)(() => Brush.Layer(e)))],
        };
        for (int row = 0; row < rows.Length; row++)
        for (int i = 0; i < rows[row].Count; i++)
        {
            // Declared inside the loop so that each click handler keeps its own function;
            // capturing row and i would leave every handler with their final values.
            var make = rows[row][i];
            var (sprite, text) = TileSprites.OfBrush(make());
            var (_, plate) = IconButton(palette.transform, "Brush " + make().Name, i * (Size + Gap), 44 + row * (Size + Gap), Size, sprite, text, () =>
            {
                var brush = make();
                // Applying the brush to no tile shows what it would lay down. If that is a candy
                // of a fixed colour, the colour is remembered for the special brushes; a random
                // candy has none to give. The cast relies on the fixed candy types sharing their
                // numbers with CandyColor.
                if (brush.Apply(null) is CandyTile { type: not CandyType.RandomCandy } candy) session.SpecialColor = (CandyColor)candy.type;
                session.Choose(brush);
                palette.Refresh();
            });
            palette.buttons.Add((make, plate, plate.transform.Children.Count > 0 ? plate.transform.Children[0].gameObject.GetComponent<Image>() : null));
        }
        // Placed at a fixed column 11 of the lower row, at x = 11 * 86 = 946. That row therefore
        // has room for eleven brushes, columns 0 to 10, before it reaches this button.
        var (_, rectangle) = IconButton(palette.transform, "Rectangle", 11 * (Size + Gap), 44 + Size + Gap, Size, null, "rect-\nangle", () =>
        {
            session.RectangleMode = !session.RectangleMode;
            palette.Refresh();
        });
        palette.rectanglePlate = rectangle;
        palette.Refresh();
        return palette;
    }

    public void Refresh()
    {
        foreach (var (make, plate, icon) in buttons)
        {
            var brush = make();
            // Compared by name, because make() may return a new brush each time and the chosen one
            // need not be the same object.
            plate.color = brush.Name == session.Brush.Name ? Accent : Raised;
            // The special brushes follow the chosen colour.
            if (icon != null && TileSprites.OfBrush(brush).Sprite is { } sprite) icon.sprite = sprite;
        }
        rectanglePlate.color = session.RectangleMode ? Accent : Raised;
        caption.text = $"Brush: {session.Brush.Label}" + (session.RectangleMode ? "  ·  rectangle fill" : "  ·  paint (Shift+drag: rectangle)");
    }
}
