using Glimmerfen.Engine;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Rewards;

/// <summary>
/// A booster button of the in-level bar: shows the stock, arms the booster when there is one, and offers a
/// pack for coins or a video (the purchase popup) when there is none.
/// </summary>
public sealed class BuyBoosterButton : Component
{
    public BoosterType boosterType;
    public GameObject amountBadge;
    /// <summary>The "+" shown instead of the stock when there is none.</summary>
    public GameObject moreBadge;
    public TextLabel amountText;
    public GameScene gameScene;

    /// <summary>The badge shows the stock; at 0 the "+" shows instead.</summary>
    public void UpdateAmount(int amount)
    {
        if (amountText != null) amountText.text = amount.ToString();
        amountBadge?.SetActive(amount != 0);
        moreBadge?.SetActive(amount == 0);
    }

    /// <summary>Ignored while the award runs; arms the booster when one is in stock, else opens the purchase popup.</summary>
    public void OnButtonPressed()
    {
        if (gameScene == null || gameScene.board.CurrentlyAwarding) return;
        if (PlayerPrefs.GetInt(BoosterBar.StockKey(boosterType)) > 0) gameScene.EnableBoosterMode(this);
        else gameScene.OpenPopup<BuyBoostersPopup>(BuyBoostersPopup.ResourcePath, popup => popup.SetBooster(this));
    }
}
