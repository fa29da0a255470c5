#nullable enable
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Net;
using Glimmerfen.Game.Rewards;

namespace Glimmerfen.Game.LevelFlow;

// The scene's side of the money system: the level pass answer, the envelope button or the balance over the
// board, and the reward popup.
public sealed partial class GameScene
{
    /// <summary>The red-envelope button over the board; null where the scene has none.</summary>
    public Engine.GameObject? RedReward;
    /// <summary>The cash balance over the board; null where the scene has none.</summary>
    public Balance? Balance;
    /// <summary>The picture of the envelope button, which wobbles while the button shows.</summary>
    public Engine.Transform? RedRewardImage;
    private Engine.Tweens.Sequence? wobble;

    private void ListenForLevelPass()
    {
        GCHandler.RemoveHandler(LevelPassMessage.AnswerType);
        GCHandler.AddHandler(LevelPassMessage.AnswerType, LevelPassMessage.GamePassHandler);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (GameContext.HasCurrent) GCHandler.RemoveHandler(LevelPassMessage.AnswerType);
    }

    /// <summary>With the money system on: the envelope button exactly while an envelope waits, the balance otherwise.</summary>
    public void RedRewardPrompt()
    {
        if (!GameplayConstants.OpenMoneySystem) return;
        RedReward?.SetActive(GameplayConstants.RedReward);
        Balance?.gameObject.SetActive(!GameplayConstants.RedReward);
        if (GameplayConstants.RedReward && wobble == null && RedRewardImage != null)
            wobble = LevelMoneyWidgets.Wobble(RedRewardImage, board.animEuler, board.animTime);
        else if (!GameplayConstants.RedReward && wobble != null)
        {
            wobble.Kill();
            wobble = null;
            if (RedRewardImage != null) RedRewardImage.LocalRotation = 0f;
        }
    }

    public void OpenRewardPopup() =>
        OpenPopup<RewardPopup>(RewardPopup.ResourcePath, popup => popup.Handler(RewardHandler, level.id));

    public void OpenRewardViewPopup() =>
        OpenPopup<RewardPopup>(RewardPopup.ResourcePath, popup => popup.OpenViewHandler());

    public void RewardHandler() => RedRewardPrompt();
}
