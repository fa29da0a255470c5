using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Progress.Map;

/// <summary>
/// The prize for passing every level, opened by the map's cash button: a fixed description and a withdraw
/// button whose tip rises 700 units in 1.5 seconds and vanishes. Resource: "Popups/GetCashPopup".
/// </summary>
public sealed class GetCashPopup : Popup
{
    public const float TipRise = 700f;
    public const float TipSeconds = 1.5f;

    [PopupPart("Box/Tips")] public RectTransform tips;

    private Vector2 tipsStart;
    private Tween rising;

    public bool TipRising => rising != null;

    protected override void Awake()
    {
        base.Awake();
        tipsStart = tips.anchoredPosition;
        tips.gameObject.SetActive(false);
    }

    /// <summary>Shows the tip from its starting place and lets it rise; asked again while it rises, nothing happens.</summary>
    [PopupAction]
    public void ShowTips()
    {
        if (rising != null || IsClosing) return;
        tips.anchoredPosition = tipsStart;
        tips.gameObject.SetActive(true);
        rising = tips.DOAnchorPos(tipsStart - new Vector2(0, TipRise), TipSeconds).SetUpdate(true).OnComplete(() =>
        {
            tips.gameObject.SetActive(false);
            rising = null;
        });
    }
}

/// <summary>Asks whether to leave the game, from the map's back button. Resource: "Popups/QuitGamePopup".</summary>
public sealed class QuitGamePopup : Popup
{
    [PopupAction]
    public void OnQuitButtonPressed()
    {
        if (IsClosing) return;
        Close();
        SceneRouter.Current?.Quit();
    }
}
