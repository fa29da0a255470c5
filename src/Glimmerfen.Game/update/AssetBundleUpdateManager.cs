#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Update;

/// <summary>
/// Installs the packaged bundle set into the persistent data folder on a first run and walks the web
/// configuration's version chain one patch at a time, started by the scripts, which pass the function to call
/// when the bundles are ready. Every downloaded patch is checked against the game's public key before it is
/// unpacked; a patch that fails (download, signature, unpack) stops the chain with the installed version kept and
/// the loading screen showing the error, never waiting for ever.
/// </summary>
public sealed class AssetBundleUpdateManager : Singleton<AssetBundleUpdateManager>
{
    private const string LogClass = "AssetBundleManager";
    public const string FolderName = "AssetBundle";
    public const string PackageFileName = "AssetBundle.zip";

    /// <summary>The game's manager (declared here so scripts find it: the binding shows a type's own statics).</summary>
    public static new AssetBundleUpdateManager Instance => Singleton<AssetBundleUpdateManager>.Instance;

    public Action<object?>? InitHandlerCall;
    public object? Self;
    public int curIndex;

    public string AssetBundleLocalVersion => Constant.AssetBundleVersion ?? "";
    public List<string> SourceDcitionary => Constant.SourceDcitionary;
    public List<string> SourceNamesDcitionary => Constant.SourceNamesDcitionary;

    // ---- Dependencies (the running game's unless a host or test sets them) ------------------------

    /// <summary>P: where bundles are unpacked; the configuration manager's folder by default.</summary>
    public string PersistentFolder
    {
        get => persistentFolder ?? DataRoots.AsFolder(AppConfigManager.Instance.PersistentFolder ?? Constant.PersistentDataPath);
        set => persistentFolder = DataRoots.AsFolder(value);
    }

    /// <summary>The full set shipped with the game (S + "Android/AssetBundle.zip").</summary>
    public string PackagedZip { get; set; } = Constant.AssetBundleZipStreamingAssetPath;

    /// <summary>The key patches must be signed with; the script update's by default (one publisher signs both).</summary>
    public Func<string?> PublicKey { get; set; } = () => LuaUpdateManager.Instance.PublicKey();

    private string? persistentFolder;

    public string InstalledFolder => PersistentFolder + FolderName;
    public string WorkingZip => PersistentFolder + PackageFileName;
    public string PatchZip(string version) => PersistentFolder + "AssetBundle." + version + ".zip";

    /// <summary>The patch addresses asked for, in order (cache breakers included).</summary>
    public List<string> Downloads { get; } = new();

    // ---- Flows ---------------------------------------------------------------------------------------

    public void Init(object? self, Action<object?>? initHandlerCall)
    {
        Self = self;
        InitHandlerCall = initHandlerCall;
        InitHandler();
    }

    public void InitHandler()
    {
        GameLog.Log("AssetBundle  Init", LogClass, Constant.User_Tamsel);
        Trace("BundleInit", InstalledFolder);
        if (Directory.Exists(InstalledFolder) && AssetBundleLocalVersion != "")
        {
            CheckNeedUpdate();
            Ready();
            return;
        }
        if (File.Exists(WorkingZip))
        {
            AsyncInit();
            return;
        }
        GameLog.Log("==assetBundleZipFile==" + PackagedZip, LogClass, Constant.User_Tamsel);
        GameLog.Log("==AssetBundlePersistentPath==" + PersistentFolder, LogClass, Constant.User_Tamsel);
        if (!File.Exists(PackagedZip))
        {
            // A build without its bundle set: the scripts go on and their views come back empty.
            Log.Error($"{PackagedZip}: the packaged bundle set is missing; the game goes on without bundles");
            Ready();
            return;
        }
        Trace("BundleCopy", PackagedZip);
        ZipManager.LoadZipAsync(new LoadZipAsyncData { url = PackagedZip, zipPath = WorkingZip, end = InitHandler }, LoadingType.Type_LocalDownload);
    }

    /// <summary>Unpacks the working zip (the packaged set, copied) with the loading screen counting its entries.</summary>
    public void AsyncInit()
    {
        int entries = CommonUtils.FileInZipCount(WorkingZip);
        Trace("BundleUnzip", $"{WorkingZip} entries={entries}");
        var loading = AsyncLoad.Instance;
        var handler = new UnzipAsyncCallbackHandler
        {
            OnPostUnzipHandler = () => loading?.ValueChange(),
            UnZipSuccessHandler = () =>
            {
                GameLog.Log("**********AssetBundleManagerAsyncInitEnd************", LogClass, Constant.User_Tamsel);
                Delete(WorkingZip);
                if (AsyncLoad.Instance is { } screen) screen.loadState = false;
                // A folder present with an empty version was installed again: it is the packaged version now.
                if (AssetBundleLocalVersion == "") AppConfigManager.Instance.UpdateAssetBundleVersion(AppConfigManager.Instance.AppConfig.AssetBundleVersion ?? "");
                AssetBundleManager.Reset();
                CheckNeedUpdate();
                Ready();
            },
            UnZipFailHandler = () =>
            {
                Delete(WorkingZip);
                Fail("the packaged bundle set could not be unpacked");
            },
        };
        ZipManager.UnzipFileAsync(new UnZipAsyncData { filePathName = WorkingZip, outputPath = PersistentFolder, unzipCallback = handler }, entries);
    }

    public bool CheckNeedUpdate()
    {
        bool due;
        var chain = SourceDcitionary;
        if (!Constant.IsArraignment && chain is { Count: > 0 } && AssetBundleLocalVersion != chain[^1])
            due = chain.Contains(AssetBundleLocalVersion);
        else
        {
            GameLog.Log("**AssetBundle Not Have Update**", LogClass, Constant.User_Tamsel);
            due = false;
        }
        Constant.assetNeedUpdate = due;
        return due;
    }

    public void CheckUpdate()
    {
        GameLog.Log("CheckUpdate", LogClass, Constant.User_Tamsel);
        if (!CheckNeedUpdate())
        {
            Trace("BundleVersion", $"installed={AssetBundleLocalVersion}: no patch due");
            Ready();
            GameLog.Log("Not Have Update", LogClass, Constant.User_Tamsel);
            return;
        }
        curIndex = SourceDcitionary.IndexOf(AssetBundleLocalVersion);
        if (curIndex + 1 >= SourceDcitionary.Count || curIndex + 1 >= SourceNamesDcitionary.Count)
        {
            Fail($"the chain has no patch name after {AssetBundleLocalVersion}");
            return;
        }
        GameLog.Log("Incremental update", LogClass, Constant.User_Tamsel);
        AssetBundleUpdate(SourceDcitionary[curIndex + 1], SourceNamesDcitionary[curIndex + 1]);
    }

    public void AssetBundleUpdate(string version, string name)
    {
        var url = Constant.AssetBundleZipUrl + "AssetBundle." + AssetBundleLocalVersion + "_" + name + ".zip";
        GameLog.Log("Update Version =" + url, LogClass, Constant.User_Tamsel);
        Trace("BundleDownload", url);
        Downloads.Add(url);
        var zip = PatchZip(version);
        var download = new LoadZipAsyncData { url = url, zipPath = zip };
        download.end = () =>
        {
            if (download.received is not { error: null, bytes.Length: > 0 })
            {
                Delete(zip);
                Fail($"{url}: the download failed ({download.received?.error ?? "no bytes"})");
                return;
            }
            SignedPackageFiles.FetchSignature(url, zip, () => UnpackPatch(version, zip));
        };
        ZipManager.LoadZipAsync(download, LoadingType.Type_WebDownload);
    }

    private void UnpackPatch(string version, string zip)
    {
        var problem = PackageSignature.Verify(zip, PublicKey());
        if (problem != null)
        {
            Log.Error($"{zip}: patch refused, {problem}; bundle version {AssetBundleLocalVersion} stays");
            Delete(zip);
            Fail("patch refused: " + problem);
            return;
        }
        Trace("BundleUnzip", zip);
        var handler = new UnzipAsyncCallbackHandler
        {
            UnZipSuccessHandler = () =>
            {
                AppConfigManager.Instance.UpdateAssetBundleVersion(version);
                Trace("BundleVersion", $"installed={version}");
                if (AsyncLoad.Instance is { } screen) screen.loadState = false;
                Delete(zip);
                AssetBundleManager.Reset();
                CheckUpdate();
            },
            UnZipFailHandler = () =>
            {
                Delete(zip);
                Fail($"{zip}: the patch could not be unpacked");
            },
        };
        ZipManager.UnzipFileAsync(new UnZipAsyncData { filePathName = zip, outputPath = PersistentFolder, unzipCallback = handler }, 0);
    }

    // ---- Endings and faults --------------------------------------------------------------------------

    private void Ready()
    {
        Trace("BundleReady", AssetBundleLocalVersion);
        InitHandlerCall?.Invoke(Self);
    }

    /// <summary>The chain cannot go on: the loading screen says so instead of waiting for ever; the installed version stays.</summary>
    private void Fail(string why)
    {
        Log.Error("AssetBundleUpdateManager: " + why + "; restart the game to try again");
        Trace("BundleError", why);
        AsyncLoad.Instance?.Show(LoadingType.Type_Error, 0);
    }

    private static void Delete(string zip) => SignedPackageFiles.Delete(zip);

    private static void Trace(string step, string detail)
    {
        if (FrameworkServices.HasCurrent) FrameworkServices.Current.TraceStep(step, detail);
    }
}
