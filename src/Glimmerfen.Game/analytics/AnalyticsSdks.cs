/*
 * Separates DataTrackingManager from three outside SDKs: the manager reaches each through its
 * interface here and creates a desktop implementation, which logs to a file, on first use unless
 * another was assigned.
 */
#nullable enable
namespace Glimmerfen.Game.Analytics;

/// <summary>The usage analytics SDK, as the tracking manager calls it.</summary>
public interface IUsageAnalytics
{
    void SetLogEnabled(bool enabled);
    void Start(string appKey, string channelId);
    void SetExceptionReportEnabled(bool enabled);
    void TrackEvent(string eventName);
    void TrackEvent(string eventName, string label, IReadOnlyDictionary<string, string> parameters);
    void StopSession();
}

/// <summary>The channel analytics SDK.</summary>
public interface IChannelAnalytics
{
    void Init(string appKey, string channelId);
    void SetEvent(string eventName);
    void SetLogin(string account);
}

/// <summary>The install-attribution SDK.</summary>
public interface IInstallAttribution
{
    /// <summary>
    /// Comes before SetAppId and Start: the desktop implementation logs the app id only once a
    /// non-empty key is stored.
    /// </summary>
    void SetAppsFlyerKey(string key);
    void SetAppId(string appId);
    void Start(string key, string callbackObjectName);
    void TrackRichEvent(string eventName, IReadOnlyDictionary<string, string>? parameters);
}
