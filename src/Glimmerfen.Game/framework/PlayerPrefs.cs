using Glimmerfen.Engine;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// The game's access to the device preference store. The host opens the store file at start;
/// until then (and in tests) values live in memory.
/// </summary>
public static class PlayerPrefs
{
    // One store per game thread: the window's main thread opens the file; parallel headless games
    // (tests, the playtest bot) each keep their own in memory.
    [ThreadStatic] private static PreferenceStore store;

    public static PreferenceStore Store
    {
        get => store ??= new PreferenceStore(null);
        set => store = value;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
}
