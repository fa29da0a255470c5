using Glimmerfen.Game.Framework;

namespace Glimmerfen.App.Host;

/// <summary>Where the desktop game keeps the player's data: the persistent folder of the framework.</summary>
public static class AppPaths
{
    public static string PreferencesFile => DataRoots.Persistent + "prefs.json";
}
