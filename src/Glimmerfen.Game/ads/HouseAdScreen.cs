#nullable enable
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Ads;

/// <summary>
/// The show surface of the house network: the ad shown now, the banner and the native card. The host draws it
/// above everything and gives it the input while an ad shows; the frame runs its countdown on the game clock.
/// </summary>
public sealed class HouseAdScreen : SceneSingleton<HouseAdScreen>
{
    public HouseAdShow? Showing { get; private set; }

    public bool BannerShown { get; internal set; }

    /// <summary>The banner's promotion.</summary>
    public HousePromotion? Banner { get; internal set; }

    /// <summary>Where the native card shows, in screen pixels; null when none does.</summary>
    public NativePlacement? Native { get; internal set; }

    /// <summary>Splashes shown so far.</summary>
    public int SplashCount { get; private set; }

    /// <summary>The splash of placement <paramref name="placementId"/>, over anything shown.</summary>
    public void ShowSplash(string placementId)
    {
        SplashCount++;
        var promotion = HouseAdSettings.DefaultPromotions[(SplashCount - 1) % HouseAdSettings.DefaultPromotions.Count];
        Show(new HouseAdShow(HouseAdKind.Splash, placementId, "Splash", promotion, new HouseAdSettings(), null, _ => { }));
    }

    internal void Show(HouseAdShow show)
    {
        // A second ad never stacks over one still running: the earlier one is closed as the player would.
        Showing?.Close();
        Showing = show;
        show.Closing += closed =>
        {
            if (Showing == closed) Showing = null;
        };
        show.Started();
    }

    protected override void Update() => Showing?.Advance(Time.deltaTime);
}
