using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// The dark overlay while a booster is armed: four bands dim everything around the board's cells (the display,
/// the background and the booster bar with its decorations), a lit copy of the armed button stands over them,
/// and the hint sits in the gap between the display and the board, where it covers nothing. The armed booster
/// is aimed at the board, so nothing lies over the board that catches the pointer. The upper band (display and
/// pause button) blocks touches once faded in; the others stay see-through for the pointer, so tapping the
/// armed booster's button again disarms it.
/// </summary>
public sealed class BoosterOverlay : Component
{
    public const float FadeInSeconds = 0.4f;
    public const float FadeOutSeconds = 0.2f;
    public const float Opacity = 0.72f;
    /// <summary>Canvas reference pixels from the top to the display panel's lower edge.</summary>
    public const float DisplayBottom = 396f;
    /// <summary>The lit copy of the armed button is this much bigger than the button (canvas pixels).</summary>
    private const float ButtonSize = 206f;

    public Image topPanel;
    public Image bottomPanel;
    public Image leftPanel;
    public Image rightPanel;
    public Text hintText;
    public Image armedGlow;
    public Image armedButton;
    public Image armedIcon;
    public Image armedBadge;
    public Text armedCount;
    public Tween boosterPanelTweener;
    public Tween boosterTextTweener;
    private readonly List<Tween> tweens = new();

    /// <summary>The upper band blocks touches (set when the fade-in ends, cleared when the fade-out ends).</summary>
    public bool BlocksTouches => topPanel.raycastTarget;

    private Image[] Dimmed => [topPanel, bottomPanel, leftPanel, rightPanel];
    private Image[] Lit => [armedGlow, armedButton, armedIcon, armedBadge];

    /// <summary>Builds the overlay on <paramref name="canvas"/>, framing a board between the given heights until <see cref="Frame"/> says where it is.</summary>
    public static BoosterOverlay Build(Transform canvas, float boardTop, float boardBottom)
    {
        var root = UiNodes.Create(canvas, "IngameBoosterPanel");
        var overlay = root.gameObject.AddComponent<BoosterOverlay>();
        overlay.topPanel = Band(root.transform, "Top");
        overlay.bottomPanel = Band(root.transform, "Bottom");
        overlay.leftPanel = Band(root.transform, "Left");
        overlay.rightPanel = Band(root.transform, "Right");
        overlay.armedGlow = Picture(root.transform, "ArmedGlow", "fx_glow", Color.FromHex("#FFE98A"));
        overlay.armedButton = Picture(root.transform, "ArmedButton", "ui_button", Color.White);
        overlay.armedIcon = Picture(root.transform, "ArmedIcon", null, Color.White);
        overlay.armedBadge = Picture(root.transform, "ArmedBadge", "ui_badge", Color.White);
        var count = UiNodes.Create(overlay.armedBadge.transform, "Count").gameObject.AddComponent<Text>();
        count.fontSize = 44;
        count.color = Color.White;
        count.raycastTarget = false;
        overlay.armedCount = count;
        var label = UiNodes.Create(root.transform, "IngameBoosterText", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1000, 110));
        var text = label.gameObject.AddComponent<Text>();
        text.fontSize = 56;
        text.color = Color.FromHex("#FFF3A0");
        text.outlineColor = Color.FromHex("#5A2A7A");
        text.wrap = false;
        text.raycastTarget = false;
        overlay.hintText = text;
        overlay.Frame(new Rect(0, boardTop, Canvas.ReferenceResolution.X, boardBottom - boardTop), null, Vector2.Zero);
        overlay.SetAlpha(0f);
        return overlay;
    }

    private static Image Band(Transform parent, string name)
    {
        var image = UiNodes.Create(parent, name, new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
        image.color = Color.FromHex("#12081F");
        image.raycastTarget = false;
        return image;
    }

    private static Image Picture(Transform parent, string name, string sprite, Color color)
    {
        var image = UiNodes.Create(parent, name, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(ButtonSize)).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// Places the bands around <paramref name="board"/> (canvas reference pixels, y from the top), the lit copy of
    /// the armed button (its sprite, or none, and its stock) at <paramref name="button"/> and the hint above the board,
    /// under the display's lower edge at <paramref name="displayBottom"/>.
    /// </summary>
    public void Frame(Rect board, string boosterSprite, Vector2 button, int stock = 0, float displayBottom = DisplayBottom)
    {
        var full = CanvasSize;
        Place(topPanel, new Rect(0, 0, full.X, board.y));
        Place(bottomPanel, new Rect(0, board.yMax, full.X, full.Y - board.yMax));
        Place(leftPanel, new Rect(0, board.y, board.x, board.height));
        Place(rightPanel, new Rect(board.xMax, board.y, full.X - board.xMax, board.height));
        foreach (var image in Lit) image.gameObject.SetActive(boosterSprite != null);
        armedIcon.sprite = boosterSprite;
        Place(armedGlow, new Rect(button.X - ButtonSize * 0.8f, button.Y - ButtonSize * 0.8f, ButtonSize * 1.6f, ButtonSize * 1.6f));
        Place(armedButton, new Rect(button.X - ButtonSize / 2f, button.Y - ButtonSize / 2f, ButtonSize, ButtonSize));
        Place(armedIcon, new Rect(button.X - ButtonSize * 0.37f, button.Y - ButtonSize * 0.37f, ButtonSize * 0.74f, ButtonSize * 0.74f));
        // Where the button's own stock badge sits, a little bigger as the button is.
        float badge = ButtonSize * 0.4f;
        Place(armedBadge, new Rect(button.X + ButtonSize * 0.37f - badge / 2f, button.Y + ButtonSize * 0.37f - badge / 2f, badge, badge));
        armedCount.text = stock.ToString();
        var hint = hintText.rectTransform!;
        hint.anchoredPosition = new Vector2(0, (displayBottom + board.y) / 2f);
    }

    private Vector2 CanvasSize => UiLayout.FindCanvas(transform)?.size ?? Canvas.ReferenceResolution;

    /// <summary>A rectangle given from the canvas's top left, as the anchor at the top centre wants it.</summary>
    private void Place(Image image, Rect r)
    {
        var rect = image.rectTransform!;
        rect.anchoredPosition = new Vector2(r.x + r.width / 2f - CanvasSize.X / 2f, r.y + r.height / 2f);
        rect.sizeDelta = new Vector2(MathF.Max(0, r.width), MathF.Max(0, r.height));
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
        tweens.Add(boosterPanelTweener);
        foreach (var band in Dimmed)
            if (band != topPanel) tweens.Add(band.DOFade(to * Opacity, seconds).SetUpdate(true));
        foreach (var image in Lit) tweens.Add(image.DOFade(to, seconds).SetUpdate(true));
        boosterTextTweener = hintText.DOFade(to, seconds).SetUpdate(true);
        tweens.Add(boosterTextTweener);
        tweens.Add(armedCount.DOFade(to, seconds).SetUpdate(true));
    }

    private void CompleteRunning()
    {
        foreach (var tween in tweens)
            if (tween != null && tween.IsActive) tween.Complete();
        tweens.Clear();
    }

    private void SetAlpha(float a)
    {
        foreach (var band in Dimmed) band.color = band.color.WithAlpha(a * Opacity);
        foreach (var image in Lit) image.color = image.color.WithAlpha(a);
        hintText.color = hintText.color.WithAlpha(a);
        armedCount.color = armedCount.color.WithAlpha(a);
    }
}
