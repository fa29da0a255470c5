using Glimmerfen.Engine;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// The two folders every framework path starts from, each given with a trailing "/":
/// the persistent folder (downloads, unpacked scripts and bundles, the player's data) and the
/// packaged read-only folder shipped beside the executable. Each is read once and cached.
/// </summary>
public static class DataRoots
{
    /// <summary>Environment variable that moves the persistent folder (tests, several installs on one machine).</summary>
    public const string DataFolderVariable = "GLIMMER_DATA";
    public const string AppFolderName = "glimmerfen";

    private static readonly Lazy<string> persistent = new(() => EnsureExists(ResolvePersistent(
        Environment.GetEnvironmentVariable(DataFolderVariable),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create))));

    private static readonly Lazy<string> packaged = new(() => AsFolder(TextResources.DefaultRoot));

    /// <summary>P: the persistent data folder followed by "/".</summary>
    public static string Persistent => persistent.Value;

    /// <summary>S: the packaged content folder followed by "/".</summary>
    public static string Packaged => packaged.Value;

    /// <summary>The persistent folder for the given override (wins when not empty) and local application data folder.</summary>
    public static string ResolvePersistent(string overrideFolder, string localApplicationData)
    {
        if (!string.IsNullOrEmpty(overrideFolder)) return AsFolder(overrideFolder);
        return AsFolder(Path.Combine(localApplicationData ?? "", AppFolderName));
    }

    /// <summary>The absolute form of a folder with "/" separators and exactly one trailing "/".</summary>
    public static string AsFolder(string folder) =>
        Path.GetFullPath(folder).Replace('\\', '/').TrimEnd('/') + "/";

    private static string EnsureExists(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The paths stay usable; the first write there reports the real problem to its caller.
            Log.Warning($"Persistent folder '{folder}' could not be created: {ex.Message}");
        }
        return folder;
    }
}
