/*
 * Runs the pause menu, whose icons are always redrawn from SoundSettings after a toggle, so the
 * popup keeps no switch state of its own. Leaving only replaces this menu with the confirmation
 * popup, where the life is taken.
 */
using Glimmerfen.Engine.UI;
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
        SoundSettings.ToggleSound();
        ShowSwitches();
    }

    [PopupAction]
    public void OnMusicButtonPressed()
    {
        SoundSettings.ToggleMusic();
        ShowSwitches();
    }

    [PopupAction]
    public void OnExitButtonPressed()
    {
        if (IsClosing) return;
        // The scene is held in a local before Close, so opening the next popup does not depend on
        // what closing does to parentScene.
        var scene = parentScene;
        Close();
        scene?.OpenPopup<ExitGamePopup>(GameScene.ExitGamePopupPath);
    }

    private void ShowSwitches()
    {
        soundIcon.sprite = SoundSettings.SoundIcon;
        musicIcon.sprite = SoundSettings.MusicIcon;
    }
}
