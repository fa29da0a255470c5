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
    public FpsDisplay? showFps;
    /// <summary>When this component started, when the configuration was ready, when start-up handed over (ms since 1970).</summary>
    public long ta, tb, tc;

    /// <summary>Starts the error reporter; until it exists, the request is logged.</summary>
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
            else Log.Info("[Game] error reporting is switched on; the error reporter comes with a later version");
        }
        bool debug = Constant.GameIsDebug;
        if (showFps != null) showFps.enabled = debug;
        if (DebugAids.LogViewer(services) is { } viewer) viewer.SetActive(debug);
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

    /// <summary>Hands over to the script side: the script update brings the package up to date, then starts the script host.</summary>
    public void StartLua()
    {
        var services = FrameworkServices.Current;
        services.TraceStep("StartLua", HandOver == null ? "LuaUpdateManager" : "");
        if (HandOver != null)
        {
            HandOver();
            return;
        }
        global::Glimmerfen.Game.Update.LuaUpdateManager.Instance.Init();
    }

    /// <summary>The hand-over's fade: short, the loading screen already covers the window.</summary>
    public const float HandOverFadeSeconds = 0.1f;

    /// <summary>Opens <paramref name="sceneName"/> through the transition; the loading screen goes once it reported ready.</summary>
    public static void OpenNextScene(string sceneName) =>
        Transition.OpenScene(sceneName, HandOverFadeSeconds, SceneTransition.DefaultFadeColor, () => AsyncLoad.Instance?.Hide());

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
