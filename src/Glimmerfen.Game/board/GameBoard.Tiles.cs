using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Board;

// Cell geometry and the creation of tiles.
public partial class GameBoard
{
    /// <summary>Pitch assumed by the touch and layout lookups.</summary>
    public const float FixedPitch = 1.5f;

    public GameObject GetTile(int x, int y)
    {
        if (x < 0 || y < 0 || x >= level.width || y >= level.height) return null;
        return tiles[x + y * level.width];
    }

    /// <summary>
    /// The cell holding the tile object, -1 when none does (the first cell of <see cref="tiles"/> as IndexOf finds it,
    /// by reference: explosions ask this for every tile they take).
    /// </summary>
    public int CellOf(GameObject tile)
    {
        for (int i = 0; i < tiles.Count; i++)
            if (ReferenceEquals(tiles[i], tile)) return i;
        return -1;
    }

    public void SetTile(GameObject tile, int x, int y)
    {
        if (x < 0 || y < 0 || x >= level.width || y >= level.height) return;
        tiles[x + y * level.width] = tile;
    }

    /// <summary>World position of a cell with the measured pitch, centred on x = 0 and on the board centre.</summary>
    private Vector3 CellPosition(int x, int y) => new(
        tileW * x - tileW * (level.width - 1) / 2f,
        CenterY + tileH * (level.height - 1) / 2f - tileH * y,
        0);

    private float CenterY => boardCenter?.Position.Y ?? 0f;

    public Vector2 GetTilePos(int x, int y) => new(
        FixedPitch * x - FixedPitch * (level.width - 1) / 2f,
        CenterY + FixedPitch * (level.height - 1) / 2f - FixedPitch * y);

    /// <summary>
    /// The tile under a world position. Column and row are truncated toward zero, so a touch up to one
    /// cell left of the first column or above the first row still lands in column or row 0.
    /// </summary>
    public GameObject PosGetTile(Vector3 pos)
    {
        LastInputPos = pos;
        float column = (pos.X + 0.75f + (level.width - 1) * FixedPitch / 2f) / tileW;
        float row = -((pos.Y - 0.75f - (level.height - 1) * FixedPitch / 2f - CenterY) / tileH);
        return GetTile((int)column, (int)row);
    }

    public GameObject CreateTileFromLevel(LevelTile levelTile, int x, int y)
    {
        GameObject tile;
        switch (levelTile)
        {
            case null:
            case HoleTile:
                return null;
            case CandyTile candy when candy.type == CandyType.RandomCandy:
                return CreateTile(x, y, false);
            case CandyTile candy:
                tile = tilePool.GetCandyPool((CandyColor)candy.type).GetObject();
                tile.GetComponent<Candy>().RewardState(false);
                break;
            case SpecialCandyTile special:
                tile = SpecialCandyPool(special.type).GetObject();
                break;
            case SpecialBlockTile block:
                tile = tilePool.GetSpecialBlockPool(block.type).GetObject();
                break;
            case CollectableTile collectable:
                tile = tilePool.GetCollectablePool(collectable.type).GetObject();
                break;
            default:
                return null;
        }
        Bind(tile, x, y);
        return tile;
    }

    private ObjectPool SpecialCandyPool(SpecialCandyType type)
    {
        int v = (int)type;
        if (v < 6) return tilePool.GetStripedCandyPool(StripeDirection.Horizontal, (CandyColor)v);
        if (v < 12) return tilePool.GetStripedCandyPool(StripeDirection.Vertical, (CandyColor)(v % 6));
        if (v < 18) return tilePool.GetWrappedCandyPool((CandyColor)(v % 6));
        return tilePool.colorBombCandyPool;
    }

    /// <summary>
    /// A random candy that does not complete a line with the two cells to its left or the two above;
    /// during play a refill may instead bring a collectable that a goal still needs.
    /// </summary>
    public GameObject CreateTile(int x, int y, bool runtime)
    {
        var colors = colorScratch;
        colors.Clear();
        colors.AddRange(level.availableColors);
        RemovePairColor(colors, x - 1, y, x - 2, y);
        RemovePairColor(colors, x, y - 1, x, y - 2);

        if (runtime && eligibleCollectables.Count > 0)
        {
            int r = GameRandom.Range(0, 100);
            if (r <= level.collectableChance)
            {
                int index = GameRandom.Range(0, eligibleCollectables.Count);
                var collectable = tilePool.GetCollectablePool(eligibleCollectables[index]).GetObject();
                eligibleCollectables.RemoveAt(index);
                Bind(collectable, x, y);
                return collectable;
            }
        }

        // With fewer than three colours both may be excluded; a line then forms and the cascade resolves it.
        if (colors.Count == 0) colors.AddRange(level.availableColors);
        return PlaceCandy(colors[GameRandom.Range(0, colors.Count)], x, y);
    }

    /// <summary>A plain candy of the colour, from its pool, bound to the cell (not yet in <see cref="tiles"/>).</summary>
    private GameObject PlaceCandy(CandyColor color, int x, int y)
    {
        var tile = tilePool.GetCandyPool(color).GetObject();
        Bind(tile, x, y);
        return tile;
    }

    private void RemovePairColor(List<CandyColor> colors, int x1, int y1, int x2, int y2)
    {
        var a = GetTile(x1, y1)?.GetComponent<Candy>();
        var b = GetTile(x2, y2)?.GetComponent<Candy>();
        if (a != null && b != null && a.color == b.color) colors.Remove(a.color);
    }

    private void Bind(GameObject obj, int x, int y)
    {
        var tile = obj.GetComponent<Tile>();
        tile.board = this;
        tile.x = x;
        tile.y = y;
        if (x < columnClips.Length) ClipTo(obj, columnClips[x]);
    }

    private Bounds[] columnClips = Array.Empty<Bounds>();
    private readonly List<SpriteRenderer> rendererScratch = new();

    /// <summary>
    /// The box a tile of a column is seen in: the board's width, from the top edge of the column's first cell
    /// down to the board's bottom edge, so a new candy slides in from that edge and nothing shows above it.
    /// </summary>
    private void ComputeColumnClips()
    {
        int w = level.width, h = level.height;
        if (columnClips.Length != w) columnClips = new Bounds[w];
        var board = BoardBox;
        float bottom = board.min.Y;
        for (int x = 0; x < w; x++)
        {
            int first = 0;
            while (first < h - 1 && IsHole(x, first)) first++;
            float top = tilePositions[x + first * w].Y + tileH / 2f;
            columnClips[x] = new Bounds(new Vector2(board.center.X, (top + bottom) / 2f), new Vector2(board.size.X, top - bottom));
        }
    }

    /// <summary>The board's cells as one world box.</summary>
    public Bounds BoardBox
    {
        get
        {
            int w = level.width, h = level.height;
            var min = new Vector2(tilePositions[0].X - tileW / 2f, tilePositions[(h - 1) * w].Y - tileH / 2f);
            var max = new Vector2(tilePositions[w - 1].X + tileW / 2f, tilePositions[0].Y + tileH / 2f);
            return new Bounds((min + max) / 2f, max - min);
        }
    }

    private void ClipTo(GameObject obj, Bounds? clip)
    {
        rendererScratch.Clear();
        obj.GetComponentsInChildren(rendererScratch, includeInactive: true);
        for (int i = 0; i < rendererScratch.Count; i++) rendererScratch[i].clip = clip;
        rendererScratch.Clear();
    }

    public GameObject CreateHorizontalStripedTile(int x, int y, CandyColor color) =>
        Place(tilePool.GetStripedCandyPool(StripeDirection.Horizontal, color), x, y);

    public GameObject CreateVerticalStripedTile(int x, int y, CandyColor color) =>
        Place(tilePool.GetStripedCandyPool(StripeDirection.Vertical, color), x, y);

    public GameObject CreateWrappedTile(int x, int y, CandyColor color) => Place(tilePool.GetWrappedCandyPool(color), x, y);
    public GameObject CreateColorBomb(int x, int y) => Place(tilePool.colorBombCandyPool, x, y);
    public GameObject CreateChocolate(int x, int y) => Place(tilePool.GetSpecialBlockPool(SpecialBlockType.Chocolate), x, y);

    private GameObject Place(ObjectPool pool, int x, int y)
    {
        var obj = pool.GetObject();
        Bind(obj, x, y);
        var pos = tilePositions[x + y * level.width];
        obj.transform.Position = pos;
        tiles[x + y * level.width] = obj;
        CreateSpawnParticles(new Vector2(pos.X, pos.Y));
        if (obj.GetComponent<Tile>() is not SpecialBlock)
        {
            Flash(pos);
            SoundManager.Instance.PlaySound("SpecialFlash");
        }
        return obj;
    }

    public void CreateSpawnParticles(Vector2 position)
    {
        var fx = fxPool.spawnParticles.GetObject();
        fx.transform.Position = new Vector3(position, 0);
        PlayParticles(fx);
    }

    private readonly List<ParticleSystem> particleScratch = new();
    private readonly List<CandyColor> colorScratch = new();

    /// <summary>Starts every particle system under the effect object.</summary>
    public void PlayParticles(GameObject fx)
    {
        particleScratch.Clear();
        fx.GetComponentsInChildren(particleScratch);
        for (int i = 0; i < particleScratch.Count; i++) particleScratch[i].Play();
        particleScratch.Clear();
    }

    public bool IsNormalCandy(GameObject tile)
    {
        var candy = tile?.GetComponent<Candy>();
        return candy != null && candy is not StripedCandy && candy is not WrappedCandy;
    }

    public bool IsSpecialCandy(GameObject tile)
    {
        var t = tile?.GetComponent<Tile>();
        return t is StripedCandy or WrappedCandy or ColorBomb;
    }

    public CandyColor GetRandomCandyColor() => level.availableColors[GameRandom.Range(0, level.availableColors.Count)];
}
