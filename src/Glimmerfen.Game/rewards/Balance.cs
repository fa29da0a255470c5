using System.Globalization;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Progress;

namespace Glimmerfen.Game.Rewards;

/// <summary>The small cash balance display of the map and the level: the stored balance in yuan, following the cash system.</summary>
public sealed class Balance : Component
{
    public Text numyuanText;

    private static CashCoinsSystem System => PuzzleMatchManager.Instance.CashCoinsSystem;

    protected override void Start()
    {
        numyuanText.text = string.Format(CultureInfo.InvariantCulture, "<size=30> {0}</size> 元", System.cashCoins);
        System.Subscribe(Show);
    }

    protected override void OnDestroy() => System.Unsubscribe(Show);

    public void Show(float balance) => numyuanText.text = string.Format(CultureInfo.InvariantCulture, "{0}元", balance);
}
