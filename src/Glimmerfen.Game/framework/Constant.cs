namespace Glimmerfen.Game.Framework;

/// <summary>
/// Paths, file names and switches of the hot-update and script framework. The path members are
/// computed once, in declaration order, from the cached persistent root P and packaged root S, and shared by
/// every game of the process; the switches belong to the current game (<see cref="GameContext.Constants"/>) and
/// are filled at start from the packaged and web configuration and by the scripts. Only
/// <see cref="GameIsDebug"/>, which gates the process-wide log, is the process's.
/// </summary>
public static class Constant
{
    private static ConstantValues Of(string member) => GameContext.Require(nameof(Constant), member).Constants;

    // ---- Roots --------------------------------------------------------------------------------

    public static readonly string PersistentDataPath = DataRoots.Persistent;
    /// <summary>The persistent folder itself; the desktop has no platform sub-folder.</summary>
    public static readonly string PersistentDataPathPlatformPath = DataRoots.Persistent;
    public static readonly string StreamingAssetPath = DataRoots.Packaged;
    public static readonly string PATH = DataRoots.Packaged;

    /// <summary>Platform name of the content layout; packaged and server content is laid out for it.</summary>
    public const string Platform = "Android";

    // ---- Configuration ------------------------------------------------------------------------

    public static readonly string AssetBundleLocalPath = StreamingAssetPath + Platform + "/";
    /// <summary>Packaged configuration text resource.</summary>
    public const string AppConfigJsonLocalPath = "Configs/CommonConfig";
    /// <summary>Packaged ConfigSever + "WebAppConfig.json", set once the packaged configuration is read.</summary>
    public static string AppConfigJsonWebPath { get => Of(nameof(AppConfigJsonWebPath)).AppConfigJsonWebPath; set => Of(nameof(AppConfigJsonWebPath)).AppConfigJsonWebPath = value; }

    // ---- Scripts ------------------------------------------------------------------------------

    /// <summary>Where script zips are unpacked.</summary>
    public static readonly string ZipOutPutPath = PersistentDataPath;
    /// <summary>Project folder of the script sources (build tooling).</summary>
    public static readonly string[] LuaFile = ["Assets/LuaScripts"];
    /// <summary>The unpacked script folder.</summary>
    public static readonly string[] LuaZipFilePath = [PersistentDataPath + "LuaScripts"];
    /// <summary>The packaged script zip.</summary>
    public static readonly string LuaZipPath = StreamingAssetPath + "LuaScripts.zip";
    public static readonly string LuaLoaclZipUrl = StreamingAssetPath + "LuaScripts.zip";
    /// <summary>Where script zips are copied or downloaded to.</summary>
    public static readonly string LuaZipPersistentPath = PersistentDataPath + "LuaScripts.zip";
    public static readonly string LuaVersionZipUrl = StreamingAssetPath + "LuaSourceVersion.json";
    public static readonly string LuaResourceVersionPath = PersistentDataPath + "LuaSourceVersion.json";
    /// <summary>URL of the script zip on the content server, set from the web configuration.</summary>
    public static string LuaWebZipUrl { get => Of(nameof(LuaWebZipUrl)).LuaWebZipUrl; set => Of(nameof(LuaWebZipUrl)).LuaWebZipUrl = value; }

    // ---- Asset bundles ------------------------------------------------------------------------

    /// <summary>Packaged bundles.</summary>
    public static readonly string LocalBundlePath = StreamingAssetPath + Platform + "/" + "AssetBundle/";
    /// <summary>Downloaded bundles.</summary>
    public static readonly string BundlePath = PersistentDataPath + "AssetBundle/";
    /// <summary>Build tooling.</summary>
    public static readonly string[] AssetBundleFile = ["Assets/TempAssetBundle/AssetBundle"];
    /// <summary>The unpacked bundle folder; while it exists, bundles count as installed.</summary>
    public static readonly string[] AssetBundleZipFilePath = [PersistentDataPath + "AssetBundle"];
    /// <summary>The packaged bundle zip.</summary>
    public static readonly string AssetBundleZipStreamingAssetPath = StreamingAssetPath + Platform + "/AssetBundle.zip";
    public static readonly string AssetBundleZipFilePathName = StreamingAssetPath + "AssetBundle.zip";
    public static readonly string AssetBundlePersistentPath = PersistentDataPath + "AssetBundle.zip";
    /// <summary>Folder URL of bundle zips on the content server, set from the web configuration.</summary>
    public static string AssetBundleZipUrl { get => Of(nameof(AssetBundleZipUrl)).AssetBundleZipUrl; set => Of(nameof(AssetBundleZipUrl)).AssetBundleZipUrl = value; }
    public static readonly string ResourceVersionPath = PersistentDataPath + "SourceVersion.json";

    // ---- Values and switches ------------------------------------------------------------------

    /// <summary>Debug build: logging, FPS display, log viewer, server chooser. The packaged configuration sets it at start.</summary>
#if DEBUG
    public static bool GameIsDebug = true;
#else
    public static bool GameIsDebug = false;
#endif
    /// <summary>Application version, dotted.</summary>
    public static string AppVersion { get => Of(nameof(AppVersion)).AppVersion; set => Of(nameof(AppVersion)).AppVersion = value; }
    /// <summary>Installed bundle version.</summary>
    public static string AssetBundleVersion { get => Of(nameof(AssetBundleVersion)).AssetBundleVersion; set => Of(nameof(AssetBundleVersion)).AssetBundleVersion = value; }
    /// <summary>Installed script version.</summary>
    public static int LuaVersion { get => Of(nameof(LuaVersion)).LuaVersion; set => Of(nameof(LuaVersion)).LuaVersion = value; }
    /// <summary>Newest script version on the server.</summary>
    public static int WebLuaVersion { get => Of(nameof(WebLuaVersion)).WebLuaVersion; set => Of(nameof(WebLuaVersion)).WebLuaVersion = value; }
    /// <summary>Review mode: the packaged version is the one under store review; no updates are applied.</summary>
    public static bool IsArraignment { get => Of(nameof(IsArraignment)).IsArraignment; set => Of(nameof(IsArraignment)).IsArraignment = value; }
    /// <summary>Bundle version chain, oldest first.</summary>
    public static List<string> SourceDcitionary { get => Of(nameof(SourceDcitionary)).SourceDcitionary; set => Of(nameof(SourceDcitionary)).SourceDcitionary = value; }
    /// <summary>Patch name for each entry of <see cref="SourceDcitionary"/>, same index.</summary>
    public static List<string> SourceNamesDcitionary { get => Of(nameof(SourceNamesDcitionary)).SourceNamesDcitionary; set => Of(nameof(SourceNamesDcitionary)).SourceNamesDcitionary = value; }
    /// <summary>Device ids treated as release devices.</summary>
    public static List<string> ReleaseUdid { get => Of(nameof(ReleaseUdid)).ReleaseUdid; set => Of(nameof(ReleaseUdid)).ReleaseUdid = value; }
    /// <summary>This device is listed in <see cref="ReleaseUdid"/>.</summary>
    public static bool IsRelease { get => Of(nameof(IsRelease)).IsRelease; set => Of(nameof(IsRelease)).IsRelease = value; }
    public static bool OpenErrorReporting { get => Of(nameof(OpenErrorReporting)).OpenErrorReporting; set => Of(nameof(OpenErrorReporting)).OpenErrorReporting = value; }
    /// <summary>Error report address as configured; kept for the scripts only.</summary>
    public static string ReportingServer { get => Of(nameof(ReportingServer)).ReportingServer; set => Of(nameof(ReportingServer)).ReportingServer = value; }
    /// <summary>The packaged configuration text.</summary>
    public static string LocalAppConfigJson { get => Of(nameof(LocalAppConfigJson)).LocalAppConfigJson; set => Of(nameof(LocalAppConfigJson)).LocalAppConfigJson = value; }
    /// <summary>The web configuration as received.</summary>
    public static string WebJson { get => Of(nameof(WebJson)).WebJson; set => Of(nameof(WebJson)).WebJson = value; }
    /// <summary>The web configuration as re-serialised.</summary>
    public static string WebAppConfigJson { get => Of(nameof(WebAppConfigJson)).WebAppConfigJson; set => Of(nameof(WebAppConfigJson)).WebAppConfigJson = value; }
    public static bool luaNeedUpdate { get => Of(nameof(luaNeedUpdate)).luaNeedUpdate; set => Of(nameof(luaNeedUpdate)).luaNeedUpdate = value; }
    public static bool assetNeedUpdate { get => Of(nameof(assetNeedUpdate)).assetNeedUpdate; set => Of(nameof(assetNeedUpdate)).assetNeedUpdate = value; }
    /// <summary>Set by the scripts; cleared when a level is entered.</summary>
    public static bool EnterCommon { get => Of(nameof(EnterCommon)).EnterCommon; set => Of(nameof(EnterCommon)).EnterCommon = value; }
    /// <summary>Cost overrides from the scripts, read when a level is entered.</summary>
    public static Dictionary<string, int> GameParameters { get => Of(nameof(GameParameters)).GameParameters; set => Of(nameof(GameParameters)).GameParameters = value; }
    /// <summary>The developer tag that <see cref="GameLog"/> lets through.</summary>
    public const string User_Tamsel = "tamsel";

    /// <summary>Inserts or overwrites a cost override.</summary>
    public static void AddGameParameters(string key, int value) => GameParameters[key] = value;
}
