using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Common;

/// <summary>Callbacks of one rewarded video; <see cref="onClose"/> runs when the player closes the finished video.</summary>
public sealed class AdShowListener
{
    public Action onClose;
}

// The rewarded video behind every ad-paid action of the level flow.
public static partial class GameplayConstants
{
    public const string NoNetworkTip = "连接失败，请检查您的网络";
    public const string VideoNotReadyTip = "视频还没准备好，请稍后再试";

    /// <summary>Whether the device has a network; true until the device layer reports otherwise.</summary>
    [ThreadStatic] private static Func<bool> networkReachable;
    public static Func<bool> NetworkReachable
    {
        get => networkReachable ?? (() => true);
        set => networkReachable = value;
    }

    /// <summary>Whether a rewarded video is loaded. There is no ad system yet, so never.</summary>
    public static bool RewardedVideoReady => false;

    /// <summary>Shows a rewarded video for <paramref name="listener"/>, or the tip that none can show now.</summary>
    public static void ShowRewardBasedVideoWithKey(AdShowListener listener)
    {
        if (!RewardedVideoReady)
        {
            BubbleManager.ShowOnCurrent(NetworkReachable() ? VideoNotReadyTip : NoNetworkTip);
            return;
        }
        // With an ad system the video of position "RedEnvelopeReward" shows here and calls the listener back.
    }
}
