#nullable enable
using Glimmerfen.Engine;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// Brings the game back to its packaged state after an interrupted unpack or an application upgrade: empties
/// the persistent data folder (never anything outside it; a linked file or folder inside goes as a link, its
/// target untouched) and restarts start-up from the configuration load.
/// </summary>
public sealed class GameRepair
{
    private readonly string persistentFolder;
    private readonly PreferenceStore prefs;
    private readonly Action initConfig;
    private readonly ILoadingScreen? loading;

    public GameRepair(string persistentFolder, PreferenceStore prefs, Action initConfig, ILoadingScreen? loading)
    {
        this.persistentFolder = persistentFolder;
        this.prefs = prefs;
        this.initConfig = initConfig;
        this.loading = loading;
    }

    /// <summary>
    /// Names of entries directly in the folder that are not downloaded content and stay (the desktop keeps its
    /// preference file and its own server's database beside the downloads).
    /// </summary>
    public IReadOnlyCollection<string> Keep { get; init; } = [];

    /// <summary>Releases assets that nothing references any more; the resource cache sets it once it exists.</summary>
    public Action? UnloadUnusedAssets { get; set; }

    /// <summary>The full repair: the loading screen shows the repair text, the version keys go, the folder is emptied, start-up restarts.</summary>
    public void GameRepairHandler()
    {
        Log.Info("#######GameRepair###########");
        if (loading != null) loading.ShowHandler(Repair);
        else Repair();
    }

    /// <summary>The light repair of the running game: empties the folder and restarts start-up, keeping the preference keys and the screen as they are.</summary>
    public static void GameRepairHandelr() => AppConfigManager.Instance.Repairer().WipeAndRestart();

    public void WipeAndRestart()
    {
        WipePersistentFolder(persistentFolder, Keep);
        initConfig();
    }

    private void Repair()
    {
        foreach (var key in new[] { PrefsKeyType.AssetBundleVersion, PrefsKeyType.RepairVersion, PrefsKeyType.LuaVersion, PrefsKeyType.Unzip })
            prefs.DeleteKey(key.ToString());
        UnloadUnusedAssets?.Invoke();
        WipePersistentFolder(persistentFolder, Keep);
        initConfig();
    }

    /// <summary>
    /// Deletes every file and sub-folder of <paramref name="folder"/> but the <paramref name="keep"/> entries, keeping
    /// the folder; a link goes as a link. Refuses a file-system root.
    /// </summary>
    public static void WipePersistentFolder(string folder, IReadOnlyCollection<string>? keep = null)
    {
        var full = Path.GetFullPath(folder);
        if (Path.GetPathRoot(full) == full || Path.TrimEndingDirectorySeparator(full) == Path.TrimEndingDirectorySeparator(Path.GetPathRoot(full) ?? ""))
            throw new InvalidOperationException($"refusing to empty '{full}': the persistent data folder must not be a file-system root");
        if (!Directory.Exists(full)) return;
        var root = new DirectoryInfo(full);
        foreach (var entry in root.EnumerateFileSystemInfos())
        {
            if (keep != null && keep.Contains(entry.Name)) continue;
            if (entry is DirectoryInfo sub && sub.LinkTarget == null)
            {
                CommonUtils.DispDirs(sub.FullName);
                sub.Delete();
            }
            else entry.Delete();
        }
    }
}
