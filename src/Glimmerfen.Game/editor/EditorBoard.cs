/*
 * Draws the session's level as a grid of cell views and turns pointer input into edits of its
 * document. Build supplies the session and area before the first Refresh, which makes the cells
 * when the level's size differs from the built one and then updates their pictures. A gesture
 * starts in OnPointerDown, follows the pointer in OnPointerHeld and ends in Update once the
 * pointer is no longer pressed. At most one of stroking and rectangleStart is set by a press, and
 * they decide what the hold and the release do. Painting here only changes the document; the cell
 * pictures follow at the next Refresh.
 */
#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Common;
using Color = Glimmerfen.Engine.Color;
using static Glimmerfen.Game.Editor.EditorWidgets;

namespace Glimmerfen.Game.Editor;

/// <summary>
/// The board being edited, drawn with the game's art: cell backgrounds, overlays under and over the piece, the
/// piece. A press paints the brush on the cell under the pointer and every cell the drag crosses (one undo step);
/// in rectangle mode, or with Shift held, the drag spans a rectangle that is filled on release.
/// </summary>
public sealed class EditorBoard : Selectable
{
    private const float MaxCell = 112f;

    private EditorSession session = null!;
    private Rect area;
    private RectTransform box = null!;
    private readonly List<CellView> cells = new();
    /// <summary>
    /// Size the cell views were made for; -1 matches no real level, so the first Refresh builds
    /// them.
    /// </summary>
    private int builtWidth = -1, builtHeight = -1;
    private float cell;
    private Vector2 origin;
    private Image preview = null!;
    private Text hover = null!;
    private bool stroking;
    private (int X, int Y)? rectangleStart;
    private (int X, int Y) rectangleEnd;
    /// <summary>
    /// Cell painted last in this stroke. (-1, -1) stands for none, since CellAt never returns a
    /// negative cell.
    /// </summary>
    private (int X, int Y) last = (-1, -1);
    /// <summary>
    /// Null means the pointer is off the board, so "not shown yet" needs another value: (-1, -1)
    /// differs from null and from every cell, and makes the next Update write the hover text.
    /// </summary>
    private (int X, int Y)? hovered = (-1, -1);

    /// <summary>
    /// The parts of one cell, kept so that Refresh can change sprites and colours without making
    /// objects again.
    /// </summary>
    private sealed class CellView
    {
        public Image Back = null!;
        public Image Under = null!;
        public Image Piece = null!;
        public Image Over = null!;
        public Text Note = null!;
        public Image Mark = null!;
    }

    public EditorBoard()
    {
        // A scale of 1 and a white tint keep the whole board from shrinking or darkening when it
        // is pressed.
        pressedScale = 1f;
        pressedTint = Color.White;
    }

    public static EditorBoard Build(Transform parent, EditorSession session, Rect area)
    {
        var rect = Box(parent, "Board", area.x, area.y, area.width, area.height);
        var surface = rect.gameObject.AddComponent<Image>();
        surface.color = Color.Clear;
        var board = rect.gameObject.AddComponent<EditorBoard>();
        board.session = session;
        board.area = area;
        board.box = rect;
        // The hover label hangs on the parent, not on the board, because BuildCells destroys all
        // the board's children.
        board.hover = Label(parent, "Hover", area.x, area.y + area.height + 2, area.width, 30, "", SmallSize, Muted, TextAnchor.MiddleCenter);
        board.Refresh();
        return board;
    }

    /// <summary>Shows the level as it stands; a changed size builds the cells anew.</summary>
    public void Refresh()
    {
        // The tile under a resting pointer may have changed, so the hover text is made again at
        // the next Update.
        hovered = (-1, -1);
        var level = session.Document.Level;
        // Must come before the loop, which takes one view per cell of the current size. With a
        // width of 0 there are no views, so the divisions by the width below are not reached.
        if (level.width != builtWidth || level.height != builtHeight) BuildCells(level.width, level.height);
        var flagged = EditorChecks.ProblemCells(session.Document);
        for (int i = 0; i < cells.Count; i++)
        {
            var view = cells[i];
            view.Mark.enabled = flagged.Contains(i);
            // The tile list may be shorter than the grid; a missing entry is drawn like a null
            // tile.
            var tile = i < level.tiles.Count ? level.tiles[i] : null;
            bool hole = tile is HoleTile;
            int x = i % level.width, y = i / level.width;
            view.Back.sprite = (x + y) % 2 == 0 ? "cell_light" : "cell_dark";
            // The exact type is compared because the other tiles derive from LevelTile and would
            // also pass an "is" test. Null and plain tiles get the grey tint, tiles with content
            // keep the art's own colours.
            view.Back.color = hole ? Color.FromHex("#120B20") : tile is null || tile.GetType() == typeof(LevelTile) ? Color.FromHex("#8A7FA0") : Color.White;
            // A hole swaps the chequered art for a plain white sprite, so that its dark colour
            // shows evenly. This has to follow the sprite choice above, which it overrides.
            view.Back.sprite = hole ? Image.White : view.Back.sprite;
            var element = tile?.elementType ?? ElementType.None;
            string? overlay = hole ? null : TileSprites.Overlay(element);
            // Ice is the one overlay drawn over the piece; any other goes under it. The unused
            // image of the two is switched off, which also clears an overlay left from an earlier
            // tile.
            Show(view.Under, element == ElementType.Ice ? null : overlay);
            Show(view.Over, element == ElementType.Ice ? overlay : null);
            Show(view.Piece, TileSprites.Of(tile));
            view.Note.text = tile switch
            {
                HoleTile => "",
                null => "",
                _ when tile.GetType() == typeof(LevelTile) => "empty",
                _ => "",
            };
        }
    }

    private static void Show(Image image, string? sprite)
    {
        image.enabled = sprite != null;
        if (sprite != null) image.sprite = sprite;
    }

    private void BuildCells(int width, int height)
    {
        // Copied to an array first, since destroying a child changes the collection being walked.
        // The numbers and the rectangle preview go too, so both are made again below.
        foreach (Transform child in transform.Children.ToArray()) Scene.DestroyImmediate(child.gameObject);
        cells.Clear();
        builtWidth = width;
        builtHeight = height;
        // The largest whole cell size that fits both ways, up to MaxCell. An area of 900 by 700
        // with 9 by 9 cells gives min(100, 77.7), so 77, and the origin (103.5, 3.5) centres the
        // grid. Math.Max avoids dividing by a size of 0.
        cell = MathF.Floor(MathF.Min(MathF.Min(area.width / Math.Max(1, width), area.height / Math.Max(1, height)), MaxCell));
        origin = new Vector2((area.width - cell * width) / 2f, (area.height - cell * height) / 2f);
        // Row by row, so that a view's place in the list equals its tile index x + y * width;
        // Refresh and the problem marks rely on this order.
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            var root = Box(transform, $"Cell {x},{y}", origin.X + x * cell, origin.Y + y * cell, cell, cell).transform;
            var view = new CellView
            {
                Back = Fill(root, "Back", 0, 0, cell, cell, Color.White, "cell_light"),
                Under = Fill(root, "Under", 0, 0, cell, cell, Color.White),
                Piece = Fill(root, "Piece", cell * 0.04f, cell * 0.04f, cell * 0.92f, cell * 0.92f, Color.White),
                Over = Fill(root, "Over", 0, 0, cell, cell, Color.White),
                Note = Label(root, "Note", 0, 0, cell, cell, "", cell * 0.22f, Ink.WithAlpha(0.6f), TextAnchor.MiddleCenter),
                Mark = Fill(root, "Problem", 0, 0, cell, cell, Bad.WithAlpha(0.45f)),
            };
            cells.Add(view);
        }
        // Column and row numbers, as the checker's cells are named (x, y) from 0.
        for (int x = 0; x < width; x++)
            Label(transform, "Column " + x, origin.X + x * cell, origin.Y - 30, cell, 28, x.ToString(), SmallSize * 0.9f, Muted, TextAnchor.MiddleCenter);
        for (int y = 0; y < height; y++)
            Label(transform, "Row " + y, origin.X - 34, origin.Y + y * cell, 30, cell, y.ToString(), SmallSize * 0.9f, Muted, TextAnchor.MiddleCenter);
        preview = Fill(transform, "Rectangle", 0, 0, 0, 0, Accent.WithAlpha(0.35f));
        preview.enabled = false;
    }

    /// <summary>The cell under a canvas point, or null off the board.</summary>
    public (int X, int Y)? CellAt(Vector2 canvasPoint)
    {
        // Made relative to the grid's corner, then divided by the cell size: with cells of 77, a
        // local point (160, 80) is cell (2, 1). The margins around the grid, where the numbers
        // stand, give null.
        var local = canvasPoint - TopLeft - origin;
        int x = (int)MathF.Floor(local.X / cell), y = (int)MathF.Floor(local.Y / cell);
        if (local.X < 0 || local.Y < 0 || x >= builtWidth || y >= builtHeight) return null;
        return (x, y);
    }

    /// <summary>Where a cell's centre lies on the canvas (for scripted strokes and tests).</summary>
    public Vector2 CellCentre(int x, int y) => TopLeft + origin + new Vector2((x + 0.5f) * cell, (y + 0.5f) * cell);

    // Where the board lies on the canvas, wherever its page is placed.
    private Vector2 TopLeft => box.canvasRect.position;

    protected override void OnPointerDown(Vector2 canvasPoint)
    {
        // A press off the board starts no gesture, and dragging onto the board afterwards does not
        // start one either.
        if (CellAt(canvasPoint) is not { } at) return;
        // The mode is settled at the press; letting go of Shift during the drag does not change
        // it.
        if (session.RectangleMode || Scene.Input.Shift)
        {
            rectangleStart = at;
            rectangleEnd = at;
            ShowPreview();
            return;
        }
        stroking = true;
        // Forgets the previous stroke's last cell, so that a new press on that same cell paints
        // it. BeginStroke comes before the first Paint, and Update closes the stroke with
        // EndStroke.
        last = (-1, -1);
        session.Document.BeginStroke();
        Paint(at);
    }

    protected override void OnPointerHeld(Vector2 canvasPoint)
    {
        var at = CellAt(canvasPoint);
        // Off the board the rectangle keeps its last corner, so a release outside still fills up
        // to the last cell reached.
        if (at is not { } cellAt) return;
        if (rectangleStart != null)
        {
            rectangleEnd = cellAt;
            ShowPreview();
        }
        else if (stroking) Paint(cellAt);
    }

    private void Paint((int X, int Y) at)
    {
        // The hold repeats while the pointer rests, so the same cell is not painted twice in a
        // row; coming back to it after another cell paints it again.
        if (at == last) return;
        last = at;
        session.Document.StrokeCell(session.Brush, at.X, at.Y);
    }

    private void ShowPreview()
    {
        if (rectangleStart is not { } s) return;
        // The drag may run in any direction, so the corners are sorted first. From (3, 1) to (1,
        // 2) the preview starts at cell (1, 1) and is 3 by 2 cells, the + 1 counting both end
        // cells.
        int x0 = Math.Min(s.X, rectangleEnd.X), y0 = Math.Min(s.Y, rectangleEnd.Y);
        int x1 = Math.Max(s.X, rectangleEnd.X), y1 = Math.Max(s.Y, rectangleEnd.Y);
        var rt = preview.rectTransform!;
        rt.anchoredPosition = origin + new Vector2(x0 * cell, y0 * cell);
        rt.sizeDelta = new Vector2((x1 - x0 + 1) * cell, (y1 - y0 + 1) * cell);
        preview.enabled = true;
    }

    protected override void Update()
    {
        var input = Scene.Input;
        // The release is read from the input state rather than from an event on the board, so a
        // gesture also ends when the pointer has left it.
        if (!input.IsPressed)
        {
            if (stroking)
            {
                stroking = false;
                session.Document.EndStroke();
            }
            if (rectangleStart is { } s)
            {
                rectangleStart = null;
                preview.enabled = false;
                // The brush is read at the release, so it is the one chosen then that fills the
                // rectangle, not the one held at the press.
                session.Document.Apply(PaintCommand.Rectangle(session.Brush, s.X, s.Y, rectangleEnd.X, rectangleEnd.Y));
            }
        }
        var canvas = UiLayout.FindCanvas(transform);
        var over = canvas == null ? null : CellAt(canvas.ScreenToCanvas(input.Position));
        // During a stroke the text is made every frame, because painting changes the tile while
        // the pointer stays on the same cell.
        if (over != hovered || stroking) ShowHover(over);
    }

    /// <summary>Names the cell under the pointer as the checker does; the text is made only when the cell or its content changes.</summary>
    private void ShowHover((int X, int Y)? over)
    {
        hovered = over;
        hover.text = over is { } c ? Describe(c.X, c.Y) : "drag to paint · Shift+drag fills a rectangle · Ctrl+Z undo · Ctrl+Y redo";
    }

    private string Describe(int x, int y)
    {
        var level = session.Document.Level;
        // Tiles are stored row by row: at width 8, cell (3, 1) is tiles[11]. An index past the
        // list's end is described as "nothing".
        int index = x + y * level.width;
        var tile = index < level.tiles.Count ? level.tiles[index] : null;
        string what = tile switch
        {
            null => "nothing",
            HoleTile => "hole",
            CandyTile c => c.type == CandyType.RandomCandy ? "random candy" : c.type.ToString(),
            SpecialCandyTile s => s.type.ToString(),
            SpecialBlockTile b => b.type.ToString(),
            CollectableTile c => c.type.ToString(),
            _ => "empty cell",
        };
        string overlay = tile is { elementType: not ElementType.None } and not HoleTile ? " under " + tile.elementType : "";
        return $"cell ({x}, {y}) = tiles[{index}]: {what}{overlay}";
    }
}
