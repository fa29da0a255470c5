/*
 * Drives the home scene through simulated taps and checks what reaches the preference store, the
 * sound manager, the router and the popup stack. The constructor builds the scene with a replaced
 * configuration fetch and URL opener, then runs a few frames so that start-up is done before a
 * test body begins. From there a test finds a control by name or field, taps it, steps frames and
 * reads the results. Popups are read from the top of the scene's popup stack, so frames must run
 * between opening one and looking at it.
 */
#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Config;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Progress.Home;
using Glimmerfen.Game.Tests.Config;

namespace Glimmerfen.Game.Tests.Progress.Home;

/// <summary>The home scene behind a router, over a fresh progress store, with the configuration server down.</summary>
public sealed class HomeSceneTests : ProgressFixture
{
    /// <summary>
    /// A power of two, so a float holds it exactly and adding up frames brings no rounding error.
    /// </summary>
    private const float Frame = 1f / 64f;
    /// <summary>
    /// Levels sampled after a reset: 1, 30, 31 and 40 lie in the filled run of 1 to 40, while 180
    /// is far outside it and catches a reset that stops at the levels reached.
    /// </summary>
    private static readonly int[] ResetLevels = [1, 30, 31, 40, 180];
    private readonly SceneRouter router = new(SceneRouter.HomeSceneName);
    private readonly List<string> opened = new();
    private readonly Scene scene;
    private readonly HomeScene home;

    /// <summary>
    /// Order matters here: the manager and the router are set before the scene is created, and the
    /// fetch and the URL opener are replaced before the first frame runs, so start-up meets the
    /// replacements. The three frames at the end are enough for the configuration to finish
    /// loading, which the packaged-variant test relies on without stepping further.
    /// </summary>
    public HomeSceneTests()
    {
        PuzzleMatchManager.Instance = StartManager();
        SceneRouter.Current = router;
        scene = router.CurrentScene();
        // A delegate, not a value: it is asked again at every call and so follows the router when
        // another scene is shown.
        Context.Framework.ActiveScene = () => router.Shown;
        home = scene.Find(HomeScene.ObjectName)!.GetComponent<HomeScene>()!;
        GameConfigManager.Instance!.fetch = ScriptedFetch.Down();
        home.openUrl = opened.Add;
        Step(3);
    }

    /// <summary>
    /// Advances the framework first and the scene second by the same frame time, so both stay in
    /// step.
    /// </summary>
    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Context.Framework.Step(Frame);
            scene.Step(Frame);
        }
    }

    /// <summary>
    /// Presses at the centre of the element's canvas rectangle and releases there, with a frame
    /// after each, so that the scene sees the pressed and the released state in separate frames.
    /// </summary>
    private void Tap(Component element)
    {
        var at = element.GetComponent<RectTransform>()!.canvasRect.center;
        scene.Input.Feed(at, true);
        Step();
        scene.Input.Feed(at, false);
        Step();
    }

    private Button ButtonNamed(string name) => scene.Find(name)!.GetComponent<Button>()!;

    /// <summary>
    /// Null both with no popup open and when the front popup is of another type, so a test that
    /// expects T also proves that T is in front.
    /// </summary>
    private T? Front<T>() where T : Popup => home.currentPopups.Count > 0 ? home.currentPopups.Peek().GetComponent<T>() : null;

    [Fact]
    public void PlayWithoutTheAgreementOnlyShowsTheTipAndWithItOpensTheMap()
    {
        Tap(ButtonNamed("PlayButton"));
        Assert.Equal(HomeScene.AgreePrivacyTip, BubbleManager.Instance!.tipsText.text);
        Assert.Null(router.Pending);

        Tap(home.PrivacyPolicy);
        Assert.True(home.PrivacyPolicy.isOn);
        Tap(ButtonNamed("PlayButton"));
        // The scene change is only requested at this point; the router is not advanced, so the
        // request can still be read from Pending.
        Assert.Equal(SceneRouter.LevelSceneName, router.Pending);
        Assert.Equal("MusicMap", SoundManager.Instance.CurrentMusic);
    }

    [Fact]
    public void TheStartLoadsThePackagedVariantAndHandsItOn()
    {
        var owner = GameConfigManager.Instance!;
        // The frames run by the constructor did the loading. The same variant is then looked for
        // in each place it is handed to: the preferences, the gameplay constants, the parameter
        // table and the game manager.
        Assert.True(owner.gameConfigManagerLoadDone);
        Assert.Equal("packaged", owner.Loader!.Source);
        var variant = owner.Applied!;
        Assert.Equal(variant.userLabel, PlayerPrefs.GetString("userLabel"));
        Assert.True(GameplayConstants.OpenMoneySystem);
        Assert.Equal(variant.RewardTimeInterval, GameplayConstants.RewardTimeInterval);
        Assert.Equal(variant.gameParameters!["extraMovesCost"], Constant.GameParameters["extraMovesCost"]);
        Assert.Equal(variant.maxCanSeeLevel, PuzzleMatchManager.Instance.playerCanSeeLevel);

        // Starting again in the same run asks nothing more.
        owner.Init();
        // Frames run after the second Init so that a repeated load would have time to replace
        // Applied; the identity check would then fail.
        Step(3);
        Assert.Same(variant, owner.Applied);
    }

    [Fact]
    public void SoundAndMusicButtonsFlipTheirSwitches()
    {
        Tap(home.soundButton!);
        Tap(home.musicButton!);
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressPrefsKeys.SoundEnabled));
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressPrefsKeys.MusicEnabled));
        Assert.False(SoundManager.Instance.MusicOn);
        Assert.Equal("icon_music_off", home.musicButton!.transform.Find(HomeScene.IconChild)!.gameObject.GetComponent<Image>()!.sprite);
        // Music is tapped a second time to show that the button toggles rather than just switching
        // off.
        Tap(home.musicButton!);
        Assert.True(SoundManager.Instance.MusicOn);
    }

    [Fact]
    public void ThePolicyLinkOpensTheShippedPage()
    {
        Tap(ButtonNamed("PolicyLink"));
        var page = Assert.Single(opened);
        Assert.True(File.Exists(new Uri(page).LocalPath));
    }

    /// <summary>
    /// Steps two more frames after the tap before looking at the front popup; the popup is the
    /// result that callers work on.
    /// </summary>
    private SettingsPopup OpenSettings()
    {
        Tap(ButtonNamed("SettingsButton"));
        Step(2);
        return Front<SettingsPopup>()!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SettingsAreStoredOnlyBySave(bool save)
    {
        var settings = OpenSettings();
        Assert.True(settings.avatarToggleGroup[0].isOn);
        Assert.Equal(1f, settings.soundSlider.value);

        Tap(settings.avatarToggleGroup[1]);
        Assert.False(settings.avatarToggleGroup[0].isOn);
        settings.soundSlider.value = 0.2f;
        settings.musicSlider.value = 0.3f;
        // Set to 0.2, the slider reads back 0, so these values act as an off switch. Saving
        // therefore stores 0 for sound, and 0 for music from 0.3.
        Assert.Equal(0f, settings.soundSlider.value);
        Tap(ButtonNamed(save ? "SaveButton" : "CloseButton"));

        // With save the stored avatar, sound and music become 1, 0, 0; closing leaves them at 0,
        // 1, 1, although the popup's controls were changed in both cases.
        Assert.Equal(save ? 1 : 0, PlayerPrefs.GetInt(ProgressPrefsKeys.AvatarSelected));
        Assert.Equal(save ? 0 : 1, PlayerPrefs.GetInt(ProgressPrefsKeys.SoundEnabled));
        Assert.Equal(save ? 0 : 1, PlayerPrefs.GetInt(ProgressPrefsKeys.MusicEnabled));
        Assert.Equal(!save, SoundManager.Instance.MusicOn);
        Assert.Equal(save ? "icon_sound_off" : "icon_sound_on", home.soundButton!.transform.Find(HomeScene.IconChild)!.gameObject.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void ResetAfterLevelFortyClearsEveryLevelsStarsAndTheTotalButKeepsCoins()
    {
        for (int level = 1; level <= 40; level++) PlayerPrefs.SetInt(ProgressPrefsKeys.LevelStars(level), 3);
        PlayerPrefs.SetInt(ProgressPrefsKeys.LevelStars(180), 2);
        // Matches the stars written above: 40 levels of 3 make 120, plus 2 for level 180.
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumStars, 122);
        PlayerPrefs.SetInt(ProgressPrefsKeys.NextLevel, 41);
        PlayerPrefs.SetInt(ProgressPrefsKeys.LevelScore(35), 9000);
        int coins = Coins, lives = Lives;
        // Starts at a total that cannot occur, so the 0 expected later proves that the subscriber
        // was called.
        int told = -1;
        PuzzleMatchManager.Instance.StartSystem.Subscribe(total => told = total);

        var settings = OpenSettings();
        Tap(ButtonNamed("ResetButton"));
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressPrefsKeys.NextLevel));
        // The stored 0 counts as level 1 when read through LevelButton.
        Assert.Equal(1, Glimmerfen.Game.Progress.Map.LevelButton.NextLevel);
        Assert.All(ResetLevels, level => Assert.False(PlayerPrefs.HasKey(ProgressPrefsKeys.LevelStars(level))));
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressPrefsKeys.NumStars));
        Assert.Equal(0, told);
        // Scores are kept; the reset takes away stars and the next level, not the points of a
        // level.
        Assert.Equal(9000, PlayerPrefs.GetInt(ProgressPrefsKeys.LevelScore(35)));
        Assert.Equal((coins, lives), (Coins, Lives));
        Assert.False(settings.resetProgressButton.interactable);
        Assert.Equal(settings.resetProgressDisabledSprite, settings.resetProgressImage.sprite);
    }

    [Theory]
    [InlineData("HelpButton", SettingsPopup.HelpTitle, SettingsPopup.HelpText)]
    [InlineData("InfoButton", SettingsPopup.AboutTitle, SettingsPopup.AboutText)]
    public void HelpAndAboutOpenAnAlert(string button, string title, string text)
    {
        OpenSettings();
        Tap(ButtonNamed(button));
        // The alert opens on top of the settings popup, so it is the alert that Front finds.
        Step(2);
        var alert = Front<AlertPopup>()!;
        Assert.Equal(title, alert.titleText.text);
        Assert.Equal(text, alert.messageText.text);
    }
}
