#nullable enable
using System.Globalization;
using System.Text.Json;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Web;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// The application configuration: reads the packaged one, repairs after an application upgrade, restores the
/// installed script and bundle versions, fetches the web configuration and fills the switches and download
/// addresses of <see cref="Constant"/> from it. Whether the web request succeeds or fails, the
/// <see cref="ConfigLoadHandler"/> runs once it has ended.
/// </summary>
public sealed class AppConfigManager : Singleton<AppConfigManager>
{
    public const string WebAppConfigFile = "WebAppConfig.json";

    private AppConfig? appConfig;
    private WebAppConfig? webAppConfig;
    private PreferenceStore? prefs;
    private TextResources? resources;

    public int LocalAppVersion;
    public int webAppVersion;
    public Action? configLoadHandler;

    public AppConfig AppConfig => appConfig ??= new AppConfig();
    public WebAppConfig? WebAppConfig => webAppConfig;

    public Action? ConfigLoadHandler
    {
        get => configLoadHandler;
        set => configLoadHandler = value;
    }

    // ---- Dependencies (the current game's unless a host or test sets them) ----------------------------

    public PreferenceStore Prefs { get => prefs ?? PlayerPrefs.Store; set => prefs = value; }
    public TextResources Resources { get => resources ?? GameResources.Text; set => resources = value; }
    public Func<long> Now { get; set; } = CommonUtils.CurrentTimeMillis;
    /// <summary>Starts a web GET and calls back when it ended; the routine runner's load by default.</summary>
    public Action<string, IEnumeratorManager.AsyncHandler> LoadUrl { get; set; } = (url, call) => CommonUtils.LoadUrl(url, call);
    /// <summary>The repair that an upgrade triggers; the full repair over the persistent data folder by default.</summary>
    public Action? Repair { get; set; }
    public string? PersistentFolder { get; set; }
    /// <summary>Entries of the persistent folder that the repair leaves (see <see cref="GameRepair.Keep"/>).</summary>
    public IReadOnlyCollection<string> KeepOnRepair { get; set; } = [];
    /// <summary>
    /// A configuration server that replaces the packaged <c>ConfigSever</c> (the desktop's own server); download
    /// bases of the web configuration that name the packaged address follow it.
    /// </summary>
    public string? ConfigServerOverride { get; set; }

    /// <summary>Turns the debug build settings on for this run whatever the packaged configuration says.</summary>
    public bool ForceDebug { get; set; }

    /// <summary>No configuration server: every web request fails at once and start-up goes on with the installed versions.</summary>
    public void GoOffline() => LoadUrl = (url, call) => call(WebRequest.Failed(url, "offline: no configuration server"));

    /// <summary>The address of the web configuration asked for last, cache breaker included.</summary>
    public string? LastWebRequest { get; private set; }

    // ---- Start-up ---------------------------------------------------------------------------------

    public void InitConfig()
    {
        Trace("InitConfig", Constant.AppConfigJsonLocalPath);
        var text = Resources.Load(Constant.AppConfigJsonLocalPath);
        if (text == null)
        {
            Log.Error($"{Constant.AppConfigJsonLocalPath}: the packaged configuration is missing; start-up stops here");
            return;
        }
        Constant.LocalAppConfigJson = text;
        try
        {
            appConfig = ConfigJson.Read<AppConfig>(text);
        }
        catch (JsonException ex)
        {
            Log.Error($"{Constant.AppConfigJsonLocalPath}: not a valid configuration ({ex.Message}); start-up stops here");
            return;
        }
        if (string.IsNullOrEmpty(appConfig.Platform))
        {
            Log.Error($"{Constant.AppConfigJsonLocalPath}: Platform is missing; start-up stops here");
            return;
        }
        Constant.AppVersion = appConfig.AppVersion;
        Constant.GameIsDebug = IsDebug;
        if (NeedsRepair())
        {
            RunRepair();
            return;
        }
        Constant.AppConfigJsonWebPath = (ConfigServerOverride ?? appConfig.ConfigSever) + WebAppConfigFile;
        var luaKey = PrefsKeyType.LuaVersion.ToString();
        if (Prefs.HasKey(luaKey)) Constant.LuaVersion = Prefs.GetInt(luaKey);
        else
        {
            Prefs.SetInt(luaKey, appConfig.LuaVersion);
            Constant.LuaVersion = appConfig.LuaVersion;
        }
        var bundleKey = PrefsKeyType.AssetBundleVersion.ToString();
        if (Prefs.HasKey(bundleKey)) Constant.AssetBundleVersion = Prefs.GetString(bundleKey);
        else
        {
            Prefs.SetString(bundleKey, appConfig.AssetBundleVersion ?? "");
            Constant.AssetBundleVersion = appConfig.AssetBundleVersion;
        }
        InitWeb();
    }

    /// <summary>Whether the stored repair version is older than the packaged one; a first start stores the packaged one.</summary>
    private bool NeedsRepair()
    {
        var key = PrefsKeyType.RepairVersion.ToString();
        var packaged = appConfig!.AppVersion ?? "";
        if (!Prefs.HasKey(key))
        {
            Prefs.SetString(key, packaged);
            return false;
        }
        var stored = Prefs.GetString(key);
        try
        {
            return CommonUtils.VersionTOInt(stored) < CommonUtils.VersionTOInt(packaged);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            // A version nobody can compare cannot vouch for the downloaded content: start again from the packaged one.
            Log.Error($"preference {key} = \"{stored}\" or {Constant.AppConfigJsonLocalPath} AppVersion = \"{packaged}\" is not a dotted version; repairing");
            return true;
        }
    }

    private void RunRepair()
    {
        if (Repair != null) Repair();
        else RepairNow();
    }

    /// <summary>The repair over this manager's preferences and persistent folder, which ends in <see cref="InitConfig"/>.</summary>
    public GameRepair Repairer() =>
        new(PersistentFolder ?? Constant.PersistentDataPath, Prefs, InitConfig, FrameworkServices.HasCurrent ? FrameworkServices.Current.Loading : null)
        {
            Keep = KeepOnRepair,
            UnloadUnusedAssets = Update.ResourceManager.UnloadUnusedAssets,
        };

    internal void RepairNow() => Repairer().GameRepairHandler();

    public void InitWeb()
    {
        LastWebRequest = Constant.AppConfigJsonWebPath + "?d=" + Now().ToString(CultureInfo.InvariantCulture);
        GameLog.Log("InitWeb " + LastWebRequest, nameof(AppConfigManager));
        Trace("InitWeb", LastWebRequest);
        LoadUrl(LastWebRequest, IniWebHandler);
    }

    public void IniWebHandler(WebRequest? request)
    {
        try
        {
            var received = Accept(request);
            if (received != null) Apply(received.Value.text, received.Value.config);
            Trace("IniWebHandler", received != null ? "web configuration applied" : "request failed; packaged versions");
        }
        finally
        {
            configLoadHandler?.Invoke();
        }
    }

    /// <summary>The web configuration of a finished request, or null (logged) when the request failed or did not bring one.</summary>
    private (string text, WebAppConfig config)? Accept(WebRequest? request)
    {
        var url = request?.url ?? LastWebRequest ?? WebAppConfigFile;
        string? problem = null;
        WebAppConfig? config = null;
        var text = request is { isDone: true, bytes.Length: > 0 } ? request.text : null;
        if (request == null || !request.isDone) problem = "the request did not finish";
        else if (request.error != null) problem = request.error;
        else if (text == null) problem = "the answer was empty";
        else
        {
            try
            {
                config = ConfigJson.Read<WebAppConfig>(text);
                if (string.IsNullOrEmpty(config.AppVersion)) problem = "AppVersion is missing";
                else CommonUtils.VersionTOInt(config.AppVersion);
            }
            catch (JsonException ex) { problem = "not valid JSON: " + ex.Message; }
            catch (FormatException) { problem = $"AppVersion \"{config!.AppVersion}\" is not a dotted version"; }
            catch (OverflowException) { problem = $"AppVersion \"{config!.AppVersion}\" is too large"; }
        }
        if (problem == null) return (text!, config!);
        Log.Warning($"{url}: {problem}; start-up goes on with the installed versions");
        return null;
    }

    private void Apply(string text, WebAppConfig web)
    {
        var local = AppConfig;
        // Download bases that name the packaged server mean the server that replaces it.
        web.ConfigSever = Rebase(web.ConfigSever);
        web.CdnConfigSever = Rebase(web.CdnConfigSever);
        Constant.WebJson = text;
        webAppConfig = web;
        webAppVersion = CommonUtils.VersionTOInt(web.AppVersion!);
        LocalAppVersion = CommonUtils.VersionTOInt(local.AppVersion ?? "");
        Constant.IsArraignment = local.AppVersion == web.ReviewAppVersion;
        Constant.ReleaseUdid = web.ReleaseUdid ?? new List<string>();
        Constant.WebAppConfigJson = ConfigJson.Write(web);
        Constant.OpenErrorReporting = web.ErrorReporting?.OpenErrorReporting ?? false;
        Constant.ReportingServer = web.ErrorReporting?.ReportingServer;
        Constant.SourceDcitionary = web.SourceDcitionary ?? new List<string>();
        Constant.SourceNamesDcitionary = web.SourceNamesDcitionary ?? new List<string>();
        Constant.WebLuaVersion = web.LuaVersion;
        var downloads = IsDebug ? web.ConfigSever : web.CdnConfigSever;
        var luaZip = IsDebug
            ? web.ConfigSever + "LuaScripts/LuaScripts.zip"
            : web.CdnConfigSever + string.Format(CultureInfo.InvariantCulture, "LuaScripts/{0}/", Constant.WebLuaVersion) + "LuaScripts.zip";
        Constant.AssetBundleZipUrl = downloads + "AssetBundle/";
        Constant.LuaWebZipUrl = luaZip + "?d=" + Now().ToString(CultureInfo.InvariantCulture);
    }

    private bool IsDebug => AppConfig.IsDebug || ForceDebug;

    private string? Rebase(string? url) =>
        ConfigServerOverride != null && url != null && url == AppConfig.ConfigSever ? ConfigServerOverride : url;

    private static void Trace(string step, string detail)
    {
        if (FrameworkServices.HasCurrent) FrameworkServices.Current.TraceStep(step, detail);
    }

    // ---- Versions -----------------------------------------------------------------------------------

    /// <summary>The newest script version becomes the installed one.</summary>
    public void UpdateLuaVersion() => UpdateLuaVersion(Constant.WebLuaVersion);

    public void UpdateLuaVersion(int version)
    {
        Constant.LuaVersion = version;
        Prefs.SetInt(PrefsKeyType.LuaVersion.ToString(), version);
    }

    public void UpdateAssetBundleVersion(string version)
    {
        Prefs.SetString(PrefsKeyType.AssetBundleVersion.ToString(), version);
        Constant.AssetBundleVersion = version;
    }

    /// <summary>Whether this device is one of the web configuration's release devices (then <see cref="Constant.IsRelease"/> is set).</summary>
    public static bool JudgeUdid() => JudgeUdid(CommonUtils.GetDeviceInfoData().DeviceUDID);

    public static bool JudgeUdid(string? udid)
    {
        if (udid == null || Constant.ReleaseUdid is not { Count: > 0 } list || !list.Contains(udid)) return false;
        Constant.IsRelease = true;
        return true;
    }
}
