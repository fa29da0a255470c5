/*
 * Shows the lives as a number and a gauge, and lets the player top them up with coins or a video.
 * It listens to the lives system from opening until it closes or is destroyed, and each callback
 * redraws through ShowLives. The refill and the video both end in CloseWhenFull, which rereads the
 * count and closes only at the configured maximum.
 */
using System.Globalization;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Progress;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// The lives and the time to the next one, with a refill for coins and one life for a rewarded video; it
/// closes itself once the lives are full again. Resource: "Popups/BuyLivesPopup".
/// </summary>
public sealed class BuyLivesPopup : Popup
{
    public const int GaugeLives = 10;

    [PopupPart("Box/Lives")] public Text livesText;
    [PopupPart("Box/Gauge/Fill")] public Image gaugeFill;
    [PopupPart("Box/Timer")] public Text timerText;
    [PopupPart("Box/RefillButton")] public Button refillButton;
    [PopupPart("Box/RefillButton/Cost")] public Text costText;

    private static PuzzleMatchManager Manager => PuzzleMatchManager.Instance;
    private int MaxLives => Manager.gameConfig.maxLives;

    protected override void Awake()
    {
        base.Awake();
        onOpen.AddListener(() => Manager.livesSystem.Subscribe(OnCountdown, OnFull));
        onClose.AddListener(() => Manager.livesSystem.Unsubscribe(OnCountdown, OnFull));
        costText.text = Manager.gameConfig.livesRefillCost.ToString(CultureInfo.InvariantCulture);
        ShowLives(Manager.livesSystem.lives);
        timerText.text = "Full";
    }

    /// <summary>
    /// A popup destroyed without closing must also stop listening, or the callbacks would write to
    /// its dead texts.
    /// </summary>
    protected override void OnDestroy() => Manager.livesSystem.Unsubscribe(OnCountdown, OnFull);

    private void OnCountdown(TimeSpan left, int lives)
    {
        ShowLives(lives);
        // Total minutes keep an hour or more from wrapping: 1 h 5 min 9 s shows as 65:09.
        timerText.text = string.Format("{0:D2}:{1:D2}", (int)left.TotalMinutes, left.Seconds);
    }

    private void OnFull(int lives)
    {
        ShowLives(lives);
        timerText.text = "Full";
    }

    private void ShowLives(int lives)
    {
        livesText.text = lives + "/" + MaxLives;
        // The gauge counts to ten whatever the configured maximum: 3 lives fill 0.3, and 12 are
        // capped at 1. Without the float cast, integer division would give 0 below ten.
        gaugeFill.fillAmount = Math.Min(lives, GaugeLives) / (float)GaugeLives;
        refillButton.interactable = lives < MaxLives;
    }

    [PopupAction]
    public void OnRefillButtonPressed()
    {
        if (IsClosing) return;
        // Coins exactly equal to the cost are enough.
        if (Manager.coinsSystem.coins < Manager.gameConfig.livesRefillCost)
        {
            BubbleManager.ShowOnCurrent(BubbleManager.NoEnoughMoney);
            return;
        }
        Manager.livesSystem.RefillLives();
        SoundManager.Instance.PlaySound("BuyPopButton");
        refillButton.interactable = false;
        CloseWhenFull();
    }

    [PopupAction]
    public void OnAdButtonPressed()
    {
        if (IsClosing) return;
        GameplayConstants.ShowRewardBasedVideoWithKey(GameplayConstants.PayOnClose(OnAdWatched), "BuyLivesPopButton");
    }

    public void OnAdWatched()
    {
        // Checked again because the popup may have started closing between the button press and
        // this callback.
        if (IsClosing) return;
        Manager.livesSystem.AddLife();
        SoundManager.Instance.PlaySound("BuyPopButton");
        CloseWhenFull();
    }

    private void CloseWhenFull()
    {
        ShowLives(Manager.livesSystem.lives);
        if (Manager.livesSystem.lives >= MaxLives) Close();
    }
}
