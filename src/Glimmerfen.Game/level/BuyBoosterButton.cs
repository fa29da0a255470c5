using Glimmerfen.Engine;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>A booster button of the in-level bar: shows the stock and arms the booster when pressed.</summary>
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

    /// <summary>Arms the booster when there is one in stock and the award is not running.</summary>
    public void OnButtonPressed()
    {
        if (gameScene == null || gameScene.board.CurrentlyAwarding) return;
        if (PlayerPrefs.GetInt(BoosterBar.StockKey(boosterType)) > 0) gameScene.EnableBoosterMode(this);
        else BubbleManager.ShowOnCurrent("道具数量不足");
    }
}
