using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// The one-line tip of a scene: a short text on a bubble that rises from the lower part of the screen and
/// disappears. The newest bubble is <see cref="Instance"/> and removes the one before it. Heights count up
/// from the middle of the canvas, in reference pixels; the "screen" is the canvas (1080 × 1920 on the
/// portrait viewport), so the bubble keeps its place whatever the window's pixel size.
/// </summary>
public sealed class BubbleManager : Component
{
    public const string NoEnoughMoney = "金币不足";
    public const float RiseSeconds = 2f;

    public Text tipsText;
    public Image tipsBG;
    /// <summary>The running rise, null when idle.</summary>
    public Tween tipsAnim;

    private RectTransform bubble;
    private float height;

    /// <summary>The bubble of the current scene, or null.</summary>
    public static BubbleManager Instance =>
        GameContext.Require(nameof(BubbleManager)).Bubble is { gameObject.IsDestroyed: false } bubble ? bubble : null;

    /// <summary>The bubble's height above the middle of the canvas.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = value;
            if (bubble != null) bubble.anchoredPosition = new Vector2(0, -value);
        }
    }

    /// <summary>A bubble on its own canvas, above the popups (a tip often answers a popup's button).</summary>
    public static BubbleManager Create(Scene scene, int sortingOrder = 100)
    {
        var canvas = Canvas.Create(scene, "BubbleCanvas", sortingOrder);
        return UiNodes.Create(canvas.transform, "BubbleManager").gameObject.AddComponent<BubbleManager>();
    }

    /// <summary>Shows a tip on the current bubble; without one (a scene without tips) it only logs it.</summary>
    public static void ShowOnCurrent(string text)
    {
        var current = Instance;
        if (current != null) current.ShowTips(text);
        else Log.Info("Tip with no bubble to show it: " + text);
    }

    protected override void Awake()
    {
        var previous = Instance;
        if (previous != null && previous != this) previous.Scene.Destroy(previous.gameObject);
        GameContext.Require(nameof(BubbleManager), nameof(Awake)).Bubble = this;
        if (tipsBG == null) Build();
        bubble = tipsBG.GetComponent<RectTransform>();
        var canvasSize = CanvasSize();
        float scale = canvasSize.X / Canvas.ReferenceResolution.X;
        tipsBG.transform.LocalScale = new Vector3(scale, scale, 1f);
        Hide();
    }

    protected override void OnDestroy()
    {
        // A scene torn down after its game ended has no context left to tidy.
        if (GameContext.HasCurrent && GameContext.Current.Bubble == this) GameContext.Current.Bubble = null;
    }

    /// <summary>
    /// Shows <paramref name="text"/> at −(screen height div 5) and lets it rise to (screen height div 4) in
    /// <see cref="RiseSeconds"/>, then hides it. A tip while one rises starts over from the bottom with the new text.
    /// </summary>
    public void ShowTips(string text)
    {
        if (tipsAnim != null && tipsAnim.IsActive) tipsAnim.Kill();
        int screenHeight = (int)CanvasSize().Y;
        PlacePath(screenHeight);
        Height = -(screenHeight / 5);
        tipsText.text = text;
        tipsAnim = Scene.Tweens.To(() => Height, h => Height = h, screenHeight / 4, RiseSeconds)
            .SetTarget(gameObject).SetUpdate(true).OnComplete(OnRiseComplete);
        tipsBG.gameObject.SetActive(true);
        tipsText.gameObject.SetActive(true);
    }

    /// <summary>Canvas share the whole path sinks by while a popup is open: the tip then rises below its goals.</summary>
    public const float PathDropOverPopup = 0.29f;

    /// <summary>
    /// Over an open popup (a tip often answers one of its buttons) the path keeps its length but runs in the lower
    /// part of the screen, so the tip never covers what the popup shows in its middle.
    /// </summary>
    private void PlacePath(int screenHeight)
    {
        var root = GetComponent<RectTransform>();
        if (root == null) return;
        bool overPopup = false;
        var scenes = new List<BaseScene>();
        Scene.FindComponents(scenes);
        foreach (var s in scenes) overPopup |= s.HasOpenPopup;
        root.anchoredPosition = new Vector2(0, overPopup ? screenHeight * PathDropOverPopup : 0f);
    }

    public void ShowNoEnoughMoney() => ShowTips(NoEnoughMoney);

    public bool IsShowing => tipsBG.gameObject.ActiveSelf;

    private void OnRiseComplete()
    {
        tipsAnim = null;
        Hide();
    }

    private void Hide()
    {
        tipsBG.gameObject.SetActive(false);
        tipsText.gameObject.SetActive(false);
    }

    private Vector2 CanvasSize() => UiLayout.FindCanvas(transform)?.size ?? Canvas.ReferenceResolution;

    private void Build()
    {
        // A dark backing under the panel face keeps the tip readable over anything, popups included.
        var bg = UiNodes.Create(transform, "TipsBG", new Vector2(0.5f), Vector2.Zero, new Vector2(860, 132));
        tipsBG = bg.gameObject.AddComponent<Image>();
        SlicedPanel(tipsBG, Color.FromHex("#24123F"));
        SlicedPanel(UiNodes.Create(bg.transform, "Face").gameObject.AddComponent<Image>(), Color.White);
        var label = UiNodes.Create(bg.transform, "TipsText");
        label.sizeDelta = new Vector2(-64, 0);
        label.anchoredPosition = new Vector2(0, -2);
        tipsText = label.gameObject.AddComponent<Text>();
        tipsText.fontSize = 52;
        tipsText.color = Color.FromHex("#FFF6D0");
        tipsText.outlineColor = Color.FromHex("#3A1F5C");
        tipsText.wrap = false;
    }

    private static void SlicedPanel(Image image, Color color)
    {
        image.sprite = "ui_panel";
        image.type = ImageType.Sliced;
        image.sliceBorder = 48;
        // Corners of 43 px leave a middle band about as tall as the sprite's, so it is not squashed.
        image.sliceScale = 0.9f;
        image.color = color;
        image.raycastTarget = false;
    }
}
