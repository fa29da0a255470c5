/*
 * Flattens the live board into four parallel arrays that MoveChooser scores swaps on. Its Choose
 * calls Read before weighing any move, and the arrays then stay as they are until the next Read,
 * so they go stale once the board changes. One cell number, x + y * Width, indexes all four as
 * well as the board's and the level's tile lists.
 */
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Playtest;

/// <summary>What occupies a cell, as the bot reads the board.</summary>
public enum CellKind : byte
{
    Empty, Hole, Candy, StripedH, StripedV, Wrapped, ColorBomb, Marshmallow, Chocolate, Unbreakable, Cherry, Watermelon,
}

/// <summary>
/// A flat copy of the board that the bot judges moves on: per cell its kind, candy colour (-1 for none) and
/// overlay, and whether the finger can move it. Read once per decision, so trying moves touches no game object.
/// </summary>
public sealed class BoardView
{
    public int Width { get; private set; }
    public int Height { get; private set; }
    public CellKind[] Kind = Array.Empty<CellKind>();
    public sbyte[] Color = Array.Empty<sbyte>();
    public ElementType[] Overlay = Array.Empty<ElementType>();
    public bool[] Movable = Array.Empty<bool>();

    public void Read(GameBoard board)
    {
        Width = board.level.width;
        Height = board.level.height;
        int n = Width * Height;
        // The arrays are kept while the cell count is unchanged, even if width and height swap,
        // because the loop overwrites every entry.
        if (Kind.Length != n)
        {
            Kind = new CellKind[n];
            Color = new sbyte[n];
            Overlay = new ElementType[n];
            Movable = new bool[n];
        }
        for (int i = 0; i < n; i++)
        {
            var obj = board.tiles[i];
            var tile = obj?.GetComponent<Tile>();
            Overlay[i] = board.level.tiles[i]?.elementType ?? ElementType.None;
            Color[i] = tile is Candy candy ? (sbyte)candy.color : (sbyte)-1;
            // The first matching arm wins, so the horizontal stripe pattern must stay above the
            // general StripedCandy one. A cell without a tile is a Hole only where the level
            // defines one.
            Kind[i] = tile switch
            {
                null => board.level.tiles[i] is HoleTile ? CellKind.Hole : CellKind.Empty,
                StripedCandy { direction: StripeDirection.Horizontal } => CellKind.StripedH,
                StripedCandy => CellKind.StripedV,
                WrappedCandy => CellKind.Wrapped,
                Candy => CellKind.Candy,
                ColorBomb => CellKind.ColorBomb,
                Marshmallow => CellKind.Marshmallow,
                Chocolate => CellKind.Chocolate,
                Unbreakable => CellKind.Unbreakable,
                Collectable { type: CollectableType.Cherry } => CellKind.Cherry,
                Collectable => CellKind.Watermelon,
                _ => CellKind.Empty,
            };
            // MoveChooser drops a swap if either of its cells is not movable.
            Movable[i] = tile != null && tile is not SpecialBlock && Overlay[i] != ElementType.Ice;
        }
    }

    /// <summary>
    /// With Width 9, cell (3, 4) is 39; 39 % 9 and 39 / 9 give it back. Check Inside first, since x
    /// = Width would land on the next row.
    /// </summary>
    public int Index(int x, int y) => x + y * Width;
    public bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    public static bool IsStriped(CellKind k) => k is CellKind.StripedH or CellKind.StripedV;
    public static bool IsSpecial(CellKind k) => k is CellKind.StripedH or CellKind.StripedV or CellKind.Wrapped or CellKind.ColorBomb;
    public static bool IsBlocker(CellKind k) => k is CellKind.Marshmallow or CellKind.Chocolate or CellKind.Unbreakable;
    public static bool IsFruit(CellKind k) => k is CellKind.Cherry or CellKind.Watermelon;
}
