/*
 * Assembles the start-up loading screen in code: one canvas whose "LoadScene" root holds the
 * backdrop, candies, title, progress bar, tip text and server chooser. Build creates this tree
 * first, attaches AsyncLoad last, then hands it the references it drives later. That order matters
 * because AsyncLoad registers itself on waking, and destroys its canvas object if another instance
 * already holds the slot.
 */
#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Framework;

/// <summary>Builds the loading screen on a canvas of its own, above every scene.</summary>
public static class LoadingScreenBuilder
{
    public const string CanvasName = "LoadingCanvas";
    /// <summary>
    /// The transition canvas adds 5 to this and the debug canvas 10, so changing it moves all three
    /// together.
    /// </summary>
    public const int SortingOrder = 900;

    public static AsyncLoad Build(Scene scene)
    {
        var canvas = Canvas.Create(scene, CanvasName, SortingOrder);
        canvas.gameObject.AddComponent<RectTransform>().Stretch();
        var root = UiNodes.Create(canvas.transform, "LoadScene");
        var background = root.gameObject.AddComponent<Image>();
        background.sprite = "background";
        var shade = UiNodes.Create(root.transform, "Shade").gameObject.AddComponent<Image>();
        shade.color = Color.FromHex("#1A0E2699");
        shade.raycastTarget = false;
        string[] candies = ["red", "orange", "yellow", "green", "blue", "purple"];
        for (int i = 0; i < candies.Length; i++)
        {
            // Offsets centre on 2.5, the middle of indexes 0 to 5: x runs from -375 to 375 in
            // steps of 150, while y alternates between -22 and 22. Another candy count needs
            // another centre.
            var candy = UiNodes.Create(root.transform, "Candy " + candies[i], new Vector2(0.5f, 0.27f), new Vector2((i - 2.5f) * 150f, (i % 2 == 0 ? -1 : 1) * 22f), new Vector2(130));
            var image = candy.gameObject.AddComponent<Image>();
            image.sprite = "candy_" + candies[i];
            image.raycastTarget = false;
        }

        var title = Label(root, "Title", new Vector2(0.5f, 0.36f), new Vector2(900, 200), 120, "#FFD45A");
        title.text = "糖果消消乐";
        title.outlineColor = Color.FromHex("#5A2A7A");

        var bar = UiNodes.Create(root.transform, "LoadPress", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(820, 48));
        bar.gameObject.AddComponent<Image>().color = Color.FromHex("#00000066");
        var fill = UiNodes.Create(bar.transform, "Fill").gameObject.AddComponent<Image>();
        fill.type = ImageType.Filled;
        fill.color = Color.FromHex("#FF7BB8");
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.interactable = false;
        slider.fillImage = fill;

        var percent = Label(bar, "TextPress", new Vector2(0.5f, 0.5f), new Vector2(400, 60), 40, "#FFFFFF");
        var tips = Label(root, "TextTips", new Vector2(0.5f, 0.845f), new Vector2(1000, 70), 42, "#FFF6D0");

        var chooser = UiNodes.Create(root.transform, "ChoseServer", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 360));
        var dropdown = chooser.gameObject.AddComponent<Dropdown>();
        // Stays hidden until ShowServerChose turns it on together with the login button;
        // confirming hides both again.
        chooser.gameObject.SetActive(false);
        var loginRect = UiNodes.Create(root.transform, "Login", new Vector2(0.5f, 0.67f), Vector2.Zero, new Vector2(420, 120));
        loginRect.gameObject.AddComponent<Image>().color = Color.FromHex("#FF7BB8");
        var login = loginRect.gameObject.AddComponent<Button>();
        Label(loginRect, "Label", new Vector2(0.5f, 0.5f), new Vector2(400, 100), 52, "#FFFFFF").text = "进入游戏";
        loginRect.gameObject.SetActive(false);

        var load = canvas.gameObject.AddComponent<AsyncLoad>();
        // Awake has already run here. Initialized is still false if it found an earlier loading
        // screen; this canvas object is then destroyed, so wiring is skipped.
        if (!load.Initialized) return load;
        // Show and Hide switch this child rather than the canvas, so the component's own object
        // stays active while the screen is hidden.
        load.loadScene = root.gameObject;
        load.loadPress = slider;
        load.textPress = percent;
        load.textTips = tips;
        load.choseServer = dropdown;
        load.login = login;
        return load;
    }

    private static Text Label(RectTransform parent, string name, Vector2 anchor, Vector2 size, float fontSize, string color)
    {
        var text = UiNodes.Create(parent.transform, name, anchor, Vector2.Zero, size).gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.color = Color.FromHex(color);
        text.wrap = false;
        return text;
    }
}
