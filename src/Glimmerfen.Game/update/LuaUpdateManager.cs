#nullable enable
using System.Globalization;
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Update;

/// <summary>
/// Keeps the unpacked script folder of the persistent data folder up to date, once per start-up: it copies and
/// unpacks the packaged package on a first start, unpacks a working zip an earlier run left behind, and
/// downloads, verifies and unpacks the server's newest package when the web configuration announces a higher
/// script version; then it starts the script host. Every working zip is checked against the game's public key
/// before it is unpacked; one that fails is deleted and the game starts with the scripts it has. A build whose packaged
/// package differs from the one the installed scripts came from installs it again, unless a download carried the
/// installed version above the packaged one.
/// </summary>
public sealed class LuaUpdateManager : Singleton<LuaUpdateManager>
{
    private const string LogClass = nameof(LuaUpdateManager);
    public const string ScriptFolderName = "LuaScripts";
    public const string PackageFileName = "LuaScripts.zip";
    /// <summary>The public key file the packing step writes beside the packaged package.</summary>
    public const string PublicKeyFileName = "LuaScripts.pub";

    public int WebVersion => Constant.WebLuaVersion;
    public int LocalVersion => Constant.LuaVersion;

    // ---- Dependencies (the running game's unless a host or test sets them) ------------------------

    /// <summary>P: where the package is unpacked; the configuration manager's folder by default.</summary>
    public string PersistentFolder
    {
        get => persistentFolder ?? DataRoots.AsFolder(AppConfigManager.Instance.PersistentFolder ?? Constant.PersistentDataPath);
        set => persistentFolder = DataRoots.AsFolder(value);
    }

    /// <summary>The package shipped with the game (its signature file lies beside it).</summary>
    public string PackagedZip { get; set; } = Constant.LuaLoaclZipUrl;

    /// <summary>The key packages must be signed with: the packaged configuration's, else the one the build put beside the packaged package.</summary>
    public Func<string?> PublicKey { get; set; } = DefaultPublicKey;

    /// <summary>Which packaged package the installed scripts came from.</summary>
    public PackagedInstallStamp PackageStamp { get; }

    /// <summary>The version of the packaged package (the packaged configuration's).</summary>
    public int PackagedVersion => AppConfigManager.Instance.AppConfig.LuaVersion;

    public LuaUpdateManager() => PackageStamp = new PackagedInstallStamp(FrameworkPrefsKeys.LuaPackageStamp, () => PackagedZip);

    /// <summary>Starts the script host; until the game has one, the hand-over scene opens.</summary>
    public Action? StartHost { get; set; }

    private string? persistentFolder;

    public string ScriptFolder => PersistentFolder + ScriptFolderName;
    public string WorkingZip => PersistentFolder + PackageFileName;

    /// <summary>The address of the last download: the web configuration's, cache breaker included.</summary>
    public string? LastDownload { get; private set; }

    // ---- Flows ---------------------------------------------------------------------------------------

    public void Init()
    {
        Trace("LuaUpdate", "Init");
        GameLog.Log("LuaUpdateManager Init ========", LogClass, Constant.User_Tamsel);
        if (Directory.Exists(ScriptFolder))
        {
            if (ReplacedByPackage())
            {
                Init();
                return;
            }
            CheckUpdate();
            GameLog.Log("LuaUpdateManager Init End", LogClass, Constant.User_Tamsel);
            return;
        }
        GameLog.Log("！！！！！！！！！！" + WorkingZip, LogClass, Constant.User_Tamsel);
        if (File.Exists(WorkingZip))
        {
            AsyncInit();
            return;
        }
        GameLog.Log("==LuaZipFile==" + PackagedZip, LogClass, Constant.User_Tamsel);
        Trace("LuaCopy", PackagedZip);
        CopySignature(PackageSignature.SignatureFileOf(PackagedZip));
        ZipManager.LoadZipAsync(new LoadZipAsyncData { url = PackagedZip, zipPath = WorkingZip, end = Init }, LoadingType.Type_LocalDownload);
    }

    /// <summary>Whether the installed scripts gave way to a different packaged package (folder gone, version the packaged one).</summary>
    private bool ReplacedByPackage()
    {
        if (!PackageStamp.Supersedes(LocalVersion > PackagedVersion)) return false;
        Log.Info($"{PackagedZip}: the packaged scripts differ from those installed (version {LocalVersion}); installing them again");
        Trace("LuaReinstall", $"installed={LocalVersion} packaged={PackagedVersion}");
        if (!PackagedInstallStamp.RemoveInstall(ScriptFolder)) return false;
        DeleteWorkingZip();
        AppConfigManager.Instance.UpdateLuaVersion(PackagedVersion);
        return true;
    }

    /// <summary>Unpacks the working zip found at start (copied from the package, or left by an interrupted run).</summary>
    public void AsyncInit()
    {
        if (!Verified(WorkingZip))
        {
            Fail("the working package does not verify");
            return;
        }
        var stamp = PackageStamp.ForInstall(WorkingZip);
        int entries = CommonUtils.FileInZipCount(WorkingZip);
        Trace("LuaUnzip", $"{WorkingZip} entries={entries}");
        var loading = AsyncLoad.Instance;
        var handler = new UnzipAsyncCallbackHandler
        {
            OnPostUnzipHandler = () => loading?.ValueChange(),
            UnZipSuccessHandler = () =>
            {
                GameLog.Log("**********LuaUpdateManagerAsyncInitEnd************", LogClass, Constant.User_Tamsel);
                DeleteWorkingZip();
                PackageStamp.Record(stamp);
                CheckUpdate();
            },
            UnZipFailHandler = () => Fail("the package could not be unpacked"),
        };
        ZipManager.UnzipFileAsync(new UnZipAsyncData { filePathName = WorkingZip, outputPath = PersistentFolder, unzipCallback = handler }, entries);
    }

    public bool CheckNeedUpdate()
    {
        bool due = !Constant.IsArraignment && LocalVersion < WebVersion;
        var marker = due ? "======LuaUpdate======" : "======Lua Not Have Update======";
        GameLog.Log(LocalVersion.ToString(CultureInfo.InvariantCulture) + marker + WebVersion.ToString(CultureInfo.InvariantCulture), LogClass, Constant.User_Tamsel);
        Constant.luaNeedUpdate = due;
        return due;
    }

    public void CheckUpdate()
    {
        if (!CheckNeedUpdate())
        {
            Trace("LuaVersion", $"installed={LocalVersion} web={WebVersion}{(Constant.IsArraignment ? " review" : "")}: no download");
            InitHandler();
            return;
        }
        GameLog.Log("!!!!LuaUpdate !!", LogClass, Constant.User_Tamsel);
        LastDownload = Constant.LuaWebZipUrl;
        Trace("LuaDownload", LastDownload);
        var download = new LoadZipAsyncData { url = LastDownload, zipPath = WorkingZip };
        download.end = () => DownloadSignature(download.received);
        ZipManager.LoadZipAsync(download, LoadingType.Type_WebDownload);
    }

    /// <summary>The signature lies beside the package on the server: the same address with ".sig" before the query.</summary>
    public static string SignatureUrlOf(string packageUrl)
    {
        int query = packageUrl.IndexOf('?', StringComparison.Ordinal);
        return query < 0 ? packageUrl + PackageSignature.Extension : packageUrl[..query] + PackageSignature.Extension + packageUrl[query..];
    }

    private void DownloadSignature(Engine.Web.WebRequest? package)
    {
        if (package is not { error: null, bytes.Length: > 0 })
        {
            DeleteWorkingZip();
            Fail("the download failed (" + (package?.error ?? "no bytes") + ")");
            return;
        }
        SignedPackageFiles.FetchSignature(LastDownload!, WorkingZip, UnpackDownload);
    }

    private void UnpackDownload()
    {
        if (!Verified(WorkingZip))
        {
            // The installed scripts stay; without a folder (a first start that also failed) there is nothing to start.
            if (Directory.Exists(ScriptFolder)) InitHandler();
            else Fail("no verified scripts to start with");
            return;
        }
        Trace("LuaUnzip", WorkingZip);
        var handler = new UnzipAsyncCallbackHandler
        {
            UnZipSuccessHandler = () =>
            {
                AppConfigManager.Instance.UpdateLuaVersion();
                Trace("LuaVersion", $"installed={LocalVersion}");
                DeleteWorkingZip();
                CheckUpdate();
            },
            UnZipFailHandler = () => Fail("the downloaded package could not be unpacked"),
        };
        ZipManager.UnzipFileAsync(new UnZipAsyncData { filePathName = WorkingZip, outputPath = PersistentFolder, unzipCallback = handler }, 0);
    }

    public void InitHandler()
    {
        if (AsyncLoad.Instance is { } loading) loading.loadState = false;
        Trace("LuaHost", ScriptFolder);
        if (StartHost != null) StartHost();
        else Framework.Game.OpenNextScene(FrameworkServices.Current.HandOverScene ?? LevelFlow.SceneRouter.HomeSceneName);
    }

    // ---- Checks and faults ---------------------------------------------------------------------------

    /// <summary>Whether the working zip verifies; one that does not is deleted with its signature and one log line.</summary>
    private bool Verified(string package)
    {
        var problem = PackageSignature.Verify(package, PublicKey());
        if (problem == null) return true;
        Log.Error($"{package}: refused, {problem}; the installed scripts stay");
        Trace("LuaRefused", problem);
        DeleteWorkingZip();
        return false;
    }

    /// <summary>The flow cannot go on: the loading screen says so instead of waiting for ever; "Unzip" tells the next start to repair.</summary>
    private void Fail(string why)
    {
        Log.Error("LuaUpdateManager: " + why + "; restart the game to repair");
        Trace("LuaError", why);
        AsyncLoad.Instance?.Show(LoadingType.Type_Error, 0);
    }

    private void CopySignature(string packagedSignature)
    {
        try
        {
            Directory.CreateDirectory(PersistentFolder);
            if (File.Exists(packagedSignature)) File.Copy(packagedSignature, PackageSignature.SignatureFileOf(WorkingZip), true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{packagedSignature}: cannot copy the signature ({ex.Message})");
        }
    }

    private void DeleteWorkingZip() => SignedPackageFiles.Delete(WorkingZip);

    private static string? DefaultPublicKey()
    {
        if (AppConfigManager.Instance.AppConfig.PackagePublicKey is { Length: > 0 } configured) return configured;
        var file = Constant.StreamingAssetPath + PublicKeyFileName;
        return File.Exists(file) ? File.ReadAllText(file).Trim() : null;
    }

    private static void Trace(string step, string detail)
    {
        if (FrameworkServices.HasCurrent) FrameworkServices.Current.TraceStep(step, detail);
    }
}
