/*
 * Creates the effect pools of one board and finds the right one for a colour, stripe direction,
 * overlay or blocker. Awake makes the pools from the specs in Shared and then fills the lookup
 * lists, which the Get methods index by enum value. The pools belong to this instance, while the
 * specs are static and reused by later boards. Callers take an object from the pool they receive;
 * the particle bursts, texts and flashes return by themselves, but the striped beams must be
 * returned by their user.
 */
using Glimmerfen.Engine;
using Glimmerfen.Game.Common;
using Color = Glimmerfen.Engine.Color;

namespace Glimmerfen.Game.Board;

/// <summary>The board's pools of effects, with lookups by kind.</summary>
public sealed class FxPool : PoolSet
{
    /// <summary>
    /// The pool fields are null until Awake has run.
    /// </summary>
    public ObjectPool spawnParticles;
    /// <summary>
    /// Indexed by the numeric value of CandyColor, so the order of adding matters.
    /// </summary>
    public readonly List<ObjectPool> candyExplosions = new();
    public ObjectPool horizontalStripedExplosion, verticalStripedExplosion, wrappedExplosion, colorBombExplosion;
    public ObjectPool honeyExplosion, iceExplosion, syrupExplosion, marshmallowExplosion, chocolateExplosion, collectableExplosion;
    /// <summary>
    /// These lie outside the enum lookups: GetEffect hands out generalEffect, and the other three
    /// are reached through their fields.
    /// </summary>
    public ObjectPool complimentTexts, generalEffect, scoreTexts, flashes;
    /// <summary>By <see cref="ElementType"/>: none, honey, ice, syrup, syrup.</summary>
    public readonly List<ObjectPool> elementExplosions = new();
    /// <summary>By <see cref="SpecialBlockType"/>: marshmallow, chocolate, none.</summary>
    public readonly List<ObjectPool> specialBlockExplosions = new();

    protected override void Awake()
    {
        spawnParticles = Pool(Shared.SpawnParticles, 12);
        // Keeps the order of the specs, which GetCandyExplosionPool relies on.
        foreach (var spec in Shared.CandyExplosions) candyExplosions.Add(Pool(spec, 6));
        horizontalStripedExplosion = Pool(Shared.HorizontalStripedExplosions, 4);
        verticalStripedExplosion = Pool(Shared.VerticalStripedExplosions, 4);
        wrappedExplosion = Pool(Shared.WrappedExplosions, 2);
        colorBombExplosion = Pool(Shared.ColorBombExplosions, 2);
        honeyExplosion = Pool(Shared.HoneyExplosions, 4);
        iceExplosion = Pool(Shared.IceExplosions, 4);
        syrupExplosion = Pool(Shared.SyrupExplosions, 4);
        marshmallowExplosion = Pool(Shared.MarshmallowExplosions, 4);
        chocolateExplosion = Pool(Shared.ChocolateExplosions, 4);
        collectableExplosion = Pool(Shared.CollectableExplosions, 2);
        complimentTexts = Pool(Shared.ComplimentTexts, 2);
        scoreTexts = Pool(Shared.ScoreTexts, 8);
        flashes = Pool(Shared.Flashes, 4);
        generalEffect = Pool(Shared.GeneralEffects, 4);

        // Must come after the assignments above: the list copies the references as they are now,
        // and a pool created later would leave a null here. Values 3 and 4 share one syrup pool.
        elementExplosions.AddRange([null, honeyExplosion, iceExplosion, syrupExplosion, syrupExplosion]);
        // A new block type needs an entry at its own index, or the lookup for it throws.
        specialBlockExplosions.AddRange([marshmallowExplosion, chocolateExplosion, null]);
    }

    /// <summary>The pools' names and templates: the same for every board, so made once and shared by all games.</summary>
    private static class Shared
    {
        /// <summary>
        /// The delegates hold nothing of a particular board, since the parent arrives as an
        /// argument. That is what lets boards share them.
        /// </summary>
        public static readonly PoolSpec SpawnParticles = new("SpawnParticles", BoardTemplates.SpawnParticles());
        /// <summary>
        /// Enum.GetValues returns the values in ascending order, so position and value agree as
        /// long as CandyColor counts up from 0 without gaps.
        /// </summary>
        public static readonly PoolSpec[] CandyExplosions = Array.ConvertAll(Enum.GetValues<CandyColor>(), c => new PoolSpec(c + "Explosions", BoardTemplates.CandyExplosion(c)));
        public static readonly PoolSpec HorizontalStripedExplosions = new("HorizontalStripedExplosions", BoardTemplates.StripeBeam(StripeDirection.Horizontal));
        public static readonly PoolSpec VerticalStripedExplosions = new("VerticalStripedExplosions", BoardTemplates.StripeBeam(StripeDirection.Vertical));
        /// <summary>
        /// After name, sprite and tint come the particle count, the top speed and the longest
        /// particle life: here 18 particles, up to speed 6, for up to 0.7 seconds.
        /// </summary>
        public static readonly PoolSpec WrappedExplosions = new("WrappedExplosions", BoardTemplates.Splash("Wrapped", "fx_star", Color.FromHex("#FFE27A"), 18, 6, 0.7f));
        public static readonly PoolSpec ColorBombExplosions = new("ColorBombExplosions", BoardTemplates.Splash("ColorBomb", "fx_star", Color.FromHex("#E6B3FF"), 30, 8, 0.9f));
        public static readonly PoolSpec HoneyExplosions = new("HoneyExplosions", BoardTemplates.Splash("Honey", "fx_glow", Color.FromHex("#FFC23A"), 8, 3, 0.6f));
        /// <summary>
        /// Uses the shard sprite of the blue candy with a pale tint, so replacing that sprite
        /// changes both effects.
        /// </summary>
        public static readonly PoolSpec IceExplosions = new("IceExplosions", BoardTemplates.Splash("Ice", "fx_shard_blue", Color.FromHex("#DFF6FF"), 12, 5, 0.7f));
        public static readonly PoolSpec SyrupExplosions = new("SyrupExplosions", BoardTemplates.Splash("Syrup", "fx_glow", Color.FromHex("#F58AC8"), 8, 3, 0.6f));
        public static readonly PoolSpec MarshmallowExplosions = new("MarshmallowExplosions", BoardTemplates.Splash("Marshmallow", "fx_glow", Color.FromHex("#FFF0F6"), 12, 4, 0.7f));
        public static readonly PoolSpec ChocolateExplosions = new("ChocolateExplosions", BoardTemplates.Splash("Chocolate", "fx_shard_orange", Color.FromHex("#8A5230"), 12, 4, 0.7f));
        public static readonly PoolSpec CollectableExplosions = new("CollectableExplosions", BoardTemplates.Splash("Collectable", "fx_star", Color.FromHex("#FFF3A0"), 14, 5, 0.8f));
        public static readonly PoolSpec ComplimentTexts = new("ComplimentTexts", BoardTemplates.ComplimentText());
        public static readonly PoolSpec ScoreTexts = new("ScoreTexts", BoardTemplates.ScoreText());
        public static readonly PoolSpec Flashes = new("Flashes", BoardTemplates.Flash());
        public static readonly PoolSpec GeneralEffects = new("GeneralEffects", BoardTemplates.Splash("General", "fx_spark", Color.White, 10, 4, 0.5f));
    }

    /// <summary>
    /// A value beyond the list throws instead of returning null.
    /// </summary>
    public ObjectPool GetCandyExplosionPool(CandyColor color) => candyExplosions[(int)color];

    /// <summary>
    /// A direction other than Horizontal gets the vertical pool, the same split that
    /// BoardTemplates.Striped makes for sprites.
    /// </summary>
    public ObjectPool GetStripedCandyExplosionPool(StripeDirection direction) =>
        direction == StripeDirection.Horizontal ? horizontalStripedExplosion : verticalStripedExplosion;

    /// <summary>
    /// Null for value 0, which has no effect, so callers must check before taking an object.
    /// </summary>
    public ObjectPool GetElementExplosion(ElementType type) => elementExplosions[(int)type];
    /// <summary>
    /// Null for value 2, so here too the result needs a check.
    /// </summary>
    public ObjectPool GetSpecialBlockExplosion(SpecialBlockType type) => specialBlockExplosions[(int)type];
    public ObjectPool GetEffect() => generalEffect;
}
