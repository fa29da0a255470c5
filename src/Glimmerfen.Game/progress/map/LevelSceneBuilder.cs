/*
 * Turns an empty scene into the level map and returns its LevelScene, with the controls already
 * wired to that component's handlers. Build sets up the camera and driver objects first, then the
 * canvas, the scrolling map and MapList, and last the fixed frame with counters and buttons, so
 * that each step finds the parent it needs. The private helpers create nodes and hand back the
 * component or object the caller stores. No state is kept here: everything lives in the fields of
 * LevelScene, MapList and LevelButton, which later decide what is shown. Throughout, y grows
 * downwards: anchor y 0 is the top edge, 1 the bottom.
 */
using System.Globalization;
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Progress.Map;

/// <summary>
/// Builds the map scene's graph: one canvas holding the scroll view of the map (the bottom piece and the ten
/// artworks, each with its 15 level buttons and its end mask, plus the marker) and the counters at the top.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>
    /// Side of the square level button. The shine (1.6 times, 240) and the width of the number
    /// texts follow from it, but the star offsets are fixed numbers and have to be adjusted by
    /// hand.
    /// </summary>
    public const float ButtonSize = 150f;
    /// <summary>
    /// Slightly more than the 52 units between neighbouring stars, so they overlap by 2.
    /// </summary>
    public const float StarSize = 54f;
    /// <summary>
    /// The icon (0.62 times, 80.6) and the shadow (2.1 times, 273) scale with this. The sound and
    /// music buttons stand 150 apart, which leaves 20 between their discs.
    /// </summary>
    public const float RoundButtonSize = 130f;

    /// <summary>
    /// LevelScene.Start uses _mapList without a null check, so the whole graph has to be built
    /// before Start runs.
    /// </summary>
    public static LevelScene Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.orthographicSize = GameSceneBuilder.ViewHalfHeight;
        camera.backgroundColor = Engine.Color.FromHex("#2A1B3D");
        // The map's meadow goes on past the picture's edges in a wide or tall window.
        camera.backdrop = "map_meadow";
        // Takes the same constant as orthographicSize above; change both together, or the two will
        // disagree about the view's height.
        camera.gameObject.AddComponent<Device.CameraFix>().size = GameSceneBuilder.ViewHalfHeight;
        scene.MainCamera = camera;
        scene.CreateObject("Timers").AddComponent<Framework.DelayManagerDriver>();
        scene.CreateObject("GameManager").AddComponent<PuzzleMatchManagerDriver>();

        var root = scene.CreateObject(LevelScene.ObjectName);
        var levelScene = root.AddComponent<LevelScene>();
        var canvas = levelScene.EnsureCanvas();

        var viewport = UiNodes.Create(canvas.transform, "Map");
        var scroll = viewport.gameObject.AddComponent<ScrollView>();
        scroll.viewport = viewport;
        // A function rather than a value, so the popup state is looked up when the scroll view
        // asks and popups opened later count too.
        scroll.blocked = () => levelScene.HasOpenPopup;
        var content = scene.CreateObject("Content", viewport.transform).AddComponent<RectTransform>();
        // Stretched across the viewport and pinned by its bottom edge, so added height extends the
        // map upwards, towards higher levels.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        // No extra width, and no height yet. The pieces are placed from the bottom edge, so their
        // positions hold whatever height is set later.
        content.sizeDelta = Vector2.Zero;
        scroll.content = content;

        var mapList = viewport.gameObject.AddComponent<MapList>();
        var layout = MapSegments.Load();
        mapList.mapLevelBottom = Segment(content, "LevelMapBottom", "map_bottom", 0f, layout.bottomHeight, layout.segmentWidth).gameObject;
        // Running height of the pieces stacked so far. With a bottom piece of 300 and artworks of
        // 2000, artwork k = 2 would start at 300 + 2 × 2000 = 4300 above the content's bottom.
        float offset = layout.bottomHeight;
        for (int k = 0; k < MapList.ArtworkCount; k++)
        {
            var segment = Segment(content, "LevelMap" + (k + 1).ToString(CultureInfo.InvariantCulture), layout.segments[k].name, offset, layout.segmentHeight, layout.segmentWidth);
            // Buttons are named by their place within the artwork, counted from 1, not by level;
            // numLevel is left at its default here.
            for (int a = 0; a < MapList.everyLevelNum; a++)
                BuildButton(segment, a + 1, layout.Button(k, a), layout.segmentWidth);
            var mask = UiNodes.Create(segment.transform, "Mask").gameObject.AddComponent<Image>();
            mask.sprite = "map_mask";
            mask.raycastTarget = false;
            // Starts switched off, and with raycasts off it would not catch presses meant for the
            // level buttons when switched on.
            mask.enabled = false;
            mapList.mapLevels[k] = segment.gameObject;
            offset += layout.segmentHeight;
        }
        var marker = scene.CreateObject("Avatar", content.transform).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(128, 160));
        var markerImage = marker.gameObject.AddComponent<Image>();
        // Read once, while building; a missing preference reads as 0 and gives the girl.
        markerImage.sprite = MarkerSprite(PlayerPrefs.GetInt(ProgressPrefsKeys.AvatarSelected));
        markerImage.raycastTarget = false;
        // Hidden until it has a place on the map; here it still sits at the content's bottom
        // centre.
        marker.gameObject.SetActive(false);
        // Template and current marker are the same object at this point.
        mapList.avatarTemplate = marker.gameObject;
        mapList.avatar = marker.gameObject;
        // Comes after the bottom piece, the artworks and the marker are assigned; a new MapList
        // field that Init depends on must be set above this call.
        mapList.Init(scroll);
        levelScene._mapList = mapList;

        var frame = MapFrame(canvas.transform, layout.segmentWidth);
        BuildCounters(frame, levelScene);
        BuildControls(frame, levelScene);
        BubbleManager.Create(scene);
        return levelScene;
    }

    /// <summary>
    /// The map's width, centred, at the canvas's full height: a window wider than 9:16 widens the canvas past the
    /// map's artwork, and the counters and buttons belong on the map, not on the meadow beyond it.
    /// </summary>
    private static Transform MapFrame(Transform canvas, float width)
    {
        var frame = UiNodes.Create(canvas, "MapFrame");
        // Both anchors at half width and spanning the full height: the width is then sizeDelta.X
        // alone, and a height delta of 0 means exactly the canvas's height. On a canvas 1500 wide,
        // a 1080 frame runs from 210 to 1290.
        frame.anchorMin = new Vector2(0.5f, 0f);
        frame.anchorMax = new Vector2(0.5f, 1f);
        frame.sizeDelta = new Vector2(width, 0f);
        return frame.transform;
    }

    /// <summary>The player's marker picture: 0 the girl, anything else the boy.</summary>
    public static string MarkerSprite(int avatar) => avatar == 0 ? "map_marker_girl" : "map_marker_boy";

    /// <summary>A segment object laid out <paramref name="offset"/> above the content's bottom.</summary>
    private static RectTransform Segment(RectTransform content, string name, string sprite, float offset, float height, float width)
    {
        // Anchor and pivot are both bottom centre, so a negative y lifts the piece's lower edge by
        // the offset.
        var rect = content.gameObject.Scene.CreateObject(name, content.transform).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -offset), new Vector2(width, height));
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
        return rect;
    }

    /// <summary>Level button <paramref name="number"/> of an artwork at <paramref name="at"/> (from the artwork's bottom left, y up).</summary>
    private static void BuildButton(RectTransform segment, int number, Vector2 at, float width)
    {
        // Converts from the artwork's bottom left with y up to its bottom centre with y down. In a
        // width of 1080, the point (740, 300) becomes (200, -300).
        var rect = UiNodes.Create(segment.transform, number.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 1f), new Vector2(at.X - width / 2, -at.Y), new Vector2(ButtonSize));
        var obj = rect.gameObject;
        // Created before the face so that the glow lies behind it.
        var shine = UiNodes.Create(obj.transform, "Shine", new Vector2(0.5f), Vector2.Zero, new Vector2(ButtonSize * 1.6f));
        var shineImage = shine.gameObject.AddComponent<Image>();
        shineImage.sprite = "level_shine";
        shineImage.raycastTarget = false;
        var face = UiNodes.Create(obj.transform, "Face").gameObject.AddComponent<Image>();
        // LevelButton.IsLocked compares this sprite name with lockedButtonSprite, so a fresh
        // button ignores presses until CheckSelfState gives it another picture. Keep the two names
        // equal.
        face.sprite = "level_button_locked";

        var button = obj.AddComponent<LevelButton>();
        // CheckSelfState uses the shine, the face, the blue and pink numbers and the stars without
        // null checks, so each must be assigned; only the locked number may be null.
        button.shineAnimation = shine.gameObject;
        button.buttonImage = face;
        button.numLevelTextBlue = Number(obj.transform, "NumBlue", "#1E3C8C");
        button.numLevelTextPink = Number(obj.transform, "NumPink", "#A0205A");
        button.numLevelTextLocked = Number(obj.transform, "NumLocked", "#5E5878");
        // Replaces the white fill that Number gives, so a locked level looks grey.
        button.numLevelTextLocked.color = Engine.Color.FromHex("#ECE8F4");
        // Positive y is below the button's centre: the stars form a shallow arc along the lower
        // edge, which is at 75, with the middle one 12 lower.
        button.star1 = Star(obj.transform, "Star1", -52, 66);
        button.star2 = Star(obj.transform, "Star2", 0, 78);
        button.star3 = Star(obj.transform, "Star3", 52, 66);
        var control = obj.AddComponent<Button>();
        control.targetGraphic = face;
        // Every press goes to LevelButton, which itself rejects locked levels, map drags and open
        // popups.
        control.onClick.AddListener(button.OnButtonPressed);
    }

    /// <summary>
    /// One of three number texts stacked on the same spot; CheckSelfState writes the level into
    /// them and shows the one that fits the state. Without wrapping, a three-digit number stays on
    /// one line.
    /// </summary>
    private static Text Number(Transform parent, string name, string outline)
    {
        var text = UiNodes.Create(parent, name, new Vector2(0.5f), new Vector2(0, -4), new Vector2(ButtonSize, 80)).gameObject.AddComponent<Text>();
        text.fontSize = 58;
        text.color = Engine.Color.White;
        text.outlineColor = Engine.Color.FromHex(outline);
        text.wrap = false;
        return text;
    }

    /// <summary>
    /// A star in its unlit picture; CheckSelfState hides it or picks the picture, and LitStars
    /// counts by sprite name.
    /// </summary>
    private static Image Star(Transform parent, string name, float x, float y)
    {
        var star = UiNodes.Create(parent, name, new Vector2(0.5f), new Vector2(x, y), new Vector2(StarSize)).gameObject.AddComponent<Image>();
        star.sprite = "map_star_off";
        star.raycastTarget = false;
        return star;
    }

    /// <summary>
    /// The three counters are each 300 wide and centred 350 apart, so they run from -500 to 500
    /// inside the 1060 bar with gaps of 50.
    /// </summary>
    private static void BuildCounters(Transform canvas, LevelScene levelScene)
    {
        // A soft band behind the counters; it also keeps taps there from reaching the level buttons below.
        var band = UiNodes.Create(canvas, "TopBand");
        // Spans the frame's top edge and, with its pivot there too, hangs 200 down. The bar, 30 to
        // 150 from the top, fits within it.
        band.anchorMin = Vector2.Zero;
        band.anchorMax = new Vector2(1f, 0f);
        band.pivot = new Vector2(0.5f, 0f);
        band.sizeDelta = new Vector2(0, 200);
        var bandImage = band.gameObject.AddComponent<Image>();
        // Raycasts are not switched off here, unlike on the other decoration, because the band has
        // to catch taps.
        bandImage.color = Engine.Color.FromHex("#3A1E5C").WithAlpha(0.4f);
        var bar = UiNodes.Create(canvas, "TopBar", new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(1060, 120));

        var stars = Counter(bar.transform, "StarBar", -350, "icon_star", out var starsText);
        stars.AddComponent<StarBar>().starsText = starsText;

        var coins = Counter(bar.transform, "CoinsBar", 0, "icon_coin", out var coinsText);
        // The coin turns like a coin on a table.
        coins.transform.Find("Icon")?.gameObject.AddComponent<Device.Rotate>();
        // Read at a glance even in a small window: big enough, and outlined over the bright map.
        var cash = Label(coins.transform, "Cash", new Vector2(10, 84), new Vector2(320, 70), 52, "#FFF6B0");
        cash.richText = true;
        cash.outlineColor = Engine.Color.FromHex("#6A2A7A");
        var coinsBar = coins.AddComponent<BuyCoinsBar>();
        coinsBar.coinsText = coinsText;
        coinsBar.cashText = cash;

        var lives = Counter(bar.transform, "LivesBar", 350, "icon_life", out var livesTimer);
        // Room for the buy button at the right end.
        livesTimer.GetComponent<RectTransform>().anchoredPosition = new Vector2(12, -2);
        livesTimer.fontSize = 42;
        // Relies on the child name "Icon" given by Counter; a rename would throw here, while the
        // coin above would just stop turning.
        var lifeIcon = lives.transform.Find("Icon").gameObject;
        var livesCount = Label(lifeIcon.transform, "Count", new Vector2(0, 4), new Vector2(100, 70), 50, "#8C1030");
        // Centred 8 inside the right end and 76 wide, so it covers 254 to 330 of the 300-wide bar
        // and sticks out by 30.
        var buy = UiNodes.Create(lives.transform, "BuyButton", new Vector2(1f, 0.5f), new Vector2(-8, 0), new Vector2(76));
        var buyImage = buy.gameObject.AddComponent<Image>();
        buyImage.sprite = "icon_plus";
        var livesBar = lives.AddComponent<BuyLivesBar>();
        livesBar.livesText = livesCount;
        livesBar.timerText = livesTimer;
        livesBar.lifeImage = lifeIcon.GetComponent<Image>();
        livesBar.buyButton = buy.gameObject.AddComponent<Button>();
        livesBar.buyButtonImage = buyImage;
        livesBar.host = levelScene;
    }

    /// <summary>
    /// The round buttons below the counters: back at the top left with the cash button under it, sound and
    /// music at the top right with the red envelope under them, and the cash balance beside the back button.
    /// </summary>
    private static void BuildControls(Transform canvas, LevelScene levelScene)
    {
        // The top corners of the frame; offsets from the right one need a negative x to stay
        // inside.
        var left = new Vector2(0f, 0f);
        var right = new Vector2(1f, 0f);
        levelScene.backButton = RoundButton(canvas, "BackButton", left, new Vector2(96, 290), "icon_back", levelScene.OnBackButton);
        // The "on" icons of sound and music are only a start: LevelScene.ShowSwitches sets them
        // from the settings when the scene starts.
        levelScene.soundButton = RoundButton(canvas, "SoundButton", right, new Vector2(-96, 290), "icon_sound_on", levelScene.OnSoundButtonPressed);
        levelScene.musicButton = RoundButton(canvas, "MusicButton", right, new Vector2(-96, 440), "icon_music_on", levelScene.OnMusicButtonPressed);

        var cash = UiNodes.Create(canvas, "CashButton", left, new Vector2(110, 470), new Vector2(170));
        var cashImage = cash.gameObject.AddComponent<Image>();
        cashImage.sprite = "icon_cash";
        // Built in every case; LevelScene.SetUpControls shows or hides it by
        // GameplayConstants.OpenPassReward.
        levelScene.cashButton = cash.gameObject.AddComponent<Button>();
        levelScene.cashButton.targetGraphic = cashImage;
        levelScene.cashButton.onClick.AddListener(levelScene.OnCashButtonPressed);
        Label(cash.transform, "Label", new Vector2(0, 84), new Vector2(220, 56), 40, "#8C1030").text = "现金大奖";

        // The envelope and the balance below are both built, but LevelScene hides them at start
        // and, while the money system is on, RewardHandler shows one or the other.
        var envelope = UiNodes.Create(canvas, "RedRewardAD", right, new Vector2(-110, 630), new Vector2(170));
        // The picture is a child of its own so that the wobble turns it without turning the label.
        var envelopeImage = UiNodes.Create(envelope.transform, "Image").gameObject.AddComponent<Image>();
        envelopeImage.sprite = "icon_red_envelope";
        var envelopeButton = envelope.gameObject.AddComponent<Button>();
        envelopeButton.targetGraphic = envelopeImage;
        envelopeButton.onClick.AddListener(levelScene.OpenRewardPopup);
        Label(envelope.transform, "Label", new Vector2(0, 84), new Vector2(220, 56), 40, "#8C1030").text = "领红包";
        levelScene.RedRewardAD = envelope.gameObject;
        levelScene.RedRewardADImage = envelopeImage;

        // On the back button's line. The bar begins at 190 and its icon sticks out to 166, just
        // clear of that button's edge at 161.
        var balance = UiNodes.Create(canvas, "Balance", left, new Vector2(330, 290), new Vector2(280, 84));
        balance.gameObject.AddComponent<Image>().sprite = "ui_counter_bar";
        var balanceIcon = UiNodes.Create(balance.transform, "Icon", new Vector2(0f, 0.5f), new Vector2(26, 0), new Vector2(100)).gameObject.AddComponent<Image>();
        balanceIcon.sprite = "icon_cash";
        balanceIcon.raycastTarget = false;
        var balanceText = Label(balance.transform, "Value", new Vector2(30, -2), new Vector2(200, 70), 44, "#5A2A7A");
        balanceText.richText = true;
        var balanceButton = balance.gameObject.AddComponent<Button>();
        balanceButton.onClick.AddListener(levelScene.OpenRewardViewPopup);
        levelScene.Balance = balance.gameObject.AddComponent<Rewards.Balance>();
        levelScene.Balance.numyuanText = balanceText;
    }

    /// <summary>A round button with an icon on a glossy disc, centred at <paramref name="position"/> from its anchor.</summary>
    internal static Button RoundButton(Transform parent, string name, Vector2 anchor, Vector2 position, string icon, Action onClick)
    {
        // A soft shadow around the button sets it off from the lollipops and bushes the map scrolls under it.
        var shadow = UiNodes.Create(parent, name + "Shadow", anchor, position + new Vector2(0, 6), new Vector2(RoundButtonSize * 2.1f)).gameObject.AddComponent<Image>();
        // The shadow is a sibling created before the button, so it lies behind it; moving or
        // hiding the button does not take the shadow along.
        shadow.sprite = "fx_glow";
        shadow.color = Engine.Color.FromHex("#1A0A2AE6");
        shadow.raycastTarget = false;
        var rect = UiNodes.Create(parent, name, anchor, position, new Vector2(RoundButtonSize));
        var disc = rect.gameObject.AddComponent<Image>();
        disc.sprite = "ui_round_button";
        // The child has to be called "Icon", as LevelScene.SetIcon finds it through IconChild and
        // silently does nothing when it is missing.
        var iconImage = UiNodes.Create(rect.transform, "Icon", new Vector2(0.5f), new Vector2(0, -4), new Vector2(RoundButtonSize * 0.62f)).gameObject.AddComponent<Image>();
        iconImage.sprite = icon;
        iconImage.raycastTarget = false;
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = disc;
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A counter bar with its icon at the left end and its value text.</summary>
    private static GameObject Counter(Transform parent, string name, float x, string icon, out Text value)
    {
        // The icon covers -28 to 88 from the bar's left end and the value box 86 to 286, so the
        // value starts where the icon ends.
        var rect = UiNodes.Create(parent, name, new Vector2(0.5f), new Vector2(x, 0), new Vector2(300, 84));
        var back = rect.gameObject.AddComponent<Image>();
        back.sprite = "ui_counter_bar";
        var iconRect = UiNodes.Create(rect.transform, "Icon", new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(116));
        var iconImage = iconRect.gameObject.AddComponent<Image>();
        iconImage.sprite = icon;
        iconImage.raycastTarget = false;
        value = Label(rect.transform, "Value", new Vector2(36, -2), new Vector2(200, 70), 48, "#5A2A7A");
        return rect.gameObject;
    }

    /// <summary>
    /// White outlined text centred on its parent, shifted by the given position. It does not wrap,
    /// so a long value stays on one line instead of breaking.
    /// </summary>
    private static Text Label(Transform parent, string name, Vector2 position, Vector2 size, float fontSize, string outline)
    {
        var text = UiNodes.Create(parent, name, new Vector2(0.5f), position, size).gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.color = Engine.Color.White;
        text.outlineColor = Engine.Color.FromHex(outline);
        text.wrap = false;
        return text;
    }
}
