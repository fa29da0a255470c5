#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Update;

/// <summary>
/// Installs the packaged bundle set into the persistent data folder on a first run and walks the web
/// configuration's version chain one patch at a time, started by the scripts, which pass the function to call
/// when the bundles are ready. Every downloaded patch is checked against the game's public key before it is
/// unpacked; a patch that fails (download, signature, unpack) stops the chain with the installed version kept and
/// the loading screen showing the error, never waiting for ever. A build whose packaged set differs from the one the
/// installed folder came from installs it again, unless the chain carried the installed version above it.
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

    /// <summary>Which packaged set the installed folder came from.</summary>
    public PackagedInstallStamp PackageStamp { get; }

    /// <summary>The version of the packaged set (the packaged configuration's).</summary>
    public string PackagedVersion => AppConfigManager.Instance.AppConfig.AssetBundleVersion ?? "";

    public AssetBundleUpdateManager() => PackageStamp = new PackagedInstallStamp(FrameworkPrefsKeys.AssetBundlePackageStamp, () => PackagedZip);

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
        if (Directory.Exists(InstalledFolder) && AssetBundleLocalVersion != "" && !ReplacedByPackage())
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

    /// <summary>
    /// Whether the installed set gave way to a different packaged one (folder and version gone, so the packaged set is
    /// installed next); a set the chain carried above the packaged version stays.
    /// </summary>
    private bool ReplacedByPackage()
    {
        var installed = AssetBundleLocalVersion;
        if (!PackageStamp.Supersedes(IsAbove(installed, PackagedVersion, SourceDcitionary))) return false;
        Log.Info($"{PackagedZip}: the packaged bundle set differs from the one installed (version {installed}); installing it again");
        Trace("BundleReinstall", $"installed={installed} packaged={PackagedVersion}");
        if (!PackagedInstallStamp.RemoveInstall(InstalledFolder)) return false;
        Delete(WorkingZip);
        AppConfigManager.Instance.UpdateAssetBundleVersion("");
        AssetBundleManager.Reset();
        return true;
    }

    /// <summary>
    /// Whether bundle version <paramref name="version"/> comes after <paramref name="other"/>: by their places in the
    /// chain when both are in it, else part by part as dotted numbers ("2" after "1.0.0"). Versions that neither orders
    /// count as after, so that an install nobody can place is kept rather than thrown away.
    /// </summary>
    public static bool IsAbove(string version, string other, IList<string> chain)
    {
        if (version == other) return false;
        int at = chain.IndexOf(version), otherAt = chain.IndexOf(other);
        if (at >= 0 && otherAt >= 0) return at > otherAt;
        if (Dotted(version) is not { } a || Dotted(other) is not { } b) return true;
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            long x = i < a.Length ? a[i] : 0, y = i < b.Length ? b[i] : 0;
            if (x != y) return x > y;
        }
        return false;
    }

    private static long[]? Dotted(string version)
    {
        var parts = version.Split('.');
        var numbers = new long[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!long.TryParse(parts[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out numbers[i])) return null;
        return numbers;
    }

    /// <summary>Unpacks the working zip (the packaged set, copied) with the loading screen counting its entries.</summary>
    public void AsyncInit()
    {
        var stamp = PackageStamp.ForInstall(WorkingZip);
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
                PackageStamp.Record(stamp);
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
