/*
 * Holds plain per-game state: each GameContext creates one instance, and the static properties of
 * Constant read and write the current context's fields, so games don't share these values.
 */
#nullable enable
namespace Glimmerfen.Game.Framework;

/// <summary>One game's switches and values of <see cref="Constant"/>, filled by its configuration and its scripts.</summary>
public sealed class ConstantValues
{
    /// <summary>
    /// Null until assigned, although Constant exposes it as a non-nullable string.
    /// </summary>
    public string? AppConfigJsonWebPath;
    public string? LuaWebZipUrl;
    public string? AssetBundleZipUrl;
    public string? AppVersion;
    public string? AssetBundleVersion;
    public int LuaVersion;
    public int WebLuaVersion;
    public bool IsArraignment;
    /// <summary>
    /// Entries pair by index with SourceNamesDcitionary, so change both lists together.
    /// </summary>
    public List<string> SourceDcitionary = new();
    public List<string> SourceNamesDcitionary = new();
    public List<string> ReleaseUdid = new();
    public bool IsRelease;
    public bool OpenErrorReporting;
    public string? ReportingServer;
    public string? LocalAppConfigJson;
    public string? WebJson;
    public string? WebAppConfigJson;
    public bool luaNeedUpdate;
    public bool assetNeedUpdate;
    public bool EnterCommon;
    /// <summary>
    /// Starts empty, not null, because Constant.AddGameParameters writes by key without a null
    /// check.
    /// </summary>
    public Dictionary<string, int> GameParameters = new();
}
