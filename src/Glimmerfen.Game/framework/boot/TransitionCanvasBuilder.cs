#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// Builds the canvas "TransitionCanvas" of the scene-change overlay in the resident scene, above the loading
/// screen and below the debug aids, and attaches it to the current game's transition: the colour fade "Fade"
/// and over it "BG" with the picture "BG/Icon2", the loading text "BG/Tips" and a row of bouncing candies.
/// </summary>
public static class TransitionCanvasBuilder
{
    public const string CanvasName = "TransitionCanvas";
    public const int SortingOrder = LoadingScreenBuilder.SortingOrder + 5;

    /// <summary>The pictures the overlay picks from: the boosters and the gift box.</summary>
    public static readonly string[] Pictures = ["booster_bomb", "booster_colorbomb", "booster_lollipop", "booster_switch", "icon_gift"];

    private static readonly string[] WaveCandies = ["red", "orange", "yellow", "green", "blue"];

    public static Canvas? Build(Scene scene)
    {
        if (Transition.Instance is not { } transition) return null;
        var canvas = Canvas.Create(scene, CanvasName, SortingOrder);
        canvas.gameObject.AddComponent<RectTransform>().Stretch();
        var fade = UiNodes.Create(canvas.transform, "Fade").gameObject.AddComponent<Image>();
        fade.raycastTarget = false;

        var bg = UiNodes.Create(canvas.transform, "BG", new Vector2(0.5f), Vector2.Zero, Canvas.ReferenceResolution);
        var backdrop = bg.gameObject.AddComponent<Image>();
        backdrop.sprite = "background";
        var shade = UiNodes.Create(bg.transform, "Shade").gameObject.AddComponent<Image>();
        shade.color = Color.FromHex("#1A0E26B0");
        shade.raycastTarget = false;

        var halo = UiNodes.Create(bg.transform, "Halo", new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(520)).gameObject.AddComponent<Image>();
        halo.sprite = "candy_yellow";
        halo.color = Color.FromHex("#FFFFFF30");
        halo.raycastTarget = false;
        var icon = UiNodes.Create(bg.transform, "Icon2", new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(360)).gameObject.AddComponent<Image>();
        icon.sprite = Pictures[0];
        icon.raycastTarget = false;

        var tips = UiNodes.Create(bg.transform, "Tips", new Vector2(0.5f, 0.6f), new Vector2(50, 0), new Vector2(340, 90)).gameObject.AddComponent<Text>();
        tips.fontSize = 60;
        tips.color = Color.FromHex("#FFF6D0");
        tips.outlineColor = Color.FromHex("#5A2A7A");
        tips.wrap = false;
        // A fixed start keeps the text still while its dots come and go.
        tips.alignment = TextAnchor.MiddleLeft;

        var row = UiNodes.Create(bg.transform, "LoadingWindow", new Vector2(0.5f, 0.74f), Vector2.Zero, new Vector2(600, 300));
        var window = row.gameObject.AddComponent<LoadingWindow>();
        window.images = new Image[WaveCandies.Length];
        for (int i = 0; i < WaveCandies.Length; i++)
        {
            var candy = UiNodes.Create(row.transform, "Candy " + WaveCandies[i], new Vector2(0.5f, 0f), new Vector2((i - 2f) * 110f, 0f), new Vector2(90));
            var image = candy.gameObject.AddComponent<Image>();
            image.sprite = "candy_" + WaveCandies[i];
            image.raycastTarget = false;
            window.images[i] = image;
        }

        transition.changeIconList = Pictures;
        transition.UseOverlay(bg.gameObject, icon, tips, fade, GameContext.Current.ScreenSize);
        return canvas;
    }
}
