using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Glimmerfen.Game.Device;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// Framework utilities: preference wrappers, versions, text, time, device description and delayed
/// calls here; files and folders in CommonUtils.Files; angles and curves in CommonUtils.Geometry.
/// </summary>
public static partial class CommonUtils
{
    private static readonly Lazy<DeviceInfo> deviceInfo = new(() => new DeviceInfo());

    // ---- Preferences ------------------------------------------------------------------------

    public static string GetPrefsString(PrefsKeyType key) => PlayerPrefs.GetString(key.ToString(), "");
    public static void SetPrefsString(PrefsKeyType key, string value) => PlayerPrefs.SetString(key.ToString(), value);
    public static int GetPrefsInt(PrefsKeyType key) => PlayerPrefs.GetInt(key.ToString(), 0);
    public static void SetPrefsInt(PrefsKeyType key, int value) => PlayerPrefs.SetInt(key.ToString(), value);
    public static bool HasPrefs(PrefsKeyType key) => PlayerPrefs.HasKey(key.ToString());
    public static void DeletePrefs(PrefsKeyType key) => PlayerPrefs.DeleteKey(key.ToString());

    /// <summary>Whether the application update is forced (1 under "ForcedUpdate").</summary>
    public static bool JudgeForcedUpdate() => PlayerPrefs.GetInt(FrameworkPrefsKeys.ForcedUpdate, 0) == 1;
    public static void ChangeForcedUpdate(int state) => PlayerPrefs.SetInt(FrameworkPrefsKeys.ForcedUpdate, state);

    // ---- Versions and text ------------------------------------------------------------------

    /// <summary>
    /// The dotted version with its dots removed, read as a decimal number ("1.2.3" → 123; "" → 0).
    /// Numbers compare correctly only while every part keeps its number of digits.
    /// Throws <see cref="FormatException"/> for anything but digits and dots.
    /// </summary>
    public static int VersionTOInt(string version)
    {
        if (string.IsNullOrEmpty(version)) return 0;
        return int.Parse(version.Replace(".", ""), NumberStyles.None, CultureInfo.InvariantCulture);
    }

    public static byte[] GetBytes(string text) => Encoding.UTF8.GetBytes(text);
    public static string GetString(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    /// <summary>The map as {"key":"value",…} in the map's order; an empty map gives "{}".</summary>
    public static string DictionaryListToJsonString(IReadOnlyDictionary<string, string> map) =>
        JsonText.FlatObject(map, ":");

    /// <summary>Whether the text starts like a mainland mobile number (1, then 3 or 5, then nine digits).</summary>
    public static bool IsMobilePhone(string input) => input != null && MobilePhone().IsMatch(input);

    [GeneratedRegex(@"^[1]+[3,5]+\d{9}")]
    private static partial Regex MobilePhone();

    // ---- Time and device --------------------------------------------------------------------

    /// <summary>Whole milliseconds since 1970-01-01 00:00 UTC.</summary>
    public static long CurrentTimeMillis() => GameUtils.CurrentTimeMillis();

    /// <summary>The description of this device, made on first use.</summary>
    public static DeviceInfo GetDeviceInfoData() => deviceInfo.Value;

    /// <summary>A desktop screen has no notch.</summary>
    public static bool isIOSNotch() => false;

    // ---- Delayed calls ----------------------------------------------------------------------

    /// <summary>
    /// Runs <paramref name="callback"/> after <paramref name="totalTime"/> seconds of the game clock
    /// (of real time with <paramref name="ignoreTimeScale"/>). A delay that is not above 0 runs it at
    /// once and gives no timer; otherwise the started timer is returned and leaves the list once fired.
    /// </summary>
    public static Timer DelayExecute(float totalTime, DelayManager.Callback callback, bool ignoreTimeScale = false)
    {
        if (!(totalTime > 0))
        {
            callback?.Invoke();
            return null;
        }
        var timer = DelayManager.Instance.Create(callback, true, ignoreTimeScale);
        timer.Start(totalTime);
        return timer;
    }
}
