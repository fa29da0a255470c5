using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// The scene-change service. Most changes are covered: a colour fade with the loading overlay (a random
/// picture and an animated "正在加载" text) grows over the window, the host loads the asked-for scene under it,
/// and once that scene reports it is ready (<see cref="SetSuccessShow"/>) the cover lifts again. The home and
/// common scenes are direct: they load at once with no cover (they bring their own loading screen). One change
/// runs at a time; a request made meanwhile is dropped. Everything follows real time, so the game's time scale
/// never speeds a change up or freezes it. The host advances it once per frame; without an overlay attached
/// (<see cref="UseOverlay"/>) it draws <see cref="Cover"/> over everything itself.
/// </summary>
public sealed class Transition
{
    private enum Phase { Idle, Covering, WaitingForScene, Revealing, Direct }

    public const string HomeSceneName = "HomeScene";
    public const string CommonSceneName = "CommonScene";

    /// <summary>How long the cover waits for a scene that never reports it is ready before showing it anyway.</summary>
    public const float ReadyTimeoutSeconds = 10f;

    /// <summary>Seconds between the frames of the loading text.</summary>
    public const float tipsInterval = 0.3f;

    public static readonly string[] LoadingTexts = ["正在加载", "正在加载.", "正在加载..", "正在加载..."];

    /// <summary>The current game's service; null where no host changes scenes.</summary>
    public static Transition Instance
    {
        get => GameContext.Require(nameof(Transition)).Transition;
        set => GameContext.Require(nameof(Transition)).Transition = value;
    }

    private readonly Action<string> loadScene;
    private Phase phase;
    private float elapsed, fadeSeconds, tipsClock;
    private Color fadeColor;
    private Action callBack;
    private Image fade;
    private CanvasGroup overlayGroup;

    /// <param name="loadScene">Loads the named scene (it replaces the shown one from the next frame on).</param>
    public Transition(Action<string> loadScene) => this.loadScene = loadScene;

    /// <summary>A change is running: asked for and not yet shown.</summary>
    public bool _loading { get; private set; }
    /// <summary>The scene asked for last has reported it is ready.</summary>
    public bool isSuccessShow { get; private set; } = true;
    public string _prepareSceneName { get; private set; }

    /// <summary>The overlay "BG" of the transition canvas, its picture "BG/Icon2" and its text "BG/Tips"; null until attached.</summary>
    public GameObject m_overlay { get; private set; }
    public Image loadingIcon { get; private set; }
    public Text loadTips { get; private set; }
    /// <summary>The sprites the overlay's picture is chosen from.</summary>
    public string[] changeIconList = [];

    public bool GetSuccess() => isSuccessShow;

    /// <summary>The colour over the window this frame (transparent while no covered change runs).</summary>
    public Color Cover => fadeColor.WithAlpha(fadeColor.a * CoverAmount);

    /// <summary>An overlay is attached, which draws the cover itself.</summary>
    public bool HasOverlay => m_overlay != null;

    private float CoverAmount => phase switch
    {
        Phase.Covering => Progress,
        Phase.WaitingForScene => 1f,
        Phase.Revealing => 1f - Progress,
        _ => 0f,
    };

    private float Progress => fadeSeconds <= 0f ? 1f : Math.Clamp(elapsed / fadeSeconds, 0f, 1f);

    /// <summary>Changes to <paramref name="level"/> on the current game's service; nothing without one.</summary>
    public static void OpenScene(string level, float duration, Color fadeColor, Action callBack = null) =>
        Instance?.StartFade(level, duration, fadeColor, callBack);

    /// <summary>The scene now shown is ready; the cover lifts. Scenes call this once they have started.</summary>
    public static void SetSuccessShow() => Instance?.MarkReady();

    /// <summary>Whether a request for <paramref name="sceneName"/> loads without the cover, given the scene requested before.</summary>
    public static bool IsDirect(string sceneName, string previous) =>
        sceneName == HomeSceneName || (sceneName == CommonSceneName && previous != LevelFlow.SceneRouter.LevelSceneName);

    /// <summary>
    /// The size of the overlay, in reference pixels, that covers a screen of <paramref name="screen"/> pixels:
    /// a screen taller than 1.35 × its width gets the reference width and a height of its own shape, a wider
    /// one the reference height and a width of its own shape.
    /// </summary>
    public static Vector2 OverlaySize(Vector2 screen)
    {
        const float reference = 1920f / 1080f;
        float r = screen.Y / screen.X;
        return r >= 1.35f ? new Vector2(1080f, r / reference * 1920f) : new Vector2(reference / r * 1080f, 1920f);
    }

    /// <summary>
    /// Attaches the overlay of the transition canvas: <paramref name="overlay"/> ("BG", hidden until a covered
    /// change), its picture and loading text, and the full-window image that draws the colour fade below it.
    /// </summary>
    public void UseOverlay(GameObject overlay, Image icon, Text tips, Image fadeImage, Vector2 screen)
    {
        m_overlay = overlay;
        loadingIcon = icon;
        loadTips = tips;
        fade = fadeImage;
        overlayGroup = overlay.GetComponent<CanvasGroup>() ?? overlay.AddComponent<CanvasGroup>();
        overlay.GetComponent<RectTransform>().sizeDelta = OverlaySize(screen);
        overlay.SetActive(false);
        ShowCover();
    }

    /// <summary>Shows or hides the overlay; shown, it picks a new picture and starts the loading text from its first frame.</summary>
    public void ShowLoading(bool state)
    {
        if (m_overlay == null) return;
        m_overlay.SetActive(state);
        if (!state) return;
        // The window may have changed shape since the last change of scene.
        if (GameContext.HasCurrent && m_overlay.GetComponent<RectTransform>() is { } rect) rect.sizeDelta = OverlaySize(GameContext.Current.ScreenSize);
        if (changeIconList.Length > 0 && loadingIcon != null)
            loadingIcon.sprite = changeIconList[GameRandom.Cosmetic.Range(0, changeIconList.Length)];
        tipsClock = 0f;
        ShowTips();
    }

    /// <summary>
    /// Opens <paramref name="sceneName"/>. Covered (every scene but the direct ones): the overlay shows,
    /// <paramref name="callBack"/> runs at once, the cover grows in <paramref name="duration"/> seconds
    /// (0: at once), the scene loads under it and the cover lifts in the same time once the scene is ready.
    /// Direct: the scene loads at once and <paramref name="callBack"/> runs once it is ready and shown for
    /// <paramref name="duration"/> seconds.
    /// </summary>
    public void StartFade(string sceneName, float duration, Color fadeColor, Action callBack = null)
    {
        if (_loading) return;
        // A change asked for while the last cover still lifts starts from the cover already drawn.
        float start = CoverAmount;
        isSuccessShow = false;
        _loading = true;
        fadeSeconds = Math.Max(0f, duration);
        bool direct = IsDirect(sceneName, _prepareSceneName);
        _prepareSceneName = sceneName;
        if (direct)
        {
            LoadDirectly(sceneName, callBack);
            return;
        }
        this.fadeColor = fadeColor;
        this.callBack = null;
        elapsed = start * fadeSeconds;
        phase = Phase.Covering;
        if (m_overlay == null || !m_overlay.ActiveSelf) ShowLoading(true);
        callBack?.Invoke();
        Advance(0f);
    }

    /// <summary>
    /// Opens <paramref name="sceneName"/> under a screen the caller already shows over the window (the loading
    /// screen at the hand-over): the scene loads at once with no cover of its own, and <paramref name="callBack"/>
    /// runs once it is ready, for the caller to lift its screen. Dropped like any request while a change runs.
    /// </summary>
    public void StartBehindCover(string sceneName, Action callBack)
    {
        if (_loading) return;
        isSuccessShow = false;
        _loading = true;
        fadeSeconds = 0f;
        _prepareSceneName = sceneName;
        LoadDirectly(sceneName, callBack);
    }

    private void LoadDirectly(string sceneName, Action callBack)
    {
        ShowLoading(false);
        this.callBack = callBack;
        phase = Phase.Direct;
        elapsed = 0f;
        loadScene(sceneName);
        ShowCover();
    }

    /// <summary>Once per frame with the real time since the last one.</summary>
    public void Advance(float realDelta)
    {
        elapsed += realDelta;
        switch (phase)
        {
            case Phase.Covering when Progress >= 1f:
                phase = Phase.WaitingForScene;
                elapsed = 0f;
                loadScene(_prepareSceneName);
                break;
            case Phase.WaitingForScene or Phase.Direct when !isSuccessShow && elapsed >= ReadyTimeoutSeconds:
                // A scene that failed to finish starting must not leave the player before a blank cover.
                Log.Error($"Scene '{_prepareSceneName}' did not report ready within {ReadyTimeoutSeconds:0} s; showing it anyway.");
                MarkReady();
                break;
            case Phase.WaitingForScene when isSuccessShow:
                phase = Phase.Revealing;
                elapsed = 0f;
                break;
            case Phase.Revealing when Progress >= 1f:
                phase = Phase.Idle;
                ShowLoading(false);
                break;
            case Phase.Direct when isSuccessShow && elapsed >= fadeSeconds:
                phase = Phase.Idle;
                var done = callBack;
                callBack = null;
                done?.Invoke();
                break;
        }
        if (m_overlay != null && m_overlay.ActiveSelf)
        {
            tipsClock += realDelta;
            ShowTips();
        }
        ShowCover();
    }

    /// <summary>The scene now shown reports it is ready (what <see cref="SetSuccessShow"/> does on the current game's service).</summary>
    public void MarkReady()
    {
        // Until the new scene is loaded, only the old one can be calling.
        if (phase == Phase.Covering) return;
        _loading = false;
        isSuccessShow = true;
    }

    private void ShowTips()
    {
        if (loadTips != null) loadTips.text = LoadingTexts[(int)(tipsClock / tipsInterval) % LoadingTexts.Length];
    }

    private void ShowCover()
    {
        if (fade == null) return;
        var cover = Cover;
        fade.color = cover;
        fade.gameObject.SetActive(cover.a > 0f);
        if (overlayGroup != null) overlayGroup.alpha = CoverAmount;
    }
}
