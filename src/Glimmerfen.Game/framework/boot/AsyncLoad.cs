#nullable enable
using System.Globalization;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// The loading screen of start-up: a progress bar with its percentage and the tip text of the current job. It
/// shows from the moment the start scene opens until a later owner hides it, and lives in the resident scene,
/// so scene changes keep it. In debug builds it offers the server chooser.
/// </summary>
public sealed class AsyncLoad : Component, ILoadingScreen
{
    public static readonly string[] ServerNames = ["正式服", "测试服01", "测试服02"];

    /// <summary>This game's loading screen, once one woke.</summary>
    public static AsyncLoad? Instance => FrameworkServices.Current.Loading as AsyncLoad;

    /// <summary>A loading screen woke in this game already (a second one destroys itself).</summary>
    public static bool created => FrameworkServices.Current.Singletons.For(typeof(AsyncLoad)).Instance != null;

    public bool Initialized;
    public GameObject loadScene = null!;
    public Slider loadPress = null!;
    public Text textPress = null!;
    public Text textTips = null!;
    public bool loadState;
    public bool loadStart = true;
    public float press;
    public float total;
    public float increment;
    public Dropdown choseServer = null!;
    public Button login = null!;

    protected override void Awake()
    {
        if (Initialized) return;
        var services = FrameworkServices.Current;
        var slot = services.Singletons.For(typeof(AsyncLoad));
        if (slot.Instance != null)
        {
            Log.Warning("tow manager is exists delete the second");
            Scene.DestroyImmediate(gameObject);
            return;
        }
        slot.Instance = this;
        services.Loading = this;
        Initialized = true;
    }

    public void Show(LoadingType type, int Count)
    {
        if (LoadingTips.Of(type) is { } tip) textTips.text = tip;
        total = Count;
        loadPress.gameObject.SetActive(true);
        loadPress.SetValueWithoutNotify(0f);
        textPress.text = "";
        increment = 0f;
        press = 0f;
        ShowHandler();
    }

    public void AsyncLoadStart(LoadingType type, int Count)
    {
        loadState = true;
        Show(type, Count);
    }

    public void ShowHandler()
    {
        if (loadStart) return;
        loadScene.SetActive(true);
        loadStart = true;
    }

    /// <summary>The repair's screen: the repair text with no steps, then the action.</summary>
    public void ShowHandler(Action? action)
    {
        Show(LoadingType.Type_Repair, 0);
        action?.Invoke();
    }

    public void Hide()
    {
        if (!loadStart) return;
        loadStart = false;
        loadScene.SetActive(false);
    }

    /// <summary>One step of the current job done.</summary>
    public void ValueChange()
    {
        increment += 1f;
        press = Math.Clamp(increment / total, 0f, 1f);
        ShowFraction(press);
    }

    /// <summary>Shows an absolute fraction; the step count and the stored fraction stay.</summary>
    public void ValueChange(float press) => ShowFraction(Math.Clamp(press, 0f, 1f));

    private void ShowFraction(float fraction)
    {
        if (float.IsNaN(fraction)) fraction = 0f;
        loadPress.SetValueWithoutNotify(fraction);
        textPress.text = (fraction * 100f).ToString("#0.0", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The debug server chooser: start-up waits until a server is confirmed, then <paramref name="call"/> runs.</summary>
    public void ShowServerChose(Action? call)
    {
        Transition.SetSuccessShow();
        ShowHandler();
        choseServer.gameObject.SetActive(true);
        login.gameObject.SetActive(true);
        choseServer.ClearOptions();
        choseServer.AddOptions(ServerNames);
        choseServer.value = -1;
        login.onClick.RemoveAllListeners();
        login.onClick.AddListener(() =>
        {
            PlayerPrefs.SetInt(FrameworkPrefsKeys.ServerChose, choseServer.value);
            choseServer.gameObject.SetActive(false);
            login.gameObject.SetActive(false);
            call?.Invoke();
        });
    }
}
