/*
 * Builds a separate pool for each colour of each candy kind, for each special block and
 * collectable type, and for the colour bomb, overlays and background cells, then finds a pool
 * again from its kind's enum value. Awake must run first: it fills the lists and fields through
 * the base class's Pool, which also enrols each pool for Reset, and until then the lists are empty
 * and a lookup throws. Names and templates come from the static Shared tables, while the pools
 * belong to this object. The lookups cast an enum value straight to a list index, so each list
 * must stay in its enum's order.
 */
using Glimmerfen.Engine;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Board;

/// <summary>The board's pools of tiles, overlays and background cells, with lookups by kind.</summary>
public sealed class TilePool : PoolSet
{
    public readonly List<ObjectPool> candies = new();
    public readonly List<ObjectPool> horizontalStripedCandies = new();
    public readonly List<ObjectPool> verticalStripedCandies = new();
    public readonly List<ObjectPool> wrappedCandies = new();
    public readonly List<ObjectPool> specialBlocks = new();
    public readonly List<ObjectPool> collectables = new();
    public ObjectPool colorBombCandyPool;
    public ObjectPool honeyPool, icePool, syrup1Pool, syrup2Pool;
    public ObjectPool lightBgTilePool, darkBgTilePool;

    protected override void Awake()
    {
        // The order of this loop becomes the index that the lookups use. The colour with value 2
        // reads entry 2 of each Shared table and its pools are the third added, so GetCandyPool
        // finds its pool at candies[2].
        foreach (var color in Colors)
        {
            int c = (int)color;
            candies.Add(Pool(Shared.Candies[c], 24));
            horizontalStripedCandies.Add(Pool(Shared.HorizontalStriped[c], 2));
            verticalStripedCandies.Add(Pool(Shared.VerticalStriped[c], 2));
            wrappedCandies.Add(Pool(Shared.Wrapped[c], 2));
        }
        colorBombCandyPool = Pool(Shared.ColorBombs, 2);
        // These specs are already in enum order, so appending them gives each pool the index of
        // its type's value.
        foreach (var spec in Shared.Blocks) specialBlocks.Add(Pool(spec, 8));
        foreach (var spec in Shared.Collectables) collectables.Add(Pool(spec, 3));
        honeyPool = Pool(Shared.Honeys, 8);
        icePool = Pool(Shared.Ices, 8);
        syrup1Pool = Pool(Shared.Syrups1, 8);
        syrup2Pool = Pool(Shared.Syrups2, 8);
        lightBgTilePool = Pool(Shared.LightCells, 41);
        darkBgTilePool = Pool(Shared.DarkCells, 41);
    }

    /// <summary>
    /// Enum.GetValues sorts by value, so a colour's place here equals its number only while the
    /// values run from 0 without gaps or duplicates.
    /// </summary>
    private static readonly CandyColor[] Colors = Enum.GetValues<CandyColor>();

    /// <summary>The pools' names and templates: the same for every board, so made once and shared by all games.</summary>
    private static class Shared
    {
        /// <summary>
        /// The colour's name before the suffix keeps pool names apart; PoolStock hands out nothing
        /// for a key that two pools of one scene share.
        /// </summary>
        public static readonly PoolSpec[] Candies = PerColor(c => new(c + "Candies", BoardTemplates.Candy(c)));
        public static readonly PoolSpec[] HorizontalStriped = PerColor(c => new(c + "HorizontalStriped", BoardTemplates.Striped(StripeDirection.Horizontal, c)));
        public static readonly PoolSpec[] VerticalStriped = PerColor(c => new(c + "VerticalStriped", BoardTemplates.Striped(StripeDirection.Vertical, c)));
        public static readonly PoolSpec[] Wrapped = PerColor(c => new(c + "Wrapped", BoardTemplates.Wrapped(c)));
        public static readonly PoolSpec ColorBombs = new("ColorBombs", BoardTemplates.ColorBombTile());
        public static readonly PoolSpec[] Blocks = Array.ConvertAll(Enum.GetValues<SpecialBlockType>(), t => new PoolSpec(t + "Blocks", BoardTemplates.Block(t)));
        public static readonly PoolSpec[] Collectables = Array.ConvertAll(Enum.GetValues<CollectableType>(), t => new PoolSpec(t + "Collectables", BoardTemplates.CollectableTile(t)));
        public static readonly PoolSpec Honeys = new("Honeys", BoardTemplates.Overlay("honey", BoardTemplates.UnderlayOrder));
        public static readonly PoolSpec Ices = new("Ices", BoardTemplates.Overlay("ice", BoardTemplates.IceOrder));
        public static readonly PoolSpec Syrups1 = new("Syrups1", BoardTemplates.Overlay("syrup1", BoardTemplates.UnderlayOrder));
        public static readonly PoolSpec Syrups2 = new("Syrups2", BoardTemplates.Overlay("syrup2", BoardTemplates.UnderlayOrder));
        public static readonly PoolSpec LightCells = new("LightCells", BoardTemplates.Cell(true));
        public static readonly PoolSpec DarkCells = new("DarkCells", BoardTemplates.Cell(false));

        /// <summary>
        /// Entry i belongs to Colors[i]. The lambda adapts the Func to the Converter that
        /// Array.ConvertAll expects.
        /// </summary>
        private static PoolSpec[] PerColor(Func<CandyColor, PoolSpec> spec) => Array.ConvertAll(Colors, c => spec(c));
    }

    public ObjectPool GetCandyPool(CandyColor color) => candies[(int)color];

    /// <summary>
    /// Any direction other than Horizontal gets the vertical pool.
    /// </summary>
    public ObjectPool GetStripedCandyPool(StripeDirection direction, CandyColor color) =>
        direction == StripeDirection.Horizontal ? horizontalStripedCandies[(int)color] : verticalStripedCandies[(int)color];

    public ObjectPool GetWrappedCandyPool(CandyColor color) => wrappedCandies[(int)color];
    public ObjectPool GetSpecialBlockPool(SpecialBlockType type) => specialBlocks[(int)type];
    public ObjectPool GetCollectablePool(CollectableType type) => collectables[(int)type];
}
