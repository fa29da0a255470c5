#nullable enable
using System.Collections;
using Glimmerfen.Engine.Routines;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Ads;

/// <summary>
/// The native ad of an end popup: placed over the popup's reward-image rectangle once the popup has popped in
/// (the rectangle scales with the popup while it does), removed as the popup closes.
/// </summary>
public static class NativeAdSlot
{
    /// <summary>The position name the end popups give the native plugin.</summary>
    public const string Position = "LosePopup";

    public static void ShowOver(Popup popup, RectTransform rewardImage)
    {
        ArgumentNullException.ThrowIfNull(popup);
        ArgumentNullException.ThrowIfNull(rewardImage);
        popup.onClose.AddListener(() => TopOnNativePlugin.GetInstance().HideNative());
        popup.StartRoutine(PlaceWhenOpen(popup, rewardImage));
    }

    private static IEnumerator PlaceWhenOpen(Popup popup, RectTransform rewardImage)
    {
        if (popup.openAnimation) yield return new WaitForSecondsRealtime(Popup.OpenSeconds);
        if (popup.IsClosing) yield break;
        TopOnNativePlugin.GetInstance().ShowNativeByRect(rewardImage, 0, 0, Position, null);
    }
}
