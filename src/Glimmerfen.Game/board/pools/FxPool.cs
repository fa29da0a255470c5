using Glimmerfen.Engine;
using Glimmerfen.Game.Common;
using Color = Glimmerfen.Engine.Color;

namespace Glimmerfen.Game.Board;

/// <summary>The board's pools of effects, with lookups by kind.</summary>
public sealed class FxPool : Component
{
    public ObjectPool spawnParticles;
    public readonly List<ObjectPool> candyExplosions = new();
    public ObjectPool horizontalStripedExplosion, verticalStripedExplosion, wrappedExplosion, colorBombExplosion;
    public ObjectPool honeyExplosion, iceExplosion, syrupExplosion, marshmallowExplosion, chocolateExplosion, collectableExplosion;
    public ObjectPool complimentTexts, generalEffect, scoreTexts, flashes;
    /// <summary>By <see cref="ElementType"/>: none, honey, ice, syrup, syrup.</summary>
    public readonly List<ObjectPool> elementExplosions = new();
    /// <summary>By <see cref="SpecialBlockType"/>: marshmallow, chocolate, none.</summary>
    public readonly List<ObjectPool> specialBlockExplosions = new();

    private readonly List<ObjectPool> all = new();

    protected override void Awake()
    {
        spawnParticles = Pool("SpawnParticles", BoardTemplates.SpawnParticles(), 12);
        foreach (var color in Enum.GetValues<CandyColor>())
            candyExplosions.Add(Pool(color + "Explosions", BoardTemplates.CandyExplosion(color), 6));
        horizontalStripedExplosion = Pool("HorizontalStripedExplosions", BoardTemplates.StripeBeam(StripeDirection.Horizontal), 4);
        verticalStripedExplosion = Pool("VerticalStripedExplosions", BoardTemplates.StripeBeam(StripeDirection.Vertical), 4);
        wrappedExplosion = Pool("WrappedExplosions", BoardTemplates.Splash("Wrapped", "fx_star", Color.FromHex("#FFE27A"), 18, 6, 0.7f), 2);
        colorBombExplosion = Pool("ColorBombExplosions", BoardTemplates.Splash("ColorBomb", "fx_star", Color.FromHex("#E6B3FF"), 30, 8, 0.9f), 2);
        honeyExplosion = Pool("HoneyExplosions", BoardTemplates.Splash("Honey", "fx_glow", Color.FromHex("#FFC23A"), 8, 3, 0.6f), 4);
        iceExplosion = Pool("IceExplosions", BoardTemplates.Splash("Ice", "fx_shard_blue", Color.FromHex("#DFF6FF"), 12, 5, 0.7f), 4);
        syrupExplosion = Pool("SyrupExplosions", BoardTemplates.Splash("Syrup", "fx_glow", Color.FromHex("#F58AC8"), 8, 3, 0.6f), 4);
        marshmallowExplosion = Pool("MarshmallowExplosions", BoardTemplates.Splash("Marshmallow", "fx_glow", Color.FromHex("#FFF0F6"), 12, 4, 0.7f), 4);
        chocolateExplosion = Pool("ChocolateExplosions", BoardTemplates.Splash("Chocolate", "fx_shard_orange", Color.FromHex("#8A5230"), 12, 4, 0.7f), 4);
        collectableExplosion = Pool("CollectableExplosions", BoardTemplates.Splash("Collectable", "fx_star", Color.FromHex("#FFF3A0"), 14, 5, 0.8f), 2);
        complimentTexts = Pool("ComplimentTexts", BoardTemplates.ComplimentText(), 2);
        scoreTexts = Pool("ScoreTexts", BoardTemplates.ScoreText(), 8);
        flashes = Pool("Flashes", BoardTemplates.Flash(), 4);
        generalEffect = Pool("GeneralEffects", BoardTemplates.Splash("General", "fx_spark", Color.White, 10, 4, 0.5f), 4);

        elementExplosions.AddRange([null, honeyExplosion, iceExplosion, syrupExplosion, syrupExplosion]);
        specialBlockExplosions.AddRange([marshmallowExplosion, chocolateExplosion, null]);
    }

    private ObjectPool Pool(string poolName, Func<Transform, GameObject> template, int size)
    {
        var pool = Scene.CreateObject(poolName, transform).AddComponent<ObjectPool>();
        pool.Configure(template, size);
        all.Add(pool);
        return pool;
    }

    public ObjectPool GetCandyExplosionPool(CandyColor color) => candyExplosions[(int)color];

    public ObjectPool GetStripedCandyExplosionPool(StripeDirection direction) =>
        direction == StripeDirection.Horizontal ? horizontalStripedExplosion : verticalStripedExplosion;

    public ObjectPool GetElementExplosion(ElementType type) => elementExplosions[(int)type];
    public ObjectPool GetSpecialBlockExplosion(SpecialBlockType type) => specialBlockExplosions[(int)type];
    public ObjectPool GetEffect() => generalEffect;

    public void Reset()
    {
        for (int i = 0; i < all.Count; i++) all[i].Reset();
    }
}
