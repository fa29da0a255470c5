#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Engine.Routines;
using Glimmerfen.Game.Device.Plugins;

namespace Glimmerfen.Game.Framework;

// The utilities that need the framework services of the running game.
public static partial class CommonUtils
{
    /// <summary>Longest wait of <see cref="CheckUri"/>.</summary>
    public static readonly TimeSpan CheckUriTimeout = TimeSpan.FromSeconds(2);

    /// <summary>Runs the callback on the main thread at the next drain of the dispatcher.</summary>
    public static void MainThreadExecute(Action callback) => MainThreadDispatcher.Instance?.Enqueue(callback);

    /// <summary>A web GET through the routine runner; the callback gets the finished request, failed or not.</summary>
    public static Routine? LoadUrl(string url, IEnumeratorManager.AsyncHandler call) => IEnumeratorManager.Instance?.LoadFile(url, call);

    /// <summary>The same load as <see cref="LoadUrl"/>; <paramref name="outPath"/> is not used.</summary>
    public static Routine? LoadFile(string url, string? outPath, IEnumeratorManager.AsyncHandler call) => LoadUrl(url, call);

    /// <summary>The full repair of the running game (the loading screen, the version keys, the persistent data folder, start-up again).</summary>
    public static void GameRepairHandler() => AppConfigManager.Instance.RepairNow();

    /// <summary>
    /// Whether anything answers at <paramref name="uri"/> (any status counts). Blocks the caller for at most
    /// <paramref name="timeout"/> (<see cref="CheckUriTimeout"/> by default): a dead address is a short wait, never a frozen window.
    /// </summary>
    public static bool CheckUri(string uri, TimeSpan? timeout = null)
    {
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var address)) return false;
        using var cancel = new CancellationTokenSource(timeout ?? CheckUriTimeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using var response = FrameworkServices.Current.Http.Send(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
            return true;
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Sends an analytics event to every tracker; it never fails the caller.</summary>
    public static void TrackEvent(string key, IReadOnlyDictionary<string, string>? parameters) =>
        Analytics.DataTrackingManager.Instance.trackEvent(key, parameters);

    /// <summary>
    /// Reports the scene change as an event named after the scene, then opens the scene through the transition.
    /// A scene the window cannot open is refused with one error line (the shown scene stays).
    /// </summary>
    public static void PerformTransition(string scene, float duration, Color color, Action? callBack)
    {
        if (GameContext.Current.Router is { } router && !router.Knows(scene))
        {
            Log.Error($"PerformTransition: no scene named '{scene}'");
            return;
        }
        TrackEvent(scene, null);
        Transition.OpenScene(scene, duration, color, callBack);
    }

    /// <summary>
    /// Back to the common scene, where the scripts log in again. While the window has no common scene, the
    /// scene that start-up hands over to takes its place, so the restart still leads the player somewhere.
    /// </summary>
    public static void CommonRestart()
    {
        var scene = Transition.CommonSceneName;
        if (GameContext.Current.Router is { } router && !router.Knows(scene))
        {
            scene = FrameworkServices.Current.HandOverScene ?? global::Glimmerfen.Game.LevelFlow.SceneRouter.HomeSceneName;
            Log.Info($"CommonRestart: no {Transition.CommonSceneName} yet; opening {scene}");
        }
        PerformTransition(scene, 0.1f, Color.Clear, null);
    }

    /// <summary>
    /// Build tooling: where the bundles of <paramref name="bundleVersion"/> are built, below the project folder
    /// (the folder that holds the packaged content): TempAssetBundle/platform/Release|GPRelease|Debug/version/AssetBundle.
    /// </summary>
    public static string GetAssetBundleName(string bundleVersion, string platform, bool isRelease, bool isGPRelease)
    {
        var project = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Constant.StreamingAssetPath)) ?? ".";
        var build = isRelease ? "/Release/" : isGPRelease ? "/GPRelease/" : "/Debug/";
        return Path.Combine(project + "/TempAssetBundle/" + platform + build + bundleVersion, "AssetBundle");
    }
}
