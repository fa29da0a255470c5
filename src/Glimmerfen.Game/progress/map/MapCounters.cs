using System.Globalization;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Progress.Map;

/// <summary>The player's star total on the map ("n0"), following the stars system.</summary>
public sealed class StarBar : Component
{
    public Text starsText;

    private static StarsSystem System => PuzzleMatchManager.Instance.StartSystem;

    protected override void Start()
    {
        Show(PlayerPrefs.GetInt(ProgressPrefsKeys.NumStars));
        System.Subscribe(Show);
    }

    protected override void OnDestroy() => System.Unsubscribe(Show);

    public void Show(int stars) => starsText.text = stars.ToString("n0", CultureInfo.InvariantCulture);
}

/// <summary>The coins on the map ("n0") and beside them what they are worth in cash: (coins div 100) / 100 yuan.</summary>
public sealed class BuyCoinsBar : Component
{
    public Text coinsText;
    public Text cashText;

    private static CoinsSystem System => PuzzleMatchManager.Instance.coinsSystem;

    /// <summary>The cash value of a coin count: 12345 coins are 1.23 yuan.</summary>
    public static float CashValue(int coins) => coins / 100 / 100f;

    public static string CashLabel(int coins) => string.Format(CultureInfo.InvariantCulture, "≈{0}元", CashValue(coins));

    protected override void Start()
    {
        int coins = PlayerPrefs.GetInt(ProgressPrefsKeys.NumCoins);
        coinsText.text = coins.ToString("n0", CultureInfo.InvariantCulture);
        cashText.text = string.Format(CultureInfo.InvariantCulture, "≈<size=56> <color=#FFD23A>{0}</color></size> 元", CashValue(coins));
        System.Subscribe(OnCoinsChanged);
    }

    protected override void OnDestroy() => System.Unsubscribe(OnCoinsChanged);

    public void OnCoinsChanged(int coins)
    {
        coinsText.text = coins.ToString("n0", CultureInfo.InvariantCulture);
        cashText.text = CashLabel(coins);
    }
}

/// <summary>
/// The lives on the map: their count, the time to the next one ("mm:ss") or "体力已满" when none is pending,
/// and a buy button that opens the lives popup while lives are below the cap.
/// </summary>
public sealed class BuyLivesBar : Component
{
    public const string FullText = "体力已满";
    public const string LifeSprite = "icon_life";
    public const string NoLifeSprite = "icon_life_off";

    public Text livesText;
    public Text timerText;
    public Image lifeImage;
    public Button buyButton;
    public Image buyButtonImage;
    public BaseScene host;

    private static PuzzleMatchManager Manager => PuzzleMatchManager.Instance;
    private int MaxLives => Manager.gameConfig.maxLives;

    public static string Countdown(TimeSpan left) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", (int)left.TotalMinutes, left.Seconds);

    protected override void Start()
    {
        buyButton.onClick.AddListener(OnBuyButtonPressed);
        Manager.livesSystem.Subscribe(OnCountdownUpdated, OnCountdownFinished);
    }

    protected override void OnDestroy() => Manager.livesSystem.Unsubscribe(OnCountdownUpdated, OnCountdownFinished);

    public void OnCountdownUpdated(TimeSpan left, int lives)
    {
        timerText.text = Countdown(left);
        ShowLives(lives);
    }

    public void OnCountdownFinished(int lives)
    {
        timerText.text = FullText;
        ShowLives(lives);
    }

    private void ShowLives(int lives)
    {
        livesText.text = lives.ToString(CultureInfo.InvariantCulture);
        lifeImage.sprite = lives == 0 ? NoLifeSprite : LifeSprite;
        // The buy button looks switched off while the lives are full.
        buyButtonImage.color = lives == MaxLives ? new Color(0.6f, 0.6f, 0.6f, 0.85f) : Color.White;
    }

    public void OnBuyButtonPressed()
    {
        if (Manager.livesSystem.lives >= MaxLives || host == null || host.HasOpenPopup) return;
        host.OpenPopup<BuyLivesPopup>(GameScene.BuyLivesPopupPath);
    }
}
