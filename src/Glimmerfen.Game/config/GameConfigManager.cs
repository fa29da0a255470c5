#nullable enable
using System.Globalization;
using Glimmerfen.Engine;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Progress;

namespace Glimmerfen.Game.Config;

/// <summary>
/// The game's owner of the game configuration: started from the home scene, it loads the configuration of the
/// player's variant and hands it on to the game server client, the ads, the update check, the game manager's
/// limits, the gameplay switches and prices, the loading screen and the splash settings, in that order. It lives on
/// the resident scene, so the load goes on while the player moves from the home scene to the map.
/// </summary>
public sealed class GameConfigManager : SceneSingleton<GameConfigManager>
{
    public const string CommonSceneName = "CommonScene";
    public const float CommonFadeSeconds = 0.1f;
    private const string LogClass = nameof(GameConfigManager);

    public bool gameConfigManagerLoadDone;

    /// <summary>The services that hear about the configuration: the game server client, the re-entry ads, the ad manager, the update check, the splash, the loading screen and the log viewer now, the rest as their parts come.</summary>
    public GameConfigHooks hooks = new()
    {
        initTransport = () => Net.NetworkManager.Instance.Init(),
        initServers = groups => Net.CandyNetWorkManager.Instance?.Init(groups),
        initTrackers = settings => Analytics.DataTrackingManager.Instance.Init(settings),
        hideLoading = () => AsyncLoad.Instance?.Hide(),
        showLogViewer = on => DebugAids.LogViewer(FrameworkServices.Current)?.SetActive(on),
        setForegroundListener = () => Ads.ReenterAd.Instance?.Init(),
        initAd = (adConfigs, config) => Ads.AdManager.Instance?.InitAd(adConfigs, config),
        checkSplash = () => Ads.SplashPlugin.Instance.CheckSplash(),
        startUpdateCheck = url =>
        {
            // Not a store build; a relative address is one on the configuration server of the run.
            Device.AppUpdatePlugin.Instance.Init(false);
            Device.AppUpdatePlugin.Instance.Check(ConfigAddress.Resolve(url));
        },
        storeSplashSettings = config => Ads.SplashPlugin.Instance.OnConfigLoad(config),
    };

    /// <summary>The HTTP GET of the configuration; the run's web loads unless a test puts another here.</summary>
    public IConfigFetch fetch = new WebConfigFetch();

    /// <summary>The loader of this run, made by the first <see cref="Init"/>; null before.</summary>
    public ConfigManager<CandyConfig>? Loader { get; private set; }

    /// <summary>The variant handed on last; null until one is.</summary>
    public CandyConfig? Applied { get; private set; }

    /// <summary>The server groups of the variant, addresses made absolute.</summary>
    public IReadOnlyList<IReadOnlyList<string>> ServerGroups { get; private set; } = [];

    /// <summary>
    /// Starts the configuration load; nothing once a load has reported success or failure, or while the one started
    /// is still trying (a second load would hand the variant on twice).
    /// </summary>
    public void Init()
    {
        if (gameConfigManagerLoadDone || Loader != null) return;
        hooks.initTransport?.Invoke();
        hooks.setForegroundListener?.Invoke();
        var settings = AppConfig.Instance;
        var localized = settings.GetLocalizedConfig();
        hooks.initTrackers?.Invoke(settings);
        if (localized == null) Log.Error($"{AppConfig.ResourcePath}: localizedConfigs has no entry; only the packaged game configuration can be used");
        Loader = new ConfigManager<CandyConfig>(fetch, () => GameContext.Current.Text.Load(ConfigManager<CandyConfig>.PackagedConfigPath), () => GameRandom.Cosmetic.Range(0, 100));
        Loader.Init(this, ConfigAddress.Resolve(localized?.configURL), OnConfigLoaded, OnConfigLoadedFaild, null);
        hooks.checkSplash?.Invoke();
    }

    public void OnConfigLoaded(CandyConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Applied = config;
        ServerGroups = (config.serverURL ?? [])
            .Select(group => (IReadOnlyList<string>)(group?.urls ?? []).Select(ConfigAddress.Resolve).Where(url => url.Length > 0).ToList())
            .ToList();
        hooks.initServers?.Invoke(ServerGroups);
        hooks.initAd?.Invoke(config.adConfigs ?? [], config);
        if (config.updateOn && !string.IsNullOrEmpty(config.updateUrl))
            hooks.startUpdateCheck?.Invoke(string.Format(CultureInfo.InvariantCulture, config.updateUrl, GameUtils.CurrentTimeMillis()));
        var manager = PuzzleMatchManager.Instance;
        manager.playerCanSeeLevel = config.maxCanSeeLevel;
        manager.everyLevelADLimit = config.everyLevelADLimit;
        ApplySwitches(config);
        hooks.showLogViewer?.Invoke(config.IsDebug);
        LoadingHandler(GameplayConstants.OpenCommon);
        gameConfigManagerLoadDone = true;
        hooks.storeSplashSettings?.Invoke(config);
    }

    /// <summary>The gameplay switches of a variant (a reward timing of 0 means its default) and its prices.</summary>
    public static void ApplySwitches(CandyConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        GameplayConstants.IsDebug = config.IsDebug;
        GameplayConstants.OpenPassReward = config.OpenPassReward;
        GameplayConstants.cpLevelInterval = config.cpLevelInterval;
        GameplayConstants.OpenMoneySystem = config.OpenMoneySystem;
        GameplayConstants.RewardTimeInterval = config.RewardTimeInterval == 0 ? GameplayConstants.DefaultRewardTimeInterval : config.RewardTimeInterval;
        GameplayConstants.RewardFailTimeInterval = config.RewardFailTimeInterval == 0 ? GameplayConstants.DefaultRewardFailTimeInterval : config.RewardFailTimeInterval;
        foreach (var (name, price) in config.gameParameters ?? [])
            Constant.AddGameParameters(name, price);
    }

    public void OnConfigLoadedFaild() => gameConfigManagerLoadDone = true;

    /// <summary>
    /// To the script-driven scene when it is on and nothing was reported yet; else the loading screen goes. Only from
    /// the home scene: a window opened straight into the map or a level (a designer's run) stays where it was asked.
    /// </summary>
    public void LoadingHandler(bool state)
    {
        var from = LevelFlow.SceneRouter.Current?.SceneName;
        if (state && !gameConfigManagerLoadDone && (from == null || from == LevelFlow.SceneRouter.HomeSceneName))
        {
            GameLog.Log("自动跳转大厅", LogClass);
            Transition.OpenScene(CommonSceneName, CommonFadeSeconds, Color.Black.WithAlpha(0f));
        }
        else hooks.hideLoading?.Invoke();
    }
}
