using Glimmerfen.Engine;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Board;

/// <summary>The board's pools of tiles, overlays and background cells, with lookups by kind.</summary>
public sealed class TilePool : Component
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

    private readonly List<ObjectPool> all = new();

    protected override void Awake()
    {
        foreach (var color in Enum.GetValues<CandyColor>())
        {
            candies.Add(Pool(color + "Candies", BoardTemplates.Candy(color), 24));
            horizontalStripedCandies.Add(Pool(color + "HorizontalStriped", BoardTemplates.Striped(StripeDirection.Horizontal, color), 2));
            verticalStripedCandies.Add(Pool(color + "VerticalStriped", BoardTemplates.Striped(StripeDirection.Vertical, color), 2));
            wrappedCandies.Add(Pool(color + "Wrapped", BoardTemplates.Wrapped(color), 2));
        }
        colorBombCandyPool = Pool("ColorBombs", BoardTemplates.ColorBombTile(), 2);
        foreach (var type in Enum.GetValues<SpecialBlockType>())
            specialBlocks.Add(Pool(type + "Blocks", BoardTemplates.Block(type), 8));
        foreach (var type in Enum.GetValues<CollectableType>())
            collectables.Add(Pool(type + "Collectables", BoardTemplates.CollectableTile(type), 3));
        honeyPool = Pool("Honeys", BoardTemplates.Overlay("honey", BoardTemplates.UnderlayOrder), 8);
        icePool = Pool("Ices", BoardTemplates.Overlay("ice", BoardTemplates.IceOrder), 8);
        syrup1Pool = Pool("Syrups1", BoardTemplates.Overlay("syrup1", BoardTemplates.UnderlayOrder), 8);
        syrup2Pool = Pool("Syrups2", BoardTemplates.Overlay("syrup2", BoardTemplates.UnderlayOrder), 8);
        lightBgTilePool = Pool("LightCells", BoardTemplates.Cell(true), 41);
        darkBgTilePool = Pool("DarkCells", BoardTemplates.Cell(false), 41);
    }

    private ObjectPool Pool(string poolName, Func<Transform, GameObject> template, int size)
    {
        var pool = Scene.CreateObject(poolName, transform).AddComponent<ObjectPool>();
        pool.Configure(template, size);
        all.Add(pool);
        return pool;
    }

    public ObjectPool GetCandyPool(CandyColor color) => candies[(int)color];

    public ObjectPool GetStripedCandyPool(StripeDirection direction, CandyColor color) =>
        direction == StripeDirection.Horizontal ? horizontalStripedCandies[(int)color] : verticalStripedCandies[(int)color];

    public ObjectPool GetWrappedCandyPool(CandyColor color) => wrappedCandies[(int)color];
    public ObjectPool GetSpecialBlockPool(SpecialBlockType type) => specialBlocks[(int)type];
    public ObjectPool GetCollectablePool(CollectableType type) => collectables[(int)type];

    /// <summary>Returns every active object of every pool.</summary>
    public void Reset()
    {
        for (int i = 0; i < all.Count; i++) all[i].Reset();
    }
}
