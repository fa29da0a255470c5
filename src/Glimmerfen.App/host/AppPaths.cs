namespace Glimmerfen.App.Host;

/// <summary>Where the desktop game keeps the player's data.</summary>
public static class AppPaths
{
    public static string DataFolder
    {
        get
        {
            var overridden = Environment.GetEnvironmentVariable("GLIMMER_DATA");
            if (!string.IsNullOrEmpty(overridden)) return overridden;
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "glimmerfen");
        }
    }

    public static string PreferencesFile => Path.Combine(DataFolder, "prefs.json");
}
