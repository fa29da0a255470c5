#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// The boot component of the start scene: brings the game from process start to the hand-over to the script
/// side — dispatcher, frame rate, the repair after an interrupted unpack, the configuration load, then
/// <see cref="GameStart"/> with the debug aids and (in debug builds) the server chooser, then <see cref="StartLua"/>.
/// </summary>
public sealed class Game : Component
{
    public const string LogViewerObjectName = "Reporter";
    public const int TargetFrameRate = 120;

    /// <summary>This game's boot component, once it woke.</summary>
    public static Game? Instance => FrameworkServices.Current.Singletons.For(typeof(Game)).Instance as Game;

    public bool reloading;
    public bool isRestartGame;
    public Canvas? UICanvas;
    public Canvas? BackCanvas;
    public Device.FpsDisplay? showFps;
    /// <summary>When this component started, when the configuration was ready, when start-up handed over (ms since 1970).</summary>
    public long ta, tb, tc;

    /// <summary>Starts the error reporter; by default the process's reporter on the build's report host.</summary>
    public Action? StartErrorReporter { get; set; }

    /// <summary>What <see cref="StartLua"/> hands over to; by default the script update, which ends in the script host.</summary>
    public Action? HandOver { get; set; }

    public bool IsRestartGame
    {
        get => isRestartGame;
        set => isRestartGame = value;
    }

    protected override void Awake() => FrameworkServices.Current.Singletons.For(typeof(Game)).Instance = this;

    protected override void Start()
    {
        var services = FrameworkServices.Current;
        var dispatcher = MainThreadDispatcher.Instance;
        GameLog.Log(dispatcher?.name ?? "", nameof(Game));
        services.TraceStep("MainThreadDispatcher", dispatcher?.name ?? "");
        tb = CommonUtils.CurrentTimeMillis();
        services.TraceStep("tb", tb.ToString());
        var config = AppConfigManager.Instance;
        config.ConfigLoadHandler = GameStart;
        services.SetFrameRate?.Invoke(0, TargetFrameRate);
        services.TraceStep("FrameRate", $"vsync=0 target={TargetFrameRate}");
        if (CommonUtils.HasPrefs(PrefsKeyType.Unzip) && CommonUtils.GetPrefsInt(PrefsKeyType.Unzip) == 1)
        {
            services.TraceStep("GameRepair", "Unzip=1: the last unpack did not finish");
            CommonUtils.GameRepairHandler();
            return;
        }
        // The first job the player waits for is the web configuration; its request moves the bar.
        AsyncLoad.Instance?.Show(LoadingType.Type_WebDownload, 1);
        config.InitConfig();
    }

    /// <summary>The configuration is ready (the web request ended, with or without an answer).</summary>
    public void GameStart()
    {
        var services = FrameworkServices.Current;
        tc = CommonUtils.CurrentTimeMillis();
        GameLog.Log(string.Format(" ===== 配置初始化时间 ={0}===== ", tc - tb), nameof(Game));
        services.TraceStep("GameStart", $"tc={tc} tc-tb={tc - tb}");
        if (Constant.OpenErrorReporting)
        {
            services.TraceStep("ErrorReporter", "started");
            if (StartErrorReporter != null) StartErrorReporter();
            else Analytics.ReportAddress.StartErrorReport();
        }
        bool debug = Constant.GameIsDebug;
        if (showFps != null) showFps.enabled = debug;
        if (DebugAids.LogViewer(services) is { } viewer) viewer.SetActive(debug);
        DebugAids.FpsBox(services)?.SetActive(debug);
        services.TraceStep("DebugAids", debug ? "FPS display and log viewer on" : "off");
        var loading = AsyncLoad.Instance;
        if (debug && loading != null)
        {
            services.TraceStep("ShowServerChose", string.Join(",", AsyncLoad.ServerNames));
            loading.ShowServerChose(StartLua);
        }
        else
        {
            loading?.ShowHandler();
            StartLua();
        }
        ta = CommonUtils.CurrentTimeMillis();
        GameLog.Log(string.Format(" ===== 游戏启动所用时间 ={0}===== ", ta - tc), nameof(Game));
        services.TraceStep("ta", $"ta={ta} ta-tc={ta - tc}");
    }

    /// <summary>
    /// Hands over to the script side: the script update brings the package up to date, then the script host runs the
    /// package's <c>main</c>, which opens the first scene.
    /// </summary>
    public void StartLua()
    {
        var services = FrameworkServices.Current;
        services.TraceStep("StartLua", HandOver == null ? "LuaUpdateManager" : "");
        if (HandOver != null)
        {
            HandOver();
            return;
        }
        var update = global::Glimmerfen.Game.Update.LuaUpdateManager.Instance;
        update.StartHost ??= StartScripts;
        update.Init();
    }

    /// <summary>
    /// Runs the package's <c>main</c>. A package that fails to start leaves the game on the host's own path: the
    /// loading screen shows the error for a moment, then the hand-over scene (the home scene unless the host chose
    /// another) opens without scripts.
    /// </summary>
    private void StartScripts()
    {
        var services = FrameworkServices.Current;
        if (Script.ScriptStart.Run(services.HandOverScene)) return;
        StartRoutine(OpenAfterError(services.HandOverScene ?? LevelFlow.SceneRouter.HomeSceneName));
    }

    private static System.Collections.IEnumerator OpenAfterError(string sceneName)
    {
        yield return new Engine.Routines.WaitForSecondsRealtime(Script.ScriptStart.ErrorShowSeconds);
        OpenNextScene(sceneName);
    }

    /// <summary>How long the loading screen takes to dissolve into the scene start-up hands over to.</summary>
    public const float HandOverFadeSeconds = 0.25f;

    /// <summary>
    /// Opens <paramref name="sceneName"/> behind the loading screen, which already covers the window (no second
    /// cover, no waiting for one to grow); once the scene is ready the loading screen dissolves into it.
    /// </summary>
    public static void OpenNextScene(string sceneName)
    {
        if (Transition.Instance is not { } transition) return;
        var loading = AsyncLoad.Instance;
        // Building the next scene is the last job of start-up: half of it is done once it is asked for.
        loading?.Show(LoadingType.Type_AsyncResource, 2);
        loading?.ValueChange();
        transition.StartBehindCover(sceneName, () =>
        {
            loading?.ValueChange();
            loading?.FadeOut(HandOverFadeSeconds);
        });
    }

    /// <summary>Runs start-up again from the configuration load (for the scripts).</summary>
    public void GameRest()
    {
        GameLog.Log("try reloading!!", nameof(Game));
        reloading = true;
        isRestartGame = true;
        AppConfigManager.Instance.InitConfig();
        reloading = false;
    }

    /// <summary>The platform delivers the device's push token.</summary>
    public void OnReceiveDeviceToken(string notificationToken) =>
        PlayerPrefs.SetString(FrameworkPrefsKeys.NotificationToken, notificationToken);
}
