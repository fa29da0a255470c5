using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// The dark overlay while a booster is armed, with its hint. It darkens the screen above and below the
/// board and leaves the board itself clear: the armed booster is aimed at the board, so nothing may lie over
/// it that catches the pointer. The upper band (display and pause button) blocks touches once faded in; the
/// lower band stays see-through for the pointer, so tapping the armed booster's button again disarms it.
/// </summary>
public sealed class BoosterOverlay : Component
{
    public const float FadeInSeconds = 0.4f;
    public const float FadeOutSeconds = 0.2f;
    public const float Opacity = 0.72f;

    public Image topPanel;
    public Image bottomPanel;
    public Text hintText;
    public Tween boosterPanelTweener;
    public Tween boosterTextTweener;
    private Tween bottomTweener;

    /// <summary>The upper band blocks touches (set when the fade-in ends, cleared when the fade-out ends).</summary>
    public bool BlocksTouches => topPanel.raycastTarget;

    /// <summary>
    /// Builds the overlay on <paramref name="canvas"/>: the bands cover the canvas above
    /// <paramref name="boardTop"/> and below <paramref name="boardBottom"/> (reference pixels from the top).
    /// </summary>
    public static BoosterOverlay Build(Transform canvas, float boardTop, float boardBottom)
    {
        var root = UiNodes.Create(canvas, "IngameBoosterPanel");
        var top = Band(root.transform, "Top", 0f, boardTop);
        var bottom = Band(root.transform, "Bottom", boardBottom, Canvas.ReferenceResolution.Y);
        var label = UiNodes.Create(root.transform, "IngameBoosterText", new System.Numerics.Vector2(0.5f, 0f),
            new System.Numerics.Vector2(0, boardTop * 0.55f), new System.Numerics.Vector2(1000, 150));
        var text = label.gameObject.AddComponent<Text>();
        text.fontSize = 62;
        text.color = Color.FromHex("#FFF3A0");
        text.outlineColor = Color.FromHex("#5A2A7A");
        text.wrap = false;
        text.raycastTarget = false;
        var overlay = root.gameObject.AddComponent<BoosterOverlay>();
        overlay.topPanel = top;
        overlay.bottomPanel = bottom;
        overlay.hintText = text;
        overlay.SetAlpha(0f);
        return overlay;
    }

    private static Image Band(Transform parent, string name, float from, float to)
    {
        var rect = UiNodes.Create(parent, name, new System.Numerics.Vector2(0.5f, 0f),
            new System.Numerics.Vector2(0, (from + to) / 2f), new System.Numerics.Vector2(Canvas.ReferenceResolution.X, to - from));
        var image = rect.gameObject.AddComponent<Image>();
        image.color = Color.FromHex("#12081F");
        image.raycastTarget = false;
        return image;
    }

    public void SetText(string text) => hintText.text = text;

    public void FadeIn() => Fade(0f, 1f, FadeInSeconds, blocksAfter: true);

    public void FadeOut() => Fade(1f, 0f, FadeOutSeconds, blocksAfter: false);

    private void Fade(float from, float to, float seconds, bool blocksAfter)
    {
        CompleteRunning();
        SetAlpha(from);
        boosterPanelTweener = topPanel.DOFade(to * Opacity, seconds).SetUpdate(true)
            .OnComplete(() => topPanel.raycastTarget = blocksAfter);
        bottomTweener = bottomPanel.DOFade(to * Opacity, seconds).SetUpdate(true);
        boosterTextTweener = hintText.DOFade(to, seconds).SetUpdate(true);
    }

    private void CompleteRunning()
    {
        foreach (var tween in new[] { boosterPanelTweener, bottomTweener, boosterTextTweener })
            if (tween != null && tween.IsActive) tween.Complete();
    }

    private void SetAlpha(float a)
    {
        topPanel.color = topPanel.color.WithAlpha(a * Opacity);
        bottomPanel.color = bottomPanel.color.WithAlpha(a * Opacity);
        hintText.color = hintText.color.WithAlpha(a);
    }
}
