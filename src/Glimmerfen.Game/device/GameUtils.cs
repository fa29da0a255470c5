using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Device;

/// <summary>Small stateless helpers of the game layer: time, text, digests, versions, class lookup and the device id.</summary>
public static class GameUtils
{
    /// <summary>Preference key of the per-install device id.</summary>
    public const string CommonUtils_UDID = "__CommonUtils_UDID___";
    public const string UserLabelKey = "userLabel";
    public const long DAY_IN_MILLIS = 86400000L;
    public const long HOUR_IN_MILLIS = 3600000L;
    public const long MINUTE_IN_MILLIS = 60000L;
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The current game's wall clock (<see cref="GameContext.Clock"/>); tests put a clock they step by hand here.</summary>
    public static TimeProvider Clock
    {
        get => GameContext.Require(nameof(GameUtils)).Clock;
        set => GameContext.Require(nameof(GameUtils)).Clock = value;
    }

    // ---- Time -------------------------------------------------------------------------------

    /// <summary>Whole milliseconds from the epoch to now (UTC).</summary>
    public static long CurrentTimeMillis() => MillisOf(Clock.GetUtcNow().UtcDateTime);

    /// <summary>The UTC date-time that many milliseconds after the epoch.</summary>
    public static DateTime ConvertTimeMillis(long timeInMillis) => Epoch.AddMilliseconds(timeInMillis);

    /// <summary>Whether the instant falls on today's UTC date; false for 0.</summary>
    public static bool isSameDay(long timeInMillis) =>
        timeInMillis != 0 && ConvertTimeMillis(timeInMillis).Date == Clock.GetUtcNow().UtcDateTime.Date;

    /// <summary>Milliseconds from the epoch to 00:00 UTC of the instant's day (of today for 0).</summary>
    public static long getTodayZeroTime(long timeInMillis)
    {
        var day = timeInMillis == 0 ? Clock.GetUtcNow().UtcDateTime.Date : ConvertTimeMillis(timeInMillis).Date;
        return MillisOf(day);
    }

    /// <summary>Count-down text "h:mm:ss" with every part at least two digits; hours are not capped.</summary>
    public static string formatLeftTime(long leftTime)
    {
        long hours = leftTime / HOUR_IN_MILLIS;
        long rest = leftTime % HOUR_IN_MILLIS;
        long minutes = rest / MINUTE_IN_MILLIS;
        long seconds = rest % MINUTE_IN_MILLIS / 1000;
        return string.Format("{0}:{1}:{2}", TwoDigits(hours), TwoDigits(minutes), TwoDigits(seconds));
    }

    private static string TwoDigits(long value) =>
        value == 0 ? "00" : value < 10 ? "0" + value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);

    private static long MillisOf(DateTime utc) => (utc - Epoch).Ticks / TimeSpan.TicksPerMillisecond;

    /// <summary>Runs the action and logs how long it took.</summary>
    public static void RecordTime(Action action, string name)
    {
        var watch = Stopwatch.StartNew();
        action();
        Log.Info("Execute " + name + ": " + watch.ElapsedMilliseconds + "ms");
    }

    // ---- Text -------------------------------------------------------------------------------

    /// <summary>The text with its first character upper-cased; "" for none.</summary>
    public static string Capitialize(string s) =>
        string.IsNullOrEmpty(s) ? "" : char.ToUpperInvariant(s[0]) + s.Substring(1);

    /// <summary>MD5 of the UTF-8 bytes as 32 lower-case hex digits; null for none or "".</summary>
    public static string MD5Encrypt(string input) => MD5Encrypt(input, Encoding.UTF8);

    public static string MD5Encrypt(string input, Encoding encode)
    {
        if (string.IsNullOrEmpty(input)) return null;
        return Convert.ToHexStringLower(MD5.HashData(encode.GetBytes(input)));
    }

    /// <summary>With length 16 the middle 16 digits of the UTF-8 MD5 (from position 8); otherwise all 32.</summary>
    public static string MD5Encrypt(string input, int length)
    {
        var digest = MD5Encrypt(input);
        if (digest == null) return null;
        return length == 16 ? digest.Substring(8, 16) : digest;
    }

    /// <summary>
    /// Flat JSON of the dictionary in its order: {"key": "value",…}. Keys and values are escaped as JSON
    /// strings; a missing value becomes "".
    /// </summary>
    public static string DictionaryToJson(IReadOnlyDictionary<string, string> dict) => JsonText.FlatObject(dict, ": ");

    // ---- Versions ---------------------------------------------------------------------------

    /// <summary>
    /// 1, 0 or −1 as the first dotted version is newer, equal or older; missing parts count as 0
    /// ("1.2" equals "1.2.0"). A part that is not a whole number raises a <see cref="FormatException"/>.
    /// </summary>
    public static int compareVersion(string versionOne, string versionTwo)
    {
        var one = versionOne.Split('.');
        var two = versionTwo.Split('.');
        for (int i = 0; ; i++)
        {
            if (i >= one.Length && i >= two.Length) return 0;
            int a = i < one.Length ? ParsePart(one[i]) : 0;
            int b = i < two.Length ? ParsePart(two[i]) : 0;
            if (a > b) return 1;
            if (a < b) return -1;
        }
    }

    private static int ParsePart(string part) => int.Parse(part, NumberStyles.None, CultureInfo.InvariantCulture);

    // ---- Classes ----------------------------------------------------------------------------

    /// <summary>
    /// The class with exactly this full name in any loaded assembly; failing that, the first class whose
    /// short name matches, over all assemblies in load order; null when none does.
    /// </summary>
    public static Type GetClassByName(string typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        foreach (var assembly in assemblies)
        {
            var type = assembly.GetType(typeName, throwOnError: false);
            if (type != null) return type;
        }
        foreach (var assembly in assemblies)
            foreach (var type in LoadableTypes(assembly))
                if (type.Name == typeName) return type;
        return null;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(t => t != null);
        }
    }

    // ---- Device and player ------------------------------------------------------------------

    /// <summary>
    /// The per-install device id: a random UUID, "-" and the creation time in milliseconds, made on the
    /// first call and kept in the preferences.
    /// </summary>
    public static string GetUDID()
    {
        if (PlayerPrefs.HasKey(CommonUtils_UDID)) return PlayerPrefs.GetString(CommonUtils_UDID, "");
        var udid = Guid.NewGuid().ToString("D") + "-" + CurrentTimeMillis().ToString(CultureInfo.InvariantCulture);
        PlayerPrefs.SetString(CommonUtils_UDID, udid);
        return udid;
    }

    /// <summary>The player's label for A/B tests; "" when none was stored.</summary>
    public static string GetUserLabel() => PlayerPrefs.GetString(UserLabelKey, "");

    /// <summary>Width of the screen in pixels.</summary>
    public static float screenBoundsWidth() => ScreenMetrics.Size.X;

    /// <summary>Height of the screen in pixels.</summary>
    public static float screenBoundsHeight() => ScreenMetrics.Size.Y;
}
