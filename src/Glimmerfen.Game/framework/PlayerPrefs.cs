using Glimmerfen.Engine;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// The game's access to the preference store of the current game (<see cref="GameContext.Prefs"/>): the window's
/// opens the store file; a headless game keeps its values in memory.
/// </summary>
public static class PlayerPrefs
{
    public static PreferenceStore Store
    {
        get => Of(nameof(Store));
        set => GameContext.Require(nameof(PlayerPrefs)).Prefs = value;
    }

    private static PreferenceStore Of(string member) => GameContext.Require(nameof(PlayerPrefs), member).Prefs;

    public static int GetInt(string key, int defaultValue = 0) => Of(nameof(GetInt)).GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Of(nameof(GetFloat)).GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Of(nameof(GetString)).GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Of(nameof(SetInt)).SetInt(key, value);
    public static void SetFloat(string key, float value) => Of(nameof(SetFloat)).SetFloat(key, value);
    public static void SetString(string key, string value) => Of(nameof(SetString)).SetString(key, value);
    public static bool HasKey(string key) => Of(nameof(HasKey)).HasKey(key);
    public static void DeleteKey(string key) => Of(nameof(DeleteKey)).DeleteKey(key);
}
