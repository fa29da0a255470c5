#nullable enable
namespace Glimmerfen.Game.Framework;

// The JSON records of the application configuration and the framework's manifests. Keys are the field names
// exactly (case-sensitive); a missing key leaves the field at its default.

/// <summary>The packaged configuration "Configs/CommonConfig".</summary>
public sealed class AppConfig
{
    public string? Platform;
    public string? AppVersion;
    public string? BuildNumber;
    public string? AssetBundleVersion;
    public string? LangVersion;
    public int LuaVersion;
    public string? PackageName;
    public string? ProjectName;
    public string? GameName;
    /// <summary>Base URL of the configuration server, ending in "/".</summary>
    public string? ConfigSever;
    public DisseminationChannel? Channel;
    public bool IsDebug;
    /// <summary>The key script packages must be signed with (base64 SubjectPublicKeyInfo); empty: the one the build packed beside the package.</summary>
    public string? PackagePublicKey;
}

public sealed class DisseminationChannel
{
    public string? ChannelName;
}

/// <summary>The web configuration "WebAppConfig.json" of the configuration server.</summary>
public sealed class WebAppConfig
{
    public string? Platform;
    public string? AppVersion;
    public string? ReviewAppVersion;
    public int LuaVersion;
    public bool OpenFPS;
    public bool OpenLog;
    public string? SouceMinimumSupport;
    public string? MinimumSupport;
    /// <summary>Bundle versions in release order, oldest first.</summary>
    public List<string> SourceDcitionary = new();
    /// <summary>The patch name of each entry of <see cref="SourceDcitionary"/>.</summary>
    public List<string> SourceNamesDcitionary = new();
    public UpdateAnnouncement? UpdateAnnouncement;
    public ErrorReporting? ErrorReporting;
    public List<string> ReleaseUdid = new();
    /// <summary>Download base of debug builds, ending in "/".</summary>
    public string? ConfigSever;
    /// <summary>Download base of release builds, ending in "/".</summary>
    public string? CdnConfigSever;
}

public sealed class UpdateAnnouncement
{
    public bool OpenUpdateAnnouncement;
    public string? Title;
    public string? Content;
    public string? Time;
}

public sealed class ErrorReporting
{
    public bool OpenErrorReporting;
    public string? ReportingServer;
}

/// <summary>The store-update prompt record of the application update check.</summary>
public sealed class IosUpdateConfig
{
    public bool updateOn;
    public string newVersion = "0.0";
    public string updateTitle = "更新版本";
    public string updateDesc = "发现新版本，是否更新?";
    public bool forceUpdate;
    public string updateURL = "";
}

/// <summary>A bundle version with its file count (content tooling).</summary>
public sealed class BundleVersion
{
    public string? VersionName;
    public int Count;
}

/// <summary>A script package version (content tooling).</summary>
public sealed class LuaVersion
{
    public int Version;
}

/// <summary>The bundle version list of the content server (content tooling).</summary>
public sealed class AssetBundleServerVersionJson
{
    public List<string> sourceDcitionary = new();
}
