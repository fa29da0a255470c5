#nullable enable
namespace Glimmerfen.Game.Config;

// The records of the game configuration document. Keys are the field names exactly; an absent key keeps the
// field's default, unknown keys are ignored.

/// <summary>How other parts read a variant.</summary>
public interface IGameConfig
{
    string getUserLabel();
    int getLabelRatio();
    int getAdLoadInterval();
    bool shouldPreloadAdBeforeShow();
    bool shouldPreloadAdAfterClose();
    bool shouldPreLoadBeforeCheck();
}

/// <summary>The label and ad-loading fields every variant has.</summary>
public class DefaultGameConfig : IGameConfig
{
    public string userLabel = "UserA";
    /// <summary>Percent of newly labelled players that get this variant.</summary>
    public int labelRatio = 100;
    /// <summary>Seconds between ad preloads; 0 or less preloads once.</summary>
    public int adLoadInterval = 30;
    public bool preloadAdBeforeShow;
    public bool preloadAdAfterClose;
    public bool preloadBeforeCheck;

    public string getUserLabel() => userLabel;
    public int getLabelRatio() => labelRatio;
    public int getAdLoadInterval() => adLoadInterval;
    public bool shouldPreloadAdBeforeShow() => preloadAdBeforeShow;
    public bool shouldPreloadAdAfterClose() => preloadAdAfterClose;
    public bool shouldPreLoadBeforeCheck() => preloadBeforeCheck;
}

/// <summary>One variant of the game's settings: ads, update check, splash, limits, server groups and the money switches.</summary>
public sealed class CandyConfig : DefaultGameConfig
{
    /// <summary>The splash placement used when the configuration names none (a setting of the build).</summary>
    public const string DefaultSplashAdID = "b5f3a9c21d7e04";

    public List<AdConfig>? adConfigs;
    public bool updateOn;
    /// <summary>Update check address; {0} receives the time in milliseconds.</summary>
    public string? updateUrl;
    public bool enableReenterAd = true;
    public int maxCanSeeLevel = 120;
    public int everyLevelADLimit = 5;
    public bool enableSplash = true;
    public string splashAdID = DefaultSplashAdID;
    public bool OpenPassReward;
    public int cpLevelInterval = 2;
    public bool IsDebug;
    public List<ServerGroup>? serverURL;
    public bool OpenMoneySystem;
    public int RewardTimeInterval = 50;
    public int RewardFailTimeInterval = 10;
    /// <summary>Prices by name ("Lollipop", "extraMovesCost", …) for the parameter table the scripts fill too; the map applies them.</summary>
    public Dictionary<string, int>? gameParameters;
}

/// <summary>The base addresses of one group of game servers.</summary>
public sealed class ServerGroup
{
    public List<string>? urls;
}

/// <summary>One ad adapter: its kind, what it serves and its placements.</summary>
public sealed class AdConfig
{
    public string? adID;
    public bool enableInterstitial;
    public bool enableReward;
    public bool enableBanner;
    public bool enableNative;
    public string appID = "";
    public string rewardID = "";
    public string interstitialID = "";
    public string bannerID = "";
    public string nativeID = "";
    public string appKey = "";
    public string testDevices = "";
    public string extraInfo = "";
    public bool debug;
    public int loadTimeout;

    public string[] getInterstitialIDs() => interstitialID.Split(',');
    public string[] getRewardIDs() => rewardID.Split(',');
    public bool checkLoadTimeout() => loadTimeout > 0;
}

/// <summary>The document: the label variants in order and the switches of the outside configuration source.</summary>
public sealed class GameConfigGroup<T> where T : DefaultGameConfig
{
    public List<T>? configs;
    public bool enableConfigLoader;
    public float configLoaderTimeout = 3f;

    /// <summary>
    /// The first variant labelled exactly <paramref name="label"/>; else the variant whose share of the ratios
    /// holds a draw of 0 to 99 (<paramref name="drawPercent"/>); the first variant when the ratios add up to less than the draw.
    /// </summary>
    public T GetConfigByLabel(string label, Func<int> drawPercent)
    {
        ArgumentNullException.ThrowIfNull(drawPercent);
        if (configs is not { Count: > 0 } variants) throw new ConfigException("configs: the configuration holds no variant");
        foreach (var variant in variants)
            if (string.Equals(variant.userLabel, label, StringComparison.Ordinal)) return variant;
        int r = drawPercent();
        long sum = 0;
        foreach (var variant in variants)
        {
            sum += variant.labelRatio;
            if (r < sum) return variant;
        }
        return variants[0];
    }
}

/// <summary>An outside configuration source the loader may ask after parsing; the game passes none.</summary>
#pragma warning disable CA1715 // the name the configuration loader's contract gives it
public interface ThirdPartyConfigLoader
#pragma warning restore CA1715
{
    /// <summary>The document text it obtained.</summary>
    string? getConfig();

    /// <summary>A step-wise routine given the text fetched so far and the time limit in seconds.</summary>
    System.Collections.IEnumerator loadConfig(string defaultConfig, float timeout);
}
