#nullable enable
using System.Collections;
using System.Globalization;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Routines;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Config;

/// <summary>
/// Loads the game configuration for variant type <typeparamref name="T"/>: fetches the remote document (falling back
/// to the packaged copy), parses it, and chooses the player's variant by the stored label or, for a new or
/// vanished label, by a draw over the variants' ratios; the label is stored, so the player keeps the variant on
/// later runs. Until something is obtained it retries every 5 seconds. A document that cannot be used (not JSON,
/// a wrong type, no variant, too large) runs the failure listeners with one log line naming the field; a bad
/// remote one is then replaced by the packaged copy.
/// </summary>
public sealed class ConfigManager<T> where T : DefaultGameConfig, new()
{
    public const string PackagedConfigPath = "Configs/GameConfig/GameConfig";
    public const string UserLabelKey = GameUtils.UserLabelKey;
    public const float RetrySeconds = 5f;
    public const float RemoteRetrySeconds = 1f;

    private const string LogClass = "ConfigManager";

    public T? config;
    public GameConfigGroup<T>? _configGroup;
    public string remoteURL = "";
    public bool configLoaded;
    public bool remoteLoaded;
    public ThirdPartyConfigLoader? _configLoader;
    public Component? host;

    // Field-like events add and remove their handlers with a compare-and-swap loop, lock-free as the listeners need.
    public event Action<T>? OnConfigLoadedEvent;
    public event Action? onConfigFailedEvent;
    public event Action<T>? onRemoteConfigLoadedEvent;

    /// <param name="fetch">The HTTP GET of the configuration address.</param>
    /// <param name="packagedText">Reads the packaged copy; null when it is missing.</param>
    /// <param name="drawPercent">Draws 0 to 99 for a player without a label in the configuration.</param>
    public ConfigManager(IConfigFetch fetch, Func<string?> packagedText, Func<int> drawPercent)
    {
        Fetch = fetch ?? throw new ArgumentNullException(nameof(fetch));
        PackagedText = packagedText ?? throw new ArgumentNullException(nameof(packagedText));
        DrawPercent = drawPercent ?? throw new ArgumentNullException(nameof(drawPercent));
    }

    private IConfigFetch Fetch { get; }
    private Func<string?> PackagedText { get; }
    private Func<int> DrawPercent { get; }

    /// <summary>Where the chosen variant came from: "remote", "packaged", or "" before one is chosen.</summary>
    public string Source { get; private set; } = "";

    /// <summary>The load routine has ended (a variant chosen, or a document refused).</summary>
    public bool Finished { get; private set; }

    public void Init(Component host, string remoteURL, Action<T> onConfigLoaded, Action? onConfigFailed, ThirdPartyConfigLoader? thirdPartyConfigLoader) =>
        Init(host, remoteURL, onConfigLoaded, onConfigFailed, thirdPartyConfigLoader, null);

    public void Init(Component host, string remoteURL, Action<T> onConfigLoaded, Action? onConfigFailed, ThirdPartyConfigLoader? thirdPartyConfigLoader, Action<T>? onRemoteConfigLoaded)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.remoteURL = remoteURL ?? "";
        _configLoader = thirdPartyConfigLoader;
        this.host = host;
        OnConfigLoadedEvent += onConfigLoaded;
        if (onConfigFailed != null) onConfigFailedEvent += onConfigFailed;
        if (onRemoteConfigLoaded != null) onRemoteConfigLoadedEvent += onRemoteConfigLoaded;
        host.StartRoutine(StartLoad());
    }

    /// <summary>The chosen variant; before one is chosen, a new variant with every default.</summary>
    public T GetConfig() => config ?? new T();

    /// <summary>The configuration address: {0} the app version, {1} the time in milliseconds (a cache breaker).</summary>
    public string ConfigUrl() =>
        string.Format(CultureInfo.InvariantCulture, remoteURL, Constant.AppVersion ?? AppConfig.Instance.version ?? "", GameUtils.CurrentTimeMillis());

    private IEnumerator StartLoad()
    {
        GameLog.Log("Start Load Config!", LogClass);
        while (!configLoaded)
        {
            yield return loadConfig(true);
            if (Finished) yield break;
            if (!configLoaded) yield return new WaitForSecondsRealtime(RetrySeconds);
        }
        GameLog.Log("Config Loaded!", LogClass);
        if (config != null) Tell(OnConfigLoadedEvent, config, "ready");
        Finished = true;
        if (onRemoteConfigLoadedEvent == null) yield break;
        if (!remoteLoaded)
        {
            GameLog.Log("Start Load Remote Config!", LogClass);
            while (!remoteLoaded)
            {
                yield return loadConfig(false);
                if (!remoteLoaded) yield return new WaitForSecondsRealtime(RemoteRetrySeconds);
            }
            GameLog.Log("Remote Config Loaded!", LogClass);
        }
        if (config != null) Tell(onRemoteConfigLoadedEvent, config, "remote");
    }

    /// <summary>One attempt: the remote document, else (with <paramref name="readLocal"/>) the packaged copy; then the parse.</summary>
    private IEnumerator loadConfig(bool readLocal)
    {
        GameLog.Log("Load Config. ReadLocal=" + (readLocal ? "True" : "False"), LogClass);
        var text = "";
        var url = ConfigUrl();
        GameLog.Log("config url:" + url, LogClass);
        var answer = new ConfigAnswer();
        yield return Fetch.Fetch(url, answer);
        bool remote = answer.error == null && !string.IsNullOrEmpty(answer.text);
        if (remote)
        {
            configLoaded = remoteLoaded = true;
            text = answer.text!;
        }
        else
        {
            GameLog.Log("error:" + answer.error, LogClass);
            GameLog.Log("text:" + answer.text, LogClass);
            Log.Warning($"game configuration{(url.Length == 0 ? "" : " " + url)}: {answer.error ?? "the answer is empty"}, readLocal:{readLocal}");
            if (readLocal) text = ReadPackaged(answer.error ?? "the answer is empty");
            yield return null;
        }
        if (text.Length == 0) yield break;
        if (TryParse(text, remote ? url : PackagedConfigPath)) yield return AfterParse(text, remote);
        else if (remote && PackagedText() is { Length: > 0 } packaged && TryParse(packaged, PackagedConfigPath))
        {
            // A served document that cannot be used leaves the packaged copy in force.
            Log.Warning("game configuration: the packaged copy is used instead");
            yield return AfterParse(packaged, false);
        }
        else Finished = true;
    }

    private string ReadPackaged(string fetchError)
    {
        var packaged = PackagedText() ?? "";
        if (packaged.Length > 0)
        {
            configLoaded = true;
            GameLog.Log("use local gameconfig!", LogClass);
        }
        else
        {
            Log.Error($"load config fail! {fetchError}; the packaged copy {PackagedConfigPath} is missing too");
            configLoaded = false;
            Tell(onConfigFailedEvent);
        }
        return packaged;
    }

    /// <summary>Reads the group; a document that cannot be used runs the failure listeners and leaves the last group.</summary>
    private bool TryParse(string text, string source)
    {
        try
        {
            _configGroup = ConfigText.ReadGroup<T>(text, source);
            return true;
        }
        catch (ConfigException ex)
        {
            Log.Error("game configuration " + ex.Message);
            Tell(onConfigFailedEvent);
            return false;
        }
    }

    /// <summary>The outside source's say, then the choice of the variant for the stored label.</summary>
    private IEnumerator AfterParse(string text, bool remote)
    {
        if (_configLoader != null && _configGroup!.enableConfigLoader)
        {
            GameLog.Log("Start load config from thirdparty config loader!", LogClass);
            yield return _configLoader.loadConfig(text, _configGroup.configLoaderTimeout);
            var outside = _configLoader.getConfig();
            GameLog.Log("Config load from thirdparty config loader:" + outside, LogClass);
            try
            {
                _configGroup = ConfigText.ReadGroup<T>(outside ?? "", "outside configuration");
            }
            catch (ConfigException ex)
            {
                Log.Error(ex.Message + "; the fetched configuration stays");
            }
        }
        var stored = GameUtils.GetUserLabel();
        GameLog.Log("UserLabel:" + stored, LogClass);
        config = _configGroup!.GetConfigByLabel(stored, DrawPercent);
        Source = remote ? "remote" : "packaged";
        PlayerPrefs.SetString(UserLabelKey, config.userLabel ?? "");
        GameLog.Log("UserLabel:" + config.userLabel, LogClass);
        yield return null;
    }

    private static void Tell(Action? listeners)
    {
        if (listeners == null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try { ((Action)listener)(); }
            catch (Exception ex) { Log.Error($"a configuration failure listener threw {ex.GetType().Name}: {ex.Message}"); }
        }
    }

    private static void Tell(Action<T>? listeners, T variant, string kind)
    {
        if (listeners == null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try { ((Action<T>)listener)(variant); }
            catch (Exception ex) { Log.Error($"a configuration {kind} listener threw {ex.GetType().Name}: {ex.Message}"); }
        }
    }
}
