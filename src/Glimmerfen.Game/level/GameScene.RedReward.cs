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
    }

    public void OpenRewardPopup() =>
        OpenPopup<RewardPopup>(RewardPopup.ResourcePath, popup => popup.Handler(RewardHandler, level.id));

    public void OpenRewardViewPopup() =>
        OpenPopup<RewardPopup>(RewardPopup.ResourcePath, popup => popup.OpenViewHandler());

    public void RewardHandler() => RedRewardPrompt();
}
