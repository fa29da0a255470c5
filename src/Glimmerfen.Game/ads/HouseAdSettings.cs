#nullable enable
using Glimmerfen.Game.Config;
using Newtonsoft.Json;

namespace Glimmerfen.Game.Ads;

/// <summary>
/// What the house network serves, read from its entry's <c>extraInfo</c> (a JSON object): the promotions it
/// shows, the share of requests it fills, how long a load takes and how long its creatives run. An operator sets
/// the fill to 0 to make ads unavailable, or the latency high to make preloading matter.
/// </summary>
public sealed class HouseAdSettings
{
    public double fillRate = 1;
    public int loadLatencyMs = 300;
    /// <summary>Seconds a rewarded video runs before it counts as watched.</summary>
    public float videoSeconds = 5;
    /// <summary>Seconds before an interstitial (or the skip of a video) can be closed.</summary>
    public float closeDelaySeconds = 2;
    public List<HousePromotion> promotions = [];

    public static readonly IReadOnlyList<HousePromotion> DefaultPromotions =
    [
        new() { title = "糖果森林", level = 12 },
        new() { title = "蜂蜜山谷", level = 27 },
        new() { title = "冰雪城堡", level = 45 },
    ];

    public IReadOnlyList<HousePromotion> Inventory => promotions.Count > 0 ? promotions : DefaultPromotions;

    /// <summary>The settings of <paramref name="config"/>; its defaults when it carries none. Bad text is reported and the defaults used.</summary>
    public static HouseAdSettings From(AdConfig? config)
    {
        string text = config?.extraInfo ?? "";
        if (string.IsNullOrWhiteSpace(text)) return new HouseAdSettings();
        try
        {
            var settings = JsonConvert.DeserializeObject<HouseAdSettings>(text) ?? new HouseAdSettings();
            settings.fillRate = Math.Clamp(settings.fillRate, 0, 1);
            settings.loadLatencyMs = Math.Max(0, settings.loadLatencyMs);
            settings.videoSeconds = Math.Max(0.1f, settings.videoSeconds);
            settings.closeDelaySeconds = Math.Max(0, settings.closeDelaySeconds);
            return settings;
        }
        catch (JsonException ex)
        {
            Engine.Log.Error($"adConfigs[adID={config?.adID}].extraInfo: not a house ad setting ({ex.Message}); the defaults serve");
            return new HouseAdSettings();
        }
    }
}

/// <summary>One promotion: another level of the game playing itself under its title.</summary>
public sealed class HousePromotion
{
    public string title = "";
    public int level = 1;
}
