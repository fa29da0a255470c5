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
            var candy = UiNodes.Create(root.transform, "Candy " + candies[i], new Vector2(0.5f, 0.25f), new Vector2((i - 2.5f) * 150f, (i % 2 == 0 ? -1 : 1) * 22f), new Vector2(130));
            var image = candy.gameObject.AddComponent<Image>();
            image.sprite = "candy_" + candies[i];
            image.raycastTarget = false;
        }

        var title = Label(root, "Title", new Vector2(0.5f, 0.34f), new Vector2(900, 200), 120, "#FFD45A");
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

        var chooser = UiNodes.Create(root.transform, "ChoseServer", new Vector2(0.5f, 0.5f), new Vector2(0, 97), new Vector2(620, 354));
        // The panel around the rows belongs to the dropdown's object, so it shows and hides with the chooser.
        Sliced(UiNodes.Create(chooser.transform, "Shadow", new Vector2(0.5f), new Vector2(0, 91), new Vector2(876, 680)), "ui_panel", 48, "#00000099");
        Sliced(UiNodes.Create(chooser.transform, "Box", new Vector2(0.5f), new Vector2(0, 73), new Vector2(860, 660)), "ui_panel", 48, "#2A1650");
        Sliced(UiNodes.Create(chooser.transform, "Face", new Vector2(0.5f), new Vector2(0, 73), new Vector2(860, 660)), "ui_panel", 48, "#FFFFFF");
        Sliced(UiNodes.Create(chooser.transform, "TitleBar", new Vector2(0.5f), new Vector2(0, -257), new Vector2(580, 136)), "ui_button", 60, "#FFB8E8").sliceScale = 1f;
        var heading = Label(chooser, "Title", new Vector2(0.5f), new Vector2(540, 110), 64, "#FFF6B0");
        heading.rectTransform!.anchoredPosition = new Vector2(0, -263);
        heading.outlineColor = Color.FromHex("#6A1E7E");
        heading.text = "选择服务器";
        var dropdown = chooser.gameObject.AddComponent<Dropdown>();
        dropdown.rowSprite = "ui_panel";
        dropdown.rowSliceBorder = 48;
        dropdown.rowSliceScale = 0.9f;
        dropdown.rowColor = Color.FromHex("#B89CE0");
        dropdown.textColor = Color.White;
        chooser.gameObject.SetActive(false);
        var loginRect = UiNodes.Create(root.transform, "Login", new Vector2(0.5f, 0.5f), new Vector2(0, 385), new Vector2(420, 130));
        var loginFace = Sliced(loginRect, "ui_button", 60, "#FFFFFF");
        loginFace.sliceScale = 1f;
        loginFace.raycastTarget = true;
        var login = loginRect.gameObject.AddComponent<Button>();
        var loginLabel = Label(loginRect, "Label", new Vector2(0.5f, 0.5f), new Vector2(400, 110), 60, "#FFFFFF");
        loginLabel.rectTransform!.anchoredPosition = new Vector2(0, -6);
        loginLabel.outlineColor = Color.FromHex("#2B1C86");
        loginLabel.text = "进入游戏";
        loginRect.gameObject.SetActive(false);

        var load = canvas.gameObject.AddComponent<AsyncLoad>();
        if (!load.Initialized) return load;
        load.loadScene = root.gameObject;
        load.loadPress = slider;
        load.textPress = percent;
        load.textTips = tips;
        load.choseServer = dropdown;
        load.login = login;
        return load;
    }

    private static Image Sliced(RectTransform rect, string sprite, float border, string color)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.type = ImageType.Sliced;
        image.sliceBorder = border;
        image.sliceScale = 1.5f;
        image.color = Color.FromHex(color);
        image.raycastTarget = false;
        return image;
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
