#nullable enable
using Glimmerfen.Game.Ads;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Script;

namespace Glimmerfen.Game.Common;

// The rewarded video behind every ad-paid action of the level flow.
public static partial class GameplayConstants
{
    public const string NoNetworkTip = "连接失败，请检查您的网络";
    public const string VideoNotReadyTip = "视频还没准备好，请稍后再试";

    private static readonly Func<bool> AlwaysReachable = () => true;

    /// <summary>Whether the device has a network; true until the device layer reports otherwise.</summary>
    public static Func<bool> NetworkReachable
    {
        get => Framework.GameContext.Require(nameof(GameplayConstants)).NetworkReachable ?? AlwaysReachable;
        set => Framework.GameContext.Require(nameof(GameplayConstants)).NetworkReachable = value;
    }

    public const string RewardedVideoPosition = "RedEnvelopeReward";

    /// <summary>Whether a rewarded video is loaded.</summary>
    public static bool RewardedVideoReady => AdManager.Instance?.isRewardReady() == true;

    /// <summary>
    /// Shows a rewarded video for <paramref name="listener"/>, or the tip that none can show now. With script-driven
    /// ads on (<see cref="OpenCommon"/>) and a script handler registered, a request from a popup's button
    /// (<paramref name="scriptPosition"/>) goes to the scripts as <c>PlayAD</c> instead; they call back once it was watched.
    /// The popups pay from the listener's close, which a video reports only when it was watched to the end.
    /// </summary>
    public static void ShowRewardBasedVideoWithKey(AdShowListener listener, string? scriptPosition = null)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (scriptPosition != null && OpenCommon && ScriptBridge.HasKey(ScriptBridgeType.PlayAD))
        {
            ScriptBridge.Handler(ScriptBridgeType.PlayAD, new PlayAD(scriptPosition, 2, false, () => listener.onClose(RewardedVideoPosition)));
            return;
        }
        if (!RewardedVideoReady)
        {
            BubbleManager.ShowOnCurrent(NetworkReachable() ? VideoNotReadyTip : NoNetworkTip);
            return;
        }
        AdManager.Instance!.ShowRewardBasedVideoWithKey(listener, RewardedVideoPosition);
    }

    /// <summary>A listener that runs <paramref name="watched"/> on the close of a video watched to its end (a cut-short video is dismissed instead).</summary>
    public static AdShowListener PayOnClose(Action watched)
    {
        ArgumentNullException.ThrowIfNull(watched);
        return new AdShowListener { onCloseListener = _ => watched() };
    }
}
