using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Script;

namespace Glimmerfen.Game.Common;

/// <summary>Callbacks of one rewarded video; <see cref="onClose"/> runs when the player closes the finished video.</summary>
public sealed class AdShowListener
{
    public Action onClose;
}

/// <summary>Where rewarded videos come from: an ad network on a device; none on the desktop yet.</summary>
public interface IRewardedVideoSource
{
    bool IsReady { get; }
    /// <summary>Shows a video for the ad position <paramref name="positionKey"/>; the listener hears when it is closed.</summary>
    void Show(string positionKey, AdShowListener listener);
}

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

    /// <summary>The current game's source of rewarded videos; null (no videos) until an ad system provides one.</summary>
    public static IRewardedVideoSource RewardedVideos
    {
        get => Framework.GameContext.Require(nameof(GameplayConstants)).RewardedVideos;
        set => Framework.GameContext.Require(nameof(GameplayConstants)).RewardedVideos = value;
    }

    /// <summary>Whether a rewarded video is loaded.</summary>
    public static bool RewardedVideoReady => RewardedVideos?.IsReady == true;

    /// <summary>
    /// Shows a rewarded video for <paramref name="listener"/>, or the tip that none can show now. With script-driven
    /// ads on (<see cref="OpenCommon"/>) and a script handler registered, a request from a popup's button
    /// (<paramref name="scriptPosition"/>) goes to the scripts as <c>PlayAD</c> instead; they call back once it was watched.
    /// </summary>
    public static void ShowRewardBasedVideoWithKey(AdShowListener listener, string scriptPosition = null)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (scriptPosition != null && OpenCommon && ScriptBridge.HasKey(ScriptBridgeType.PlayAD))
        {
            ScriptBridge.Handler(ScriptBridgeType.PlayAD, new PlayAD(scriptPosition, 2, false, () => listener.onClose?.Invoke()));
            return;
        }
        if (!RewardedVideoReady)
        {
            BubbleManager.ShowOnCurrent(NetworkReachable() ? VideoNotReadyTip : NoNetworkTip);
            return;
        }
        RewardedVideos.Show(RewardedVideoPosition, listener);
    }
}
