/*
 * Assembles the home scene object by object and returns its HomeScene component. Build sets up the
 * camera and driver objects, gets the canvas from HomeScene, then adds the picture layers, title,
 * buttons and privacy row. HomeScene must exist before the interactive parts, because its methods
 * are their press handlers and it receives the sound button, music button and agreement toggle.
 * Positions are offsets from an anchor with y running down: anchor y 0 is the top edge and 1 the
 * bottom, so a part anchored at the bottom needs a negative y to move up.
 */
#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress.Map;

namespace Glimmerfen.Game.Progress.Home;

/// <summary>
/// Builds the home scene: a map artwork behind the title and a row of candies, the play button, the settings,
/// sound and music buttons at the top, and the privacy agreement with its link at the bottom.
/// </summary>
public static class HomeSceneBuilder
{
    /// <summary>
    /// Each name is used twice, as the candy object's name and, after "candy_", as its sprite:
    /// "red" needs a sprite "candy_red". The order here is the order from left to right.
    /// </summary>
    private static readonly string[] TitleCandies = ["red", "orange", "yellow", "green", "blue", "purple"];

    public static HomeScene Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.orthographicSize = GameSceneBuilder.ViewHalfHeight;
        camera.backgroundColor = Color.FromHex("#2A1B3D");
        // The map's meadow goes on past the picture's edges in a landscape window.
        camera.backdrop = "map_meadow";
        // CameraFix gets the same half height as orthographicSize above; change both together or
        // they disagree about the view's height.
        camera.gameObject.AddComponent<Device.CameraFix>().size = GameSceneBuilder.ViewHalfHeight;
        scene.MainCamera = camera;
        scene.CreateObject("Timers").AddComponent<Framework.DelayManagerDriver>();
        scene.CreateObject("GameManager").AddComponent<PuzzleMatchManagerDriver>();

        var root = scene.CreateObject(HomeScene.ObjectName);
        var home = root.AddComponent<HomeScene>();
        var canvas = home.EnsureCanvas().transform;

        // The artwork keeps its shape and covers the screen, whatever the screen's shape.
        var background = UiNodes.Create(canvas, "Background", new Vector2(0.5f), Vector2.Zero, Canvas.ReferenceResolution).gameObject.AddComponent<Image>();
        background.sprite = "map_1";
        // The background and the veil stretch behind the controls, so both opt out of raycasts and
        // cannot take presses.
        background.raycastTarget = false;
        background.gameObject.AddComponent<Device.ImageForceSetSize>();
        // Created after the background and before the other parts, so its 28% purple darkens the
        // picture but not the title or the buttons.
        var veil = UiNodes.Create(canvas, "Veil").gameObject.AddComponent<Image>();
        veil.sprite = Image.White;
        veil.color = Color.FromHex("#2A1050").WithAlpha(0.28f);
        veil.raycastTarget = false;

        BuildTitle(canvas);
        CandyMascot.Build(canvas, new Vector2(0.5f), new Vector2(0f, 10f));
        BuildPlayButton(canvas, home);
        // Anchor (1, 0) is the top right corner, so x is negative to go inwards: sound at 96,
        // music at 250. Both buttons are kept on home, whose ShowSwitches the settings popup calls
        // after saving. The "on" icons are a starting picture, chosen without reading the stored
        // settings.
        home.soundButton = LevelSceneBuilder.RoundButton(canvas, "SoundButton", new Vector2(1f, 0f), new Vector2(-96, 110), "icon_sound_on", home.OnSoundButtonPressed);
        home.musicButton = LevelSceneBuilder.RoundButton(canvas, "MusicButton", new Vector2(1f, 0f), new Vector2(-250, 110), "icon_music_on", home.OnMusicButtonPressed);
        LevelSceneBuilder.RoundButton(canvas, "SettingsButton", new Vector2(0f, 0f), new Vector2(96, 110), "icon_settings", home.OnSettingsButtonPressed);
        BuildPrivacy(canvas, home);
        // The settings popup shows its reset tip through BubbleManager.
        BubbleManager.Create(scene);
        return home;
    }

    private static void BuildTitle(Transform canvas)
    {
        var plate = UiNodes.Create(canvas, "TitlePlate", new Vector2(0.5f, 0f), new Vector2(0, 470), new Vector2(900, 330));
        var plateImage = plate.gameObject.AddComponent<Image>();
        plateImage.sprite = "ui_popup_panel";
        plateImage.type = ImageType.Sliced;
        plateImage.sliceBorder = 96;
        plateImage.raycastTarget = false;
        // Both texts are anchored to the plate's middle: y -30 puts the title above it, y 80 the
        // subtitle below, and they move with the plate.
        var title = Label(plate.transform, "Title", new Vector2(0.5f), new Vector2(0, -30), new Vector2(860, 170), 132, "#FFF6B0", "#8C1030");
        title.text = "糖果消消乐";
        var subtitle = Label(plate.transform, "Subtitle", new Vector2(0.5f), new Vector2(0, 80), new Vector2(800, 70), 52, "#FFFFFF", "#6A1E7E");
        subtitle.text = "Glimmerfen";

        // The row hangs on the canvas, not on the plate, so moving the plate leaves the candies at
        // y 720.
        var row = UiNodes.Create(canvas, "Candies", new Vector2(0.5f, 0f), new Vector2(0, 720), new Vector2(900, 150));
        for (int i = 0; i < TitleCandies.Length; i++)
        {
            // Centres the row on its parent: with six names the factor is i - 2.5, so x runs -350,
            // -210, -70, 70, 210, 350. Dividing by 2f keeps the half; whole-number division would
            // give 2 and shift the row 70 to the right. The step of 140 leaves 8 between candies
            // 132 wide.
            float x = (i - (TitleCandies.Length - 1) / 2f) * 140f;
            // Even places sit 14 up and odd ones 14 down, which makes the row zigzag.
            float y = i % 2 == 0 ? -14f : 14f;
            var candy = UiNodes.Create(row.transform, TitleCandies[i], new Vector2(0.5f), new Vector2(x, y), new Vector2(132)).gameObject.AddComponent<Image>();
            candy.sprite = "candy_" + TitleCandies[i];
            candy.raycastTarget = false;
        }
    }

    private static void BuildPlayButton(Transform canvas, HomeScene home)
    {
        var rect = UiNodes.Create(canvas, "PlayButton", new Vector2(0.5f, 1f), new Vector2(0, -700), new Vector2(620, 210));
        var face = rect.gameObject.AddComponent<Image>();
        face.sprite = "ui_button_green";
        face.type = ImageType.Sliced;
        face.sliceBorder = 48;
        var icon = UiNodes.Create(rect.transform, "Icon", new Vector2(0f, 0.5f), new Vector2(110, -6), new Vector2(120)).gameObject.AddComponent<Image>();
        icon.sprite = "icon_play";
        // The icon lies over the button's face and must not catch the press meant for it.
        icon.raycastTarget = false;
        Label(rect.transform, "Label", new Vector2(0.5f), new Vector2(50, -8), new Vector2(420, 150), 84, "#FFFFFF", "#1E6A1E").text = "开始游戏";
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        // Bound before BuildPrivacy assigns home.PrivacyPolicy; that order works because the
        // handler runs only on a later press.
        button.onClick.AddListener(home.PerformTransition);
    }

    /// <summary>The agreement: a tick box that is off until the player agrees, and the policy's name as a link.</summary>
    private static void BuildPrivacy(Transform canvas, HomeScene home)
    {
        var band = UiNodes.Create(canvas, "Privacy", new Vector2(0.5f, 1f), new Vector2(0, -290), new Vector2(860, 130));
        var bandImage = band.gameObject.AddComponent<Image>();
        bandImage.sprite = "ui_panel";
        bandImage.type = ImageType.Sliced;
        bandImage.sliceBorder = 48;
        bandImage.color = Color.FromHex("#2A1650").WithAlpha(0.82f);
        bandImage.raycastTarget = false;

        // Anchor (0, 0.5) measures x from the band's left edge: box 80, sentence 300, link 620.
        // Nothing flows, so a wider part means moving its neighbours by hand.
        var box = UiNodes.Create(band.transform, "Agree", new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(80));
        var boxImage = box.gameObject.AddComponent<Image>();
        boxImage.sprite = "ui_panel";
        boxImage.type = ImageType.Sliced;
        boxImage.sliceBorder = 48;
        // Two borders of 48 need 96, more than the box's 80; at half scale they take 48 and fit.
        boxImage.sliceScale = 0.5f;
        boxImage.color = Color.FromHex("#FFF6FB");
        var tick = UiNodes.Create(box.transform, "Check", new Vector2(0.5f), new Vector2(4, -8), new Vector2(84)).gameObject.AddComponent<Image>();
        tick.sprite = "ui_tick";
        tick.raycastTarget = false;
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = boxImage;
        toggle.graphic = tick;
        // Starts unticked at each build without raising the change event; no earlier answer is
        // read here.
        toggle.SetIsOnWithoutNotify(false);
        home.PrivacyPolicy = toggle;

        var agree = Label(band.transform, "Text", new Vector2(0f, 0.5f), new Vector2(300, -4), new Vector2(300, 80), 46, "#FFFFFF", "#6A1E7E");
        agree.text = "我已阅读并同意";
        var link = UiNodes.Create(band.transform, "PolicyLink", new Vector2(0f, 0.5f), new Vector2(620, -4), new Vector2(300, 90));
        var linkText = link.gameObject.AddComponent<Text>();
        linkText.text = "《隐私政策》";
        linkText.fontSize = 48;
        linkText.color = Color.FromHex("#FFE45C");
        linkText.outlineColor = Color.FromHex("#8C1030");
        linkText.wrap = false;
        // The words themselves are the link's press area, as no image lies behind them; without
        // raycasts the button would get no presses.
        linkText.raycastTarget = true;
        var linkButton = link.gameObject.AddComponent<Button>();
        linkButton.targetGraphic = linkText;
        linkButton.onClick.AddListener(home.OpenPrivacyPolicy);
    }

    /// <summary>
    /// Returns the Text so the caller can set the words. With wrap off, a string wider than size
    /// stays on one line instead of breaking, so size does not limit its width.
    /// </summary>
    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, string color, string outline)
    {
        var text = UiNodes.Create(parent, name, anchor, position, size).gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.color = Color.FromHex(color);
        text.outlineColor = Color.FromHex(outline);
        text.wrap = false;
        return text;
    }
}
