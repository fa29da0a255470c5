#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Config;

/// <summary>
/// The build settings "Configs/AppConfig": the app's identity, the analytics keys and, per language, the address of
/// the game configuration. The running game reads only <see cref="localizedConfigs"/>, <see cref="applicationID"/>,
/// <see cref="appFlyersKey"/> and <see cref="trackingIOKey"/>; the rest are the build tools'.
/// </summary>
public sealed class AppConfig
{
    public const string ResourcePath = "Configs/AppConfig";

    public string? applicationID;
    public string? applicationName;
    public string? version;
    public string? buildNumber;
    public List<string>? ads;
    public List<string>? subAds;
    public List<string> libs = [];
    public string? target;
    public bool showAdWhenAvailable;
    public List<LocalizedConfig>? localizedConfigs;
    public string? admobAppID;
    public string? facebookID;
    public string appFlyersKey = "";
    public string trackingIOKey = "";
    public string appleAppID = "";
    /// <summary>Host of the error and event report endpoints; empty for the configuration server's host.</summary>
    public string reportServer = "";
    public string? logo;
    public List<string>? libraries;
    public string predefinedSymbols = "";
    public string iosFrameworks = "";
    public List<KeyValuePair>? iosInfoPlist;

    private static readonly Lock Gate = new();
    private static AppConfig? instance;

    /// <summary>The packaged settings, read on first use and kept for the process; an unreadable file gives defaults and one log line.</summary>
    public static AppConfig Instance
    {
        get
        {
            lock (Gate) return instance ??= Load(new TextResources(TextResources.DefaultRoot).Load(ResourcePath));
        }
    }

    /// <summary>The settings in <paramref name="json"/>; defaults (no language entries) when it is missing or unreadable.</summary>
    public static AppConfig Load(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            Log.Error($"{ResourcePath}: the packaged build settings are missing; no configuration server is known");
            return new AppConfig();
        }
        try
        {
            return ConfigText.Read<AppConfig>(json, ResourcePath);
        }
        catch (ConfigException ex)
        {
            Log.Error(ex.Message + "; no configuration server is known");
            return new AppConfig();
        }
    }

    /// <summary>"cn" for a Chinese system language (any script or region), "en" otherwise.</summary>
    public static string lang => LangOf(DesktopDevice.SystemLanguage());

    /// <summary>"cn" for a language tag or locale of Chinese ("zh", "zh-CN", "zh_TW.UTF-8", "zh-Hant"), "en" otherwise.</summary>
    public static string LangOf(string? systemLanguage)
    {
        var tag = DesktopDevice.LanguageTag(systemLanguage ?? "") ?? "";
        return tag.Equals("zh", StringComparison.OrdinalIgnoreCase) || tag.StartsWith("zh-", StringComparison.OrdinalIgnoreCase) ? "cn" : "en";
    }

    public LocalizedConfig? GetLocalizedConfig() => GetLocalizedConfig(lang);

    /// <summary>The first entry for <paramref name="langName"/>, else the first entry; null only when there is none.</summary>
    public LocalizedConfig? GetLocalizedConfig(string langName)
    {
        if (localizedConfigs is not { Count: > 0 } entries) return null;
        return entries.FirstOrDefault(entry => entry.lang == langName) ?? entries[0];
    }
}

/// <summary>The settings of one language: the game configuration address and the analytics key.</summary>
public sealed class LocalizedConfig
{
    public string? lang;
    /// <summary>The game configuration address: {0} the app version, {1} the time; relative to the configuration server unless absolute.</summary>
    public string? configURL;
    public string? logo;
    public string? iosLangName;
    public string? applicationName;
    public string? talkingDataKey;
}

public sealed class KeyValuePair
{
    public string key = "";
    public string value = "";
}

/// <summary>Text helpers of the build settings.</summary>
public static class Utils
{
    public static string Capitialize(string s) => GameUtils.Capitialize(s);
}
