#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Config;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Progress.Home;

/// <summary>
/// The menu before the level map: play (only once the player agrees to the privacy policy), sound and music,
/// settings, and the policy itself. Its start is where the game configuration of the run is started.
/// </summary>
public sealed class HomeScene : BaseScene
{
    public const string SceneName = "HomeScene";
    public const string ObjectName = "HomeScene";
    public const string SettingsPopupPath = "Popups/SettingsPopup";
    public const string AgreePrivacyTip = "请同意隐私政策";
    public const string PrivacyPolicyPage = "Privacy/PrivacyPolicy.html";
    /// <summary>The child of a round button that shows its icon.</summary>
    public const string IconChild = Map.LevelScene.IconChild;

    /// <summary>On while the player agrees to the privacy policy.</summary>
    public Toggle PrivacyPolicy = null!;
    public Button? soundButton;
    public Button? musicButton;

    /// <summary>The policy's address: the page shipped with the game unless a build sets another.</summary>
    public string privacyPolicyUrl = new Uri(Path.Combine(TextResources.DefaultRoot, PrivacyPolicyPage)).AbsoluteUri;

    /// <summary>Opens an address in the system browser; tests put a recorder here.</summary>
    public Action<string> openUrl = SystemBrowser.Open;

    protected override void Start()
    {
        GameConfigManager.Instance?.Init();
        Transition.SetSuccessShow();
        ShowSwitches();
    }

    /// <summary>Play: to the level map with its music, or only the tip while the policy is not agreed to.</summary>
    public void PerformTransition()
    {
        if (HasOpenPopup) return;
        if (!PrivacyPolicy.isOn)
        {
            BubbleManager.ShowOnCurrent(AgreePrivacyTip);
            return;
        }
        SoundManager.Instance.PlayBackgroundMusic(SceneRouter.LevelSceneName);
        Transition.OpenScene(SceneRouter.LevelSceneName, 0f, Color.Black);
    }

    public void OnSettingsButtonPressed()
    {
        if (HasOpenPopup) return;
        OpenPopup<SettingsPopup>(SettingsPopupPath);
    }

    public void OnSoundButtonPressed()
    {
        SoundSettings.ToggleSound();
        ShowSwitches();
    }

    public void OnMusicButtonPressed()
    {
        SoundSettings.ToggleMusic();
        ShowSwitches();
    }

    public void OpenPrivacyPolicy() => openUrl(privacyPolicyUrl);

    public void UpdateButtons() { }

    /// <summary>The icons of the sound and music buttons as the switches stand (the settings popup may change them).</summary>
    public void ShowSwitches()
    {
        SetIcon(soundButton, SoundSettings.SoundIcon);
        SetIcon(musicButton, SoundSettings.MusicIcon);
    }

    private static void SetIcon(Button? button, string sprite)
    {
        var icon = button?.transform.Find(IconChild)?.gameObject.GetComponent<Image>();
        if (icon != null) icon.sprite = sprite;
    }
}
