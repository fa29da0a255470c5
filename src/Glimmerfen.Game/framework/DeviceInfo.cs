using System.Reflection;
using Glimmerfen.Game.Device;

namespace Glimmerfen.Game.Framework;

/// <summary>The description of this device that the game reports to its servers and trackers.</summary>
public sealed class DeviceInfo
{
    /// <summary>Device family; the game's servers know the Android family only.</summary>
    public string Device = "android";
    /// <summary>The device model.</summary>
    public string DeviceType;
    /// <summary>The operating system description.</summary>
    public string DeviceVersion;
    /// <summary>The per-install device id.</summary>
    public string DeviceUDID;
    /// <summary>Stand-in for the Android id: a desktop has none, so the per-install id serves.</summary>
    public string DeviceIdfa;
    /// <summary>The installed application version.</summary>
    public string AppVersion;
    /// <summary>The system language as a language tag ("zh-CN", "en-US"); "" when unknown.</summary>
    public string SystemLanguage;

    /// <summary>Reads the current values; the id is made and stored on the first run.</summary>
    public DeviceInfo()
    {
        DeviceType = DesktopDevice.Model();
        DeviceVersion = DesktopDevice.SystemDescription();
        DeviceUDID = GameUtils.GetUDID();
        DeviceIdfa = DeviceUDID;
        AppVersion = InstalledVersion();
        SystemLanguage = DesktopDevice.SystemLanguage();
    }

    private static string InstalledVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(DeviceInfo).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            // Drop the source revision the SDK appends ("1.0.0+abc123").
            int plus = informational.IndexOf('+');
            return plus >= 0 ? informational.Substring(0, plus) : informational;
        }
        return assembly.GetName().Version?.ToString() ?? "";
    }
}
