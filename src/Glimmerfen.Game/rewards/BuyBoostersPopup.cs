using System.Globalization;
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;

namespace Glimmerfen.Game.Rewards;

/// <summary>
/// Sells a pack of the booster whose button opened it: for coins, or for a rewarded video watched to its end.
/// Resource: "Popups/BuyBoostersPopup".
/// </summary>
public sealed class BuyBoostersPopup : Popup
{
    public const string ResourcePath = "Popups/BuyBoostersPopup";
    /// <summary>Where the scripts' video request says it comes from.</summary>
    public const string AdPosition = "BuyPopButton";

    public string lollipopSprite = BoosterBar.BoosterSprite(BoosterType.Lollipop);
    public string bombSprite = BoosterBar.BoosterSprite(BoosterType.Bomb);
    public string switchSprite = BoosterBar.BoosterSprite(BoosterType.Switch);
    public string colorBombSprite = BoosterBar.BoosterSprite(BoosterType.ColorBomb);

    [PopupPart("Box/Title")] public Text boosterNameText;
    [PopupPart("Box/Description")] public Text boosterDescriptionText;
    [PopupPart("Box/Booster")] public Image boosterImage;
    [PopupPart("Box/Amount")] public Text boosterAmountText;
    [PopupPart("Box/BuyButton/Cost")] public Text boosterCostText;
    [PopupPart("Box/Coins/Amount")] public Text numCoinsText;
    /// <summary>The burst of coins over the button once a pack is bought; it outlives the popup.</summary>
    public ParticleSystem coinParticles;
    public BuyBoosterButton buyButton;

    private static PuzzleMatchManager Manager => PuzzleMatchManager.Instance;

    protected override void Awake()
    {
        base.Awake();
        numCoinsText.text = PlayerPrefs.GetInt(ProgressPrefsKeys.NumCoins).ToString(CultureInfo.InvariantCulture);
    }

    public static string BoosterName(BoosterType type) => type switch
    {
        BoosterType.Lollipop => "棒棒糖锤",
        BoosterType.Bomb => "糖果炸弹",
        BoosterType.Switch => "交换糖果",
        BoosterType.ColorBomb => "多彩炸弹",
        _ => "",
    };

    public static string BoosterDescription(BoosterType type) => type switch
    {
        BoosterType.Lollipop => "消除所选区域的一个糖果",
        BoosterType.Bomb => "消除放置区域外一圈的糖果",
        BoosterType.Switch => "永久交换任意两个糖果的位置",
        BoosterType.ColorBomb => "选择消除全部一种颜色的糖果",
        _ => null,
    };

    private string SpriteOf(BoosterType type) => type switch
    {
        BoosterType.Lollipop => lollipopSprite,
        BoosterType.Bomb => bombSprite,
        BoosterType.Switch => switchSprite,
        BoosterType.ColorBomb => colorBombSprite,
        _ => null,
    };

    private BoosterType Type => buyButton.boosterType;
    private int PackSize => Manager.gameConfig.ingameBoosterAmount.GetValueOrDefault(Type);
    private int Price => Manager.gameConfig.ingameBoosterCost.GetValueOrDefault(Type);
    private string StockKey => BoosterBar.StockKey(Type);

    /// <summary>Shows the booster of <paramref name="button"/>: its picture, name, description, pack and price. An unknown type keeps the picture and description.</summary>
    public void SetBooster(BuyBoosterButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        buyButton = button;
        if (SpriteOf(Type) is { } sprite) boosterImage.sprite = sprite;
        if (BoosterDescription(Type) is { } description) boosterDescriptionText.text = description;
        boosterNameText.text = BoosterName(Type);
        boosterAmountText.text = "+" + PackSize.ToString(CultureInfo.InvariantCulture);
        boosterCostText.text = Price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Buys the pack with coins; the popup closes first, and with too few coins only the tip follows.</summary>
    [PopupAction]
    public void OnBuyButtonPressed()
    {
        if (IsClosing || buyButton == null) return;
        int stock = PlayerPrefs.GetInt(StockKey);
        var game = parentScene as GameScene;
        Close();
        if (game == null) return;
        var coins = Manager.coinsSystem;
        if (coins.coins < Price)
        {
            BubbleManager.ShowOnCurrent(BubbleManager.NoEnoughMoney);
            return;
        }
        // With the script layer on, it deducts through its own callback; the pack is credited here at once either way.
        if (GameplayConstants.OpenCommon) coins.SpendCoins(Type.ToString());
        else coins.SpendCoinsHandler(Price);
        PlayCoinParticles();
        SoundManager.Instance.PlaySound("CoinsPopButton");
        Credit(stock + PackSize);
    }

    /// <summary>A rewarded video for the pack: through the scripts' <c>PlayAD</c> when they run the ads, else the game's own.</summary>
    [PopupAction]
    public void OnADButtonPressed()
    {
        if (IsClosing || buyButton == null) return;
        GameplayConstants.ShowRewardBasedVideoWithKey(GameplayConstants.PayOnClose(adCallBack), AdPosition);
    }

    /// <summary>The video was watched: the pack is credited and the popup closes. Only the first call pays.</summary>
    public void adCallBack()
    {
        if (IsClosing || buyButton == null) return;
        Credit(PlayerPrefs.GetInt(StockKey) + PackSize);
        Close();
    }

    private void Credit(int stock)
    {
        PlayerPrefs.SetInt(StockKey, stock);
        buyButton.UpdateAmount(stock);
    }

    private void PlayCoinParticles()
    {
        coinParticles ??= CoinBurst(buyButton.transform);
        coinParticles.Play();
    }

    // Made once per button and kept under it, so a second purchase reuses it.
    private static ParticleSystem CoinBurst(Transform button)
    {
        if (button.Find("CoinParticles")?.gameObject.GetComponent<ParticleSystem>() is { } made) return made;
        var obj = button.gameObject.Scene.CreateObject("CoinParticles", button);
        obj.transform.LocalPosition = new Vector3(0, 0.4f, 0);
        var p = obj.AddComponent<ParticleSystem>();
        p.sprite = "icon_coin";
        p.burstCount = 14;
        p.minSpeed = 2.5f; p.maxSpeed = 5f;
        p.minLifetime = 0.5f; p.maxLifetime = 0.9f;
        p.minSize = 0.45f; p.maxSize = 0.7f;
        p.gravity = -9f;
        p.sortingOrder = 60;
        p.endColor = Color.White.WithAlpha(0.2f);
        p.SetSeed(GameRandom.Cosmetic.Range(0, int.MaxValue));
        return p;
    }
}
