/*
 * Builds the game objects that the board's pools hand out. Most public methods are factories: the
 * outer call runs once and settles names and sprites, and the delegate it returns runs for every
 * new instance, with the pool's transform as parent. Tiles go through SpriteObject and TileObject
 * and then receive their behaviour component, while particle effects go through Burst, which also
 * attaches the timer that sends them back. The order constants decide what is drawn over what, so
 * a new kind of object has to find its place among them.
 */
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Game.Common;
using Color = Glimmerfen.Engine.Color;

namespace Glimmerfen.Game.Board;

/// <summary>
/// The templates of everything the board shows: each builds one fresh object for a pool.
/// Tile sprites measure 1.5 × 1.5 world units, the cell pitch of the board.
/// </summary>
public static class BoardTemplates
{
    /// <summary>
    /// Sprite and collider of a tile both use this size, so the touch areas of neighbouring tiles
    /// meet without a gap.
    /// </summary>
    public const float TileSize = 1.5f;
    /// <summary>
    /// GameBoard.HandleInput picks up only objects with this tag.
    /// </summary>
    public const string TileTag = "Tile";

    /// <summary>
    /// Higher orders are drawn in front. Effects begin at 20 and add small offsets: beams 21,
    /// flashes 22, scores 25, with compliments at 60 above them all.
    /// </summary>
    public const int BackgroundOrder = -2;
    public const int UnderlayOrder = -1;
    public const int TileOrder = 0;
    public const int IceOrder = 1;
    public const int EffectOrder = 20;

    /// <summary>
    /// The result becomes part of sprite names, so renaming a CandyColor member changes which
    /// sprites are asked for. The invariant form keeps the names the same under every system
    /// language.
    /// </summary>
    public static string ColorName(CandyColor color) => color.ToString().ToLowerInvariant();

    public static readonly Color[] CandyTints =
    [
        Color.FromHex("#3FA9FF"), Color.FromHex("#52D155"), Color.FromHex("#FF9A2E"),
        Color.FromHex("#B05CFF"), Color.FromHex("#FF4560"), Color.FromHex("#FFD93B"),
    ];

    /// <summary>
    /// The object is created in its parent's scene, so the parent must not be null and must already
    /// belong to one.
    /// </summary>
    private static GameObject SpriteObject(Transform parent, string name, string sprite, int order, Vector2 size)
    {
        var obj = parent.gameObject.Scene.CreateObject(name, parent);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.size = size;
        renderer.sortingOrder = order;
        return obj;
    }

    private static GameObject TileObject(Transform parent, string name, string sprite)
    {
        var obj = SpriteObject(parent, name, sprite, TileOrder, new Vector2(TileSize));
        obj.tag = TileTag;
        obj.AddComponent<BoxCollider2D>().size = new Vector2(TileSize);
        return obj;
    }

    /// <summary>
    /// Returns the concrete component so that a caller can set what is particular to it, as Striped
    /// does with the direction. It reads GameContext.Current, so a context must exist whenever a
    /// candy is built.
    /// </summary>
    private static T AddCandy<T>(GameObject obj, CandyColor color) where T : Candy, new()
    {
        var candy = obj.AddComponent<T>();
        candy.color = color;
        // A game that fills its pools on demand builds the marker when the candy first carries a reward.
        if (!Framework.GameContext.Current.FillsPoolsOnDemand)
        {
            candy.rewardObj = RewardMarker(obj.transform);
            // Starts hidden; a candy shows its marker only while it carries a reward.
            candy.rewardObj.SetActive(false);
        }
        return candy;
    }

    /// <summary>The red-envelope marker in a candy's corner.</summary>
    public static GameObject RewardMarker(Transform candy)
    {
        var marker = SpriteObject(candy, "Reward", "reward_marker", TileOrder + 1, new Vector2(0.6f));
        // The marker is 0.6 wide, so measured from the centres it spans 0.15 to 0.75 sideways and
        // ends flush with the tile's edge at 1.5 / 2 = 0.75. The same holds downwards.
        marker.transform.LocalPosition = new Vector3(0.45f, -0.45f, 0);
        return marker;
    }

    // The templates work out their names and colours once: a pool calls its template for every instance.

    public static Func<Transform, GameObject> Candy(CandyColor color)
    {
        string name = ColorName(color) + "Candy", sprite = "candy_" + ColorName(color);
        return parent =>
        {
            var obj = TileObject(parent, name, sprite);
            AddCandy<Candy>(obj, color);
            return obj;
        };
    }

    public static Func<Transform, GameObject> Striped(StripeDirection direction, CandyColor color)
    {
        // For Horizontal and a colour named blue this gives the object blueStripedHorizontal and
        // the sprite striped_h_blue. A direction other than Horizontal counts as vertical.
        var suffix = direction == StripeDirection.Horizontal ? "h" : "v";
        string name = $"{ColorName(color)}Striped{direction}", sprite = $"striped_{suffix}_{ColorName(color)}";
        return parent =>
        {
            var obj = TileObject(parent, name, sprite);
            AddCandy<StripedCandy>(obj, color).direction = direction;
            return obj;
        };
    }

    public static Func<Transform, GameObject> Wrapped(CandyColor color)
    {
        string name = ColorName(color) + "Wrapped", sprite = "wrapped_" + ColorName(color);
        return parent =>
        {
            var obj = TileObject(parent, name, sprite);
            AddCandy<WrappedCandy>(obj, color);
            return obj;
        };
    }

    /// <summary>
    /// Does not pass through AddCandy, so it gets neither a colour nor a reward marker here.
    /// </summary>
    public static Func<Transform, GameObject> ColorBombTile() => parent =>
    {
        var obj = TileObject(parent, "ColorBomb", "colorbomb");
        obj.AddComponent<ColorBomb>();
        return obj;
    };

    public static Func<Transform, GameObject> Block(SpecialBlockType type)
    {
        // Marshmallow, for example, gives an object of that name and the sprite marshmallow, so
        // the enum names are also asset names.
        string name = type.ToString(), sprite = name.ToLowerInvariant();
        return parent => BlockTile(parent, type, name, sprite);
    }

    private static GameObject BlockTile(Transform parent, SpecialBlockType type, string name, string sprite)
    {
        var obj = TileObject(parent, name, sprite);
        // A new block type needs its own arm here: the default gives it an Unbreakable component,
        // while destructable below is decided from the type and would be true.
        SpecialBlock block = type switch
        {
            SpecialBlockType.Marshmallow => obj.AddComponent<Marshmallow>(),
            SpecialBlockType.Chocolate => obj.AddComponent<Chocolate>(),
            _ => obj.AddComponent<Unbreakable>(),
        };
        block.type = type;
        block.destructable = type != SpecialBlockType.Unbreakable;
        return obj;
    }

    public static Func<Transform, GameObject> CollectableTile(CollectableType type)
    {
        string name = type.ToString(), sprite = name.ToLowerInvariant();
        return parent =>
        {
            var obj = TileObject(parent, name, sprite);
            var collectable = obj.AddComponent<Collectable>();
            collectable.type = type;
            collectable.destructable = false;
            return obj;
        };
    }

    /// <summary>An overlay lying on a cell: honey and syrup under the tile, ice in front of it.</summary>
    public static Func<Transform, GameObject> Overlay(string sprite, int order) => parent =>
        SpriteObject(parent, sprite, sprite, order, new Vector2(TileSize));

    public static Func<Transform, GameObject> Cell(bool light) => parent =>
        SpriteObject(parent, light ? "LightCell" : "DarkCell", light ? "cell_light" : "cell_dark", BackgroundOrder, new Vector2(TileSize));

    /// <summary>A burst effect that returns to its pool by itself.</summary>
    public static Func<Transform, GameObject> Burst(string name, float lifetime, Action<ParticleSystem> setup) => parent =>
    {
        var obj = parent.gameObject.Scene.CreateObject(name, parent);
        var particles = obj.AddComponent<ParticleSystem>();
        particles.sortingOrder = EffectOrder;
        // The seed is drawn when the instance is built, so bursts from different instances do not
        // all look alike.
        particles.SetSeed(Framework.GameRandom.Cosmetic.Range(0, int.MaxValue));
        setup(particles);
        // ObjectPool attaches the PooledObject only after the template returns, so AutoKillPooled
        // may find none on waking and looks again when its time is up. The lifetime should cover
        // the longest particle, or the burst is cut off.
        obj.AddComponent<AutoKillPooled>().time = lifetime;
        return obj;
    };

    /// <summary>
    /// Parsed once here instead of for every instance.
    /// </summary>
    private static readonly Color SparkStart = Color.FromHex("#FFF6C8"), SparkEnd = Color.FromHex("#FFD25A00");
    private static readonly Color ComplimentFill = Color.FromHex("#FFF3A0"), ComplimentOutline = Color.FromHex("#B0306A");

    public static Func<Transform, GameObject> SpawnParticles() => Burst("SpawnParticles", 0.6f, p =>
    {
        p.sprite = "fx_spark";
        p.burstCount = 8;
        p.minSpeed = 0.6f; p.maxSpeed = 1.6f;
        // The longest spark lives 0.55 seconds, just inside the 0.6 after which the object goes
        // back to its pool.
        p.minLifetime = 0.3f; p.maxLifetime = 0.55f;
        p.minSize = 0.25f; p.maxSize = 0.5f;
        p.gravity = 0f;
        p.startColor = SparkStart;
        p.endColor = SparkEnd;
        p.emitRadius = 0.5f;
    });

    public static Func<Transform, GameObject> CandyExplosion(CandyColor color)
    {
        // The colour comes from the sprite chosen here; ShardBurst sets no start colour.
        var sprite = "fx_shard_" + ColorName(color);
        return Burst(ColorName(color) + "Explosion", 0.9f, p => ShardBurst(p, sprite));
    }

    /// <summary>
    /// The longest shard lives 0.8 seconds against the 0.9 that CandyExplosion gives the object.
    /// </summary>
    private static void ShardBurst(ParticleSystem p, string sprite)
    {
        p.sprite = sprite;
        p.burstCount = 10;
        p.minSpeed = 2f; p.maxSpeed = 5f;
        p.minLifetime = 0.4f; p.maxLifetime = 0.8f;
        p.minSize = 0.25f; p.maxSize = 0.55f;
        p.gravity = -9f;
        p.endColor = Color.White.WithAlpha(0);
    }

    /// <summary>A spray of light in one tint, for overlays, blockers and specials.</summary>
    public static Func<Transform, GameObject> Splash(string name, string sprite, Color tint, int count, float speed, float lifetime) => Burst(name, lifetime + 0.1f, p =>
    {
        p.sprite = sprite;
        p.burstCount = count;
        // Speed and lifetime give the upper limits, and the lower ones are derived. Speed 6 and
        // lifetime 0.7 give speeds of 2.4 to 6 and lives of 0.35 to 0.7 seconds, and the object
        // returns after 0.8.
        p.minSpeed = speed * 0.4f; p.maxSpeed = speed;
        p.minLifetime = lifetime * 0.5f; p.maxLifetime = lifetime;
        p.minSize = 0.3f; p.maxSize = 0.7f;
        p.gravity = -5f;
        p.startColor = tint;
        // The same tint at zero alpha, so the particles fade without shifting to another colour.
        p.endColor = tint.WithAlpha(0);
    });

    /// <summary>A streak of light that a striped candy shoots along its line (returned by whoever moves it).</summary>
    public static Func<Transform, GameObject> StripeBeam(StripeDirection direction) => parent =>
    {
        // Both directions use the horizontal sprite, and the vertical beam is the same object
        // turned by 90 degrees. No AutoKillPooled is attached, so a beam that nobody returns stays
        // out of its pool.
        var obj = SpriteObject(parent, direction + "Stripe", "fx_beam_h", EffectOrder + 1, new Vector2(5.5f, 1.3f));
        if (direction == StripeDirection.Vertical) obj.transform.LocalRotation = 90f;
        return obj;
    };

    public static readonly Color ScoreOutline = Color.FromHex("#7A2F8F");

    /// <summary>A score that floats up from a match and fades.</summary>
    public static Func<Transform, GameObject> ScoreText() => parent =>
    {
        var obj = parent.gameObject.Scene.CreateObject("ScoreText", parent);
        var label = obj.AddComponent<TextLabel>();
        label.fontSize = 0.95f;
        // The template sets no text, and ObjectPool restores nothing on reuse, so the user of a
        // label must set its text each time.
        label.sortingOrder = EffectOrder + 5;
        obj.AddComponent<AutoKillPooled>().time = 0.9f;
        return obj;
    };

    /// <summary>A soft disc of light that swells and fades.</summary>
    public static Func<Transform, GameObject> Flash() => parent =>
    {
        var obj = SpriteObject(parent, "Flash", "fx_glow", EffectOrder + 2, new Vector2(1f));
        // An animation played on the flash has 0.3 seconds before the object is deactivated.
        obj.AddComponent<AutoKillPooled>().time = 0.3f;
        return obj;
    };

    public static Func<Transform, GameObject> ComplimentText() => parent =>
    {
        var obj = parent.gameObject.Scene.CreateObject("ComplimentText", parent);
        var label = obj.AddComponent<TextLabel>();
        label.fontSize = 1.6f;
        label.color = ComplimentFill;
        label.outlineColor = ComplimentOutline;
        label.sortingOrder = 60;
        obj.AddComponent<AutoKillPooled>().time = 1.2f;
        return obj;
    };
}
