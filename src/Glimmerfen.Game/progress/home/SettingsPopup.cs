/*
 * Lets the player edit the marker picture, sound and music as working copies that reach
 * PlayerPrefs only on save. Awake builds the toggles and sliders on the popup's nodes, Start loads
 * the stored values into them, and the change handlers then update currentAvatar, currentSound and
 * currentMusic. Saving also passes sound and music to SoundManager and calls ShowSwitches on the
 * home scene. Resetting progress stands apart: it acts at once, and closing does not undo it.
 */
#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Progress.Home;

/// <summary>
/// The home scene's settings: the map marker picture (girl or boy), sound and music as 0/1 sliders, reset of the
/// level progress, help and about. Choices are stored only by save; closing keeps what was stored.
/// Resource: "Popups/SettingsPopup".
/// </summary>
public sealed class SettingsPopup : Popup
{
    public const string HelpTitle = "Help";
    public const string HelpText = "Do you need help?";
    public const string AboutTitle = "About";
    public const string AboutText = "Glimmerfen · art, music and code made for this game";
    public const string ResetDoneTip = "进度已重置";

    [PopupPart("Box/Avatars/Girl")] public GameObject girlAvatar = null!;
    [PopupPart("Box/Avatars/Boy")] public GameObject boyAvatar = null!;
    [PopupPart("Box/Sound/Slider")] public GameObject soundSliderNode = null!;
    [PopupPart("Box/Music/Slider")] public GameObject musicSliderNode = null!;
    [PopupPart("Box/ResetButton")] public Button resetProgressButton = null!;
    /// <summary>
    /// The same node as resetProgressButton, seen through its Image, so the reset can swap the
    /// picture as well as disable the button.
    /// </summary>
    [PopupPart("Box/ResetButton")] public Image resetProgressImage = null!;

    /// <summary>One toggle per marker picture, in order: 0 the girl, 1 the boy.</summary>
    public readonly List<Toggle> avatarToggleGroup = new();
    public Slider soundSlider = null!;
    public Slider musicSlider = null!;
    public string resetProgressDisabledSprite = "ui_button";

    /// <summary>
    /// Working copies of the stored choices, filled in Start; until save they differ from
    /// PlayerPrefs as soon as the player changes something.
    /// </summary>
    public int currentAvatar;
    public int currentSound;
    public int currentMusic;

    protected override void Awake()
    {
        base.Awake();
        // The order of adding fixes the numbers: list position, SelectAvatar's argument and the
        // stored AvatarSelected value must agree.
        avatarToggleGroup.Add(AvatarToggle(girlAvatar, OnGirlAvatarSelected));
        avatarToggleGroup.Add(AvatarToggle(boyAvatar, OnBoyAvatarSelected));
        // The handler ignores the value passed and reads the soundSlider field, so the slider must
        // not raise its event before this assignment is done.
        soundSlider = SwitchSlider(soundSliderNode, _ => OnSoundSliderValueChanged());
        musicSlider = SwitchSlider(musicSliderNode, _ => OnMusicSliderValueChanged());
    }

    protected override void Start()
    {
        base.Start();
        currentAvatar = PlayerPrefs.GetInt(ProgressPrefsKeys.AvatarSelected);
        // Set without notifying, otherwise loading would run the selection handlers. A stored
        // number other than 0 or 1 leaves both toggles off.
        for (int i = 0; i < avatarToggleGroup.Count; i++) avatarToggleGroup[i].SetIsOnWithoutNotify(i == currentAvatar);
        currentSound = PlayerPrefs.GetInt(ProgressPrefsKeys.SoundEnabled);
        currentMusic = PlayerPrefs.GetInt(ProgressPrefsKeys.MusicEnabled);
        soundSlider.SetValueWithoutNotify(currentSound);
        musicSlider.SetValueWithoutNotify(currentMusic);
    }

    public void OnGirlAvatarSelected() => SelectAvatar(0);

    public void OnBoyAvatarSelected() => SelectAvatar(1);

    public void OnSoundSliderValueChanged() => currentSound = Snap(soundSlider);

    public void OnMusicSliderValueChanged() => currentMusic = Snap(musicSlider);

    [PopupAction]
    public void OnSaveButtonPressed()
    {
        // Once closing has begun, a further press must not store and apply the choices again.
        if (IsClosing) return;
        PlayerPrefs.SetInt(ProgressPrefsKeys.AvatarSelected, currentAvatar);
        // Only 1 counts as on: a stored 2 that the player never touched is written back as 0.
        PlayerPrefs.SetInt(ProgressPrefsKeys.SoundEnabled, currentSound == 1 ? 1 : 0);
        PlayerPrefs.SetInt(ProgressPrefsKeys.MusicEnabled, currentMusic == 1 ? 1 : 0);
        // Read after the preferences are written, so that SoundSettings can reflect the new
        // choice.
        SoundManager.Instance.SoundOn = SoundSettings.SoundOn;
        SoundManager.Instance.MusicOn = SoundSettings.MusicOn;
        (parentScene as HomeScene)?.ShowSwitches();
        Close();
    }

    [PopupAction]
    public void OnCloseButtonPressed() => Close();

    [PopupAction]
    public void OnResetProgressButtonPressed()
    {
        // Guards a repeated call: after the first reset the button stays disabled for this popup.
        // That state is not stored.
        if (!resetProgressButton.interactable) return;
        ProgressReset.Reset();
        resetProgressImage.sprite = resetProgressDisabledSprite;
        resetProgressButton.interactable = false;
        BubbleManager.ShowOnCurrent(ResetDoneTip);
    }

    [PopupAction]
    public void OnHelpButtonPressed() => Alert(HelpTitle, HelpText);

    [PopupAction]
    public void OnInfoButtonPressed() => Alert(AboutTitle, AboutText);

    private void Alert(string title, string text) =>
        parentScene?.OpenPopup<AlertPopup>(AlertPopup.ResourcePath, alert => alert.SetInfo(title, text));

    /// <summary>
    /// Also runs when the chosen picture is pressed again: its toggle has just gone off, and the
    /// loop puts it back on, so one picture stays selected. Setting without notifying keeps the
    /// loop from calling this method again.
    /// </summary>
    private void SelectAvatar(int avatar)
    {
        currentAvatar = avatar;
        // A group: the chosen picture's toggle stays on, the others go off.
        for (int i = 0; i < avatarToggleGroup.Count; i++) avatarToggleGroup[i].SetIsOnWithoutNotify(i == avatar);
    }

    /// <summary>The slider at its nearer end, as the whole number it stands for.</summary>
    private static int Snap(Slider slider)
    {
        // The middle counts as on: 0.5 gives 1, 0.49 gives 0.
        int whole = slider.value >= 0.5f ? 1 : 0;
        // Moves the handle to that end; a notifying set would call the change handler, and so this
        // method, again.
        slider.SetValueWithoutNotify(whole);
        return whole;
    }

    /// <summary>A toggle on the picture's node whose tick is its "Check" child; pressing it always selects that picture.</summary>
    private static Toggle AvatarToggle(GameObject node, Action selected)
    {
        var toggle = node.AddComponent<Toggle>();
        toggle.targetGraphic = node.GetComponent<Image>();
        toggle.graphic = node.transform.Find("Check")?.gameObject.GetComponent<Image>();
        // The new on/off value is dropped, because a press that turns the toggle off must still
        // select the picture.
        toggle.onValueChanged.AddListener(_ => selected());
        return toggle;
    }

    /// <summary>A slider over the node's "Fill" and "Handle" children.</summary>
    private static Slider SwitchSlider(GameObject node, Action<float> changed)
    {
        var slider = node.AddComponent<Slider>();
        slider.targetGraphic = node.GetComponent<Image>();
        // A missing child leaves this null instead of failing, and the same holds for the handle.
        slider.fillImage = node.transform.Find("Fill")?.gameObject.GetComponent<Image>();
        slider.handleRect = node.transform.Find("Handle")?.gameObject.GetComponent<RectTransform>();
        slider.onValueChanged.AddListener(changed);
        return slider;
    }
}
