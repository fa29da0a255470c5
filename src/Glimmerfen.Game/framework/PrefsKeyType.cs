namespace Glimmerfen.Game.Framework;

/// <summary>Framework preference keys; a member's key in the store is its name.</summary>
public enum PrefsKeyType
{
    /// <summary>Installed bundle version (string).</summary>
    AssetBundleVersion = 0,
    /// <summary>Installed script version (int).</summary>
    LuaVersion = 1,
    /// <summary>Application version last started (string); a newer packaged version triggers the repair.</summary>
    RepairVersion = 2,
    /// <summary>1 while a background unzip is unfinished (int).</summary>
    Unzip = 3,
}

/// <summary>The framework's preference keys that are not <see cref="PrefsKeyType"/> members.</summary>
public static class FrameworkPrefsKeys
{
    /// <summary>int; 1 forces the application update.</summary>
    public const string ForcedUpdate = "ForcedUpdate";
    /// <summary>string; the push token of the last run.</summary>
    public const string NotificationToken = "notificationToken";
    /// <summary>int; the game server picked in the debug chooser.</summary>
    public const string ServerChose = "Server_Chose";
    /// <summary>string; the SHA-256 of the packaged script zip the installed scripts were last unpacked from.</summary>
    public const string LuaPackageStamp = "LuaPackageStamp";
    /// <summary>string; the SHA-256 of the packaged bundle zip the installed bundles were last unpacked from.</summary>
    public const string AssetBundlePackageStamp = "AssetBundlePackageStamp";
}
