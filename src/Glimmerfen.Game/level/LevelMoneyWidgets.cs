#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Rewards;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// The money widgets over the board, at the top left under the display: the red-envelope button (wobbling, opens
/// the reward popup) and the cash balance (opens the balance view). Both start hidden; the scene shows one of them,
/// and wobbles the envelope only while it shows, so a board without one settles.
/// </summary>
public static class LevelMoneyWidgets
{
    public const string EnvelopeName = "RedRewardAD";
    public const string BalanceName = "Balance";

    public static void Build(Transform canvas, GameScene gameScene, GameBoard board)
    {
        var topLeft = new Vector2(0f, 0f);
        var envelope = UiNodes.Create(canvas, EnvelopeName, topLeft, new Vector2(100, 540), new Vector2(150));
        var envelopeImage = UiNodes.Create(envelope.transform, "Image").gameObject.AddComponent<Image>();
        envelopeImage.sprite = "icon_red_envelope";
        var envelopeButton = envelope.gameObject.AddComponent<Button>();
        envelopeButton.targetGraphic = envelopeImage;
        envelopeButton.onClick.AddListener(gameScene.OpenRewardPopup);
        Label(envelope.transform, "Label", new Vector2(0, 76), new Vector2(200, 50), 36).text = "领红包";
        envelope.gameObject.SetActive(false);

        var balance = UiNodes.Create(canvas, BalanceName, topLeft, new Vector2(170, 520), new Vector2(250, 76));
        balance.gameObject.AddComponent<Image>().sprite = "ui_counter_bar";
        var icon = UiNodes.Create(balance.transform, "Icon", new Vector2(0f, 0.5f), new Vector2(22, 0), new Vector2(88)).gameObject.AddComponent<Image>();
        icon.sprite = "icon_cash";
        icon.raycastTarget = false;
        var value = Label(balance.transform, "Value", new Vector2(26, -2), new Vector2(180, 64), 40);
        value.outlineColor = Engine.Color.Clear;
        value.color = Engine.Color.FromHex("#5A2A7A");
        value.richText = true;
        balance.gameObject.AddComponent<Button>().onClick.AddListener(gameScene.OpenRewardViewPopup);
        var display = balance.gameObject.AddComponent<Balance>();
        display.numyuanText = value;
        balance.gameObject.SetActive(false);

        gameScene.RedReward = envelope.gameObject;
        gameScene.RedRewardImage = envelopeImage.transform;
        gameScene.Balance = display;
        board.RedRewardAD = envelope.gameObject;
    }

    /// <summary>Three swings (to −euler, then +euler/2), a tilt to −11°, a second of rest, looping back and forth.</summary>
    public static Sequence Wobble(Transform envelope, float euler, float seconds)
    {
        var wobble = envelope.gameObject.Scene.Tweens.Sequence();
        for (int i = 0; i < 3; i++)
        {
            wobble.Append(envelope.DOLocalRotate(-euler, seconds));
            wobble.Append(envelope.DOLocalRotate(euler / 2f, seconds));
        }
        wobble.Append(envelope.DOLocalRotate(-11f, seconds));
        wobble.AppendInterval(1f);
        wobble.SetLoops(-1, LoopType.Yoyo).SetTarget(envelope.gameObject);
        return wobble;
    }

    private static Text Label(Transform parent, string name, Vector2 position, Vector2 size, float fontSize)
    {
        var text = UiNodes.Create(parent, name, new Vector2(0.5f), position, size).gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.color = Engine.Color.White;
        text.outlineColor = Engine.Color.FromHex("#8C1030");
        text.wrap = false;
        return text;
    }
}
