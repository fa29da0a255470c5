using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Progress;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>The pause menu: sound and music switches, resume, and the way out of the level. Resource: "Popups/InGameSettingsPopup".</summary>
public sealed class InGameSettingsPopup : Popup
{
    [PopupPart("Box/SoundButton/Icon")] public Image soundIcon;
    [PopupPart("Box/MusicButton/Icon")] public Image musicIcon;

    protected override void Start()
    {
        base.Start();
        ShowSwitches();
    }

    [PopupAction]
    public void OnSoundButtonPressed()
    {
        Flip(ProgressPrefsKeys.SoundEnabled);
        SoundManager.Instance.SoundOn = PlayerPrefs.GetInt(ProgressPrefsKeys.SoundEnabled, 1) == 1;
        ShowSwitches();
    }

    /// <summary>Flips the music switch; the music source follows it once the game has music.</summary>
    [PopupAction]
    public void OnMusicButtonPressed()
    {
        Flip(ProgressPrefsKeys.MusicEnabled);
        ShowSwitches();
    }

    [PopupAction]
    public void OnExitButtonPressed()
    {
        if (IsClosing) return;
        var scene = parentScene;
        Close();
        scene?.OpenPopup<ExitGamePopup>(GameScene.ExitGamePopupPath);
    }

    private static void Flip(string key) => PlayerPrefs.SetInt(key, 1 - PlayerPrefs.GetInt(key, 1));

    private void ShowSwitches()
    {
        soundIcon.sprite = PlayerPrefs.GetInt(ProgressPrefsKeys.SoundEnabled, 1) == 1 ? "icon_sound_on" : "icon_sound_off";
        musicIcon.sprite = PlayerPrefs.GetInt(ProgressPrefsKeys.MusicEnabled, 1) == 1 ? "icon_music_on" : "icon_music_off";
    }
}
