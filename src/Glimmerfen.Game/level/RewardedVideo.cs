using Glimmerfen.Game.LevelFlow;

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

    /// <summary>Whether the device has a network; true until the device layer reports otherwise.</summary>
    [ThreadStatic] private static Func<bool> networkReachable;
    public static Func<bool> NetworkReachable
    {
        get => networkReachable ?? (() => true);
        set => networkReachable = value;
    }

    public const string RewardedVideoPosition = "RedEnvelopeReward";

    /// <summary>This game thread's source of rewarded videos; null (no videos) until an ad system provides one.</summary>
    [ThreadStatic] public static IRewardedVideoSource RewardedVideos;

    /// <summary>Whether a rewarded video is loaded.</summary>
    public static bool RewardedVideoReady => RewardedVideos?.IsReady == true;

    /// <summary>Shows a rewarded video for <paramref name="listener"/>, or the tip that none can show now.</summary>
    public static void ShowRewardBasedVideoWithKey(AdShowListener listener)
    {
        if (!RewardedVideoReady)
        {
            BubbleManager.ShowOnCurrent(NetworkReachable() ? VideoNotReadyTip : NoNetworkTip);
            return;
        }
        RewardedVideos.Show(RewardedVideoPosition, listener);
    }
}
