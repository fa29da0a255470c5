using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Rewards;

namespace Glimmerfen.Game.Progress.Map;

/// <summary>
/// The level map: a long scroll of map artworks with the numbered level buttons, the counters of stars,
/// coins and lives at the top, the back, sound and music buttons, the cash and red-envelope buttons of the
/// money system, and the level start popup. The map is rebuilt every time it opens and starts at the newest
/// unlocked level, the marker walking there from the level chosen last.
/// </summary>
public sealed class LevelScene : BaseScene
{
    public const string ObjectName = "LevelScene";
    public const int MinimumLevels = 500;
    public const string GetCashPopupPath = "Popups/GetCashPopup";
    public const string RewardPopupPath = "Popups/RewardPopup";
    public const string QuitGamePopupPath = "Popups/QuitGamePopup";
    public const float CashPulseScale = 1.1f;
    public const float CashPulseSeconds = 0.8f;
    /// <summary>The child of a round button that shows its icon.</summary>
    public const string IconChild = "Icon";

    public MapList _mapList;
    public Button musicButton;
    public Button soundButton;
    public Button cashButton;
    public Button backButton;
    public GameObject RedRewardAD;
    public Image RedRewardADImage;
    public Balance Balance;
    public int canSeeLevel = 120;
    public float animEuler = 30f;
    public float animTime = 0.08f;

    private Sequence wobble;

    /// <summary>The map has placed its marker and may be shown.</summary>
    public bool IsShown { get; private set; }

    /// <summary>How many levels the map holds for the newest unlocked level <paramref name="next"/>.</summary>
    public static int LevelsToList(int canSee, int next) => Math.Max(MinimumLevels, canSee + next);

    protected override void Awake()
    {
        canSeeLevel = PuzzleMatchManager.Instance.playerCanSeeLevel;
    }

    /// <summary>The controls' own animations and which of the money system's controls show.</summary>
    private void SetUpControls()
    {
        if (cashButton != null)
        {
            cashButton.gameObject.SetActive(GameplayConstants.OpenPassReward);
            if (GameplayConstants.OpenPassReward) cashButton.transform.DOScale(CashPulseScale, CashPulseSeconds).SetLoops(-1, LoopType.Yoyo);
        }
        RedRewardAD?.SetActive(false);
        Balance?.gameObject.SetActive(false);
        if (GameplayConstants.OpenMoneySystem) RewardHandler();
        ShowSwitches();
    }

    /// <summary>The red envelope's endless wobble: three swings, a tilt to −11°, a second of rest, back and forth.</summary>
    private void Wobble(Transform envelope) => wobble = LevelFlow.LevelMoneyWidgets.Wobble(envelope, animEuler, animTime);

    protected override void Start()
    {
        SetUpControls();
        SoundManager.Instance.PlayBackgroundMusic(SceneRouter.LevelSceneName);
        var manager = PuzzleMatchManager.Instance;
        PriceRefresh.Apply(manager.gameConfig);
        int n = LevelButton.NextLevel;
        _mapList.onShown = () =>
        {
            IsShown = true;
            Transition.SetSuccessShow();
            OpenStartPopupAsked(manager);
        };
        _mapList.CreatList(LevelsToList(canSeeLevel, n));
        _mapList.StartListAtLevel(n, manager.lastSelectedFakerLevel);
    }

    /// <summary>The start popup of the level the player chose to play next, opened as a tap on its button would.</summary>
    private void OpenStartPopupAsked(PuzzleMatchManager manager)
    {
        int level = manager.startPopupOnMap;
        manager.startPopupOnMap = 0;
        if (level > 0) _mapList.FindPlacedButton(level)?.OnButtonPressed();
    }

    /// <summary>The red-envelope button while an envelope waits to be opened, the balance otherwise.</summary>
    public void RewardHandler()
    {
        if (!GameplayConstants.OpenMoneySystem) return;
        RedRewardAD?.SetActive(GameplayConstants.RedReward);
        // The wobble starts the first time the envelope shows, not for a hidden one.
        if (GameplayConstants.RedReward && wobble == null && RedRewardADImage != null) Wobble(RedRewardADImage.transform);
        Balance?.gameObject.SetActive(!GameplayConstants.RedReward);
    }

    /// <summary>Back to the home scene at once, or to the script-driven scene while that is on.</summary>
    public void OnBackButton()
    {
        if (HasOpenPopup) return;
        Transition.OpenScene(GameplayConstants.OpenCommon ? Config.GameConfigManager.CommonSceneName : SceneRouter.HomeSceneName, 0f, Color.Black);
    }

    public void OnCashButtonPressed()
    {
        if (HasOpenPopup) return;
        OpenPopup<GetCashPopup>(GetCashPopupPath);
    }

    public void OnSoundButtonPressed()
    {
        SoundSettings.ToggleSound();
        ShowSwitches();
    }

    public void OnMusicButtonPressed()
    {
        SoundSettings.ToggleMusic();
        ShowSwitches();
    }

    /// <summary>The reward popup for the envelope waiting since the last level passed.</summary>
    public void OpenRewardPopup()
    {
        if (HasOpenPopup) return;
        OpenPopup<Rewards.RewardPopup>(RewardPopupPath, popup => popup.Handler(RewardHandler, GameplayConstants.RewardLevel));
    }

    /// <summary>The reward popup showing only the balance.</summary>
    public void OpenRewardViewPopup()
    {
        if (HasOpenPopup) return;
        OpenPopup<Rewards.RewardPopup>(RewardPopupPath, popup => popup.OpenViewHandler());
    }

    private void ShowSwitches()
    {
        SetIcon(soundButton, SoundSettings.SoundIcon);
        SetIcon(musicButton, SoundSettings.MusicIcon);
    }

    private static void SetIcon(Button button, string sprite)
    {
        var icon = button?.transform.Find(IconChild)?.gameObject.GetComponent<Image>();
        if (icon != null) icon.sprite = sprite;
    }
}
