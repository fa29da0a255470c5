/*
 * Drives a map built through MapFixture by taps, direct calls and stepped frames, and checks its
 * music, switches, money controls, cash tip, back button, prices and layout. Each test sets
 * preferences, static switches or the screen size first and calls Open afterwards, because the map
 * takes them up while it is built and runs its first frames. Calling Open again builds a second
 * map over the same stored progress, which is how the tests see what persists. Sound calls end in
 * a recording device that is shared through SoundManager, so it also outlasts a reopened map.
 */
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Progress.Map;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Progress.Map;

/// <summary>The map's buttons and music.</summary>
public sealed class MapControlsTests : IDisposable
{
    /// <summary>
    /// Logs music requests in call order, with a stop entered as "stop". A restarted or halted clip
    /// therefore shows up as an extra entry, while muting shows only in MusicVolume.
    /// </summary>
    private sealed class RecordingAudio : IAudioDevice
    {
        public readonly List<string> music = new();
        public bool IsAvailable => true;
        public float MusicVolume { get; set; } = 1f;
        public void PlaySound(string clip, float volume = 1f) { }
        public void PlayMusic(string clip, bool repeat = true) => music.Add(clip);
        public void StopMusic() => music.Add("stop");
    }

    private readonly MapFixture f = new();
    private readonly RecordingAudio audio = new();

    /// <summary>
    /// Field initialisers run before this body, so the fixture exists already, and the device is in
    /// place before a test opens a map and its first clip is requested.
    /// </summary>
    public MapControlsTests() => SoundManager.Instance.Device = audio;

    public void Dispose() => f.Dispose();

    private Image Icon(Button button) => button.transform.Find(LevelScene.IconChild).gameObject.GetComponent<Image>();

    [Fact]
    public void TheMapPlaysItsMusicAndItsSwitchesMuteAndStoreSoundAndMusic()
    {
        f.Open();
        Assert.Equal(["MusicMap"], audio.music);

        // The tap presses and releases over two frames, so the button's effects are complete when
        // the assertions read them.
        f.Tap(f.CenterOf(f.Map.musicButton));
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressPrefsKeys.MusicEnabled));
        Assert.Equal(0f, audio.MusicVolume);
        Assert.Equal("icon_music_off", Icon(f.Map.musicButton).sprite);
        f.Tap(f.CenterOf(f.Map.soundButton));
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressPrefsKeys.SoundEnabled));
        Assert.False(SoundManager.Instance.SoundOn);
        Assert.Equal("icon_sound_off", Icon(f.Map.soundButton).sprite);

        // A map opened later shows the stored switches; music switched on again plays at full volume.
        f.Open();
        Assert.Equal("icon_music_off", Icon(f.Map.musicButton).sprite);
        f.Tap(f.CenterOf(f.Map.musicButton));
        Assert.Equal(1f, audio.MusicVolume);
        // Still one entry after two maps and two taps: muting only lowers the volume and sends no
        // "stop", and the second map does not request the clip again.
        Assert.Equal(["MusicMap"], audio.music);
    }

    [Fact]
    public void PlayingALevelSwitchesTheMusicAsTheFadeBegins()
    {
        SceneRouter.Current = new SceneRouter(SceneRouter.LevelSceneName);
        f.Open();
        StartGamePopup popup = null;
        // The popup reaches the test only through this callback, so two frames pass before the
        // variable is used.
        f.Map.OpenPopup<StartGamePopup>(StartGamePopup.ResourcePath, p => { popup = p; p.LoadLevelData(1, false); });
        f.Step(2);
        popup.OnPlayButtonPressed();
        // No frame is stepped after the press, so this holds only if the clip changes within the
        // press itself and does not wait for the fade to finish.
        Assert.Equal(["MusicMap", "MusicGame"], audio.music);
    }

    /// <summary>
    /// The switches are static and take effect when a map opens, so each change is followed by a
    /// new Open. Pass reward brings the cash button and the money system brings the balance; red
    /// reward then brings the envelope and hides the balance although the money system is still on.
    /// </summary>
    [Fact]
    public void TheMoneyControlsShowOnlyWhenTheirSwitchesAreOn()
    {
        f.Open();
        Assert.False(f.Map.cashButton.gameObject.ActiveSelf);
        Assert.False(f.Map.RedRewardAD.ActiveSelf);
        Assert.False(f.Map.Balance.gameObject.ActiveSelf);

        GameplayConstants.OpenPassReward = true;
        GameplayConstants.OpenMoneySystem = true;
        f.Open();
        Assert.True(f.Map.cashButton.gameObject.ActiveSelf);
        Assert.False(f.Map.RedRewardAD.ActiveSelf);
        Assert.True(f.Map.Balance.gameObject.ActiveSelf);

        GameplayConstants.RedReward = true;
        f.Open();
        Assert.True(f.Map.RedRewardAD.ActiveSelf);
        Assert.False(f.Map.Balance.gameObject.ActiveSelf);
        // The envelope keeps wobbling; the cash button keeps pulsing.
        f.Run(0.2f);
        Assert.NotEqual(0f, f.Map.RedRewardADImage.transform.LocalRotation);
        Assert.NotEqual(1f, f.Map.cashButton.transform.LocalScale.X);
    }

    [Fact]
    public void TheCashPopupsTipRisesOnceAtATime()
    {
        GameplayConstants.OpenPassReward = true;
        f.Open();
        f.Tap(f.CenterOf(f.Map.cashButton));
        f.Step(2);
        var cash = f.FrontPopup<GetCashPopup>();
        Assert.NotNull(cash);
        Assert.False(cash.tips.gameObject.ActiveSelf);
        var start = cash.tips.anchoredPosition;

        cash.ShowTips();
        f.Run(0.75f);
        float halfway = cash.tips.anchoredPosition.Y;
        // Y shrinks as the tip rises, so the distance risen is start minus current. The wide range
        // only asks that the tip is under way after 48 frames.
        Assert.InRange(start.Y - halfway, 100f, 690f);
        // A call during the rise must be ignored; a restart would put the tip back at its starting
        // position.
        cash.ShowTips();
        Assert.Equal(halfway, cash.tips.anchoredPosition.Y);
        f.Run(1f);
        Assert.False(cash.tips.gameObject.ActiveSelf);
        Assert.False(cash.TipRising);

        // Once the rise has ended and the tip is hidden, a new call starts over from the original
        // position and not from where the last one stopped.
        cash.ShowTips();
        Assert.Equal(start, cash.tips.anchoredPosition);
        Assert.True(cash.tips.gameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, SceneRouter.HomeSceneName)]
    [InlineData(true, "CommonScene")]
    public void BackLeadsAtOnceToTheHomeSceneOrTheScriptDrivenOne(bool openCommon, string target)
    {
        var router = new SceneRouter(SceneRouter.LevelSceneName);
        SceneRouter.Current = router;
        // The starting scene is built before the tap, so the Pending read afterwards comes from
        // the back button.
        router.CurrentScene();
        GameplayConstants.OpenCommon = openCommon;
        f.Open();
        if (!openCommon)
        {
            f.Tap(f.CenterOf(f.Map.backButton));
            Assert.Equal(target, router.Pending);
            return;
        }
        // No scene of that name is built here; the fade asks for it at once.
        var asked = new List<string>();
        // The transition hands the name of the scene it wants to this delegate, so the request can
        // be read without building a scene.
        var transition = new Transition(asked.Add);
        Transition.Instance = transition;
        f.Map.OnBackButton();
        Assert.Equal([target], asked);
    }

    [Fact]
    public void OpeningTheMapTakesThePricesOfTheParameterTable()
    {
        Constant.EnterCommon = true;
        // The table gets only these two prices. Lollipop and the extra moves have no entry, so
        // their configured values must survive the opening; they are saved beforehand for the
        // comparison.
        Constant.AddGameParameters("Bomb", 321);
        Constant.AddGameParameters("livesRefillCost", 77);
        var config = f.Manager.gameConfig;
        int lollipop = config.ingameBoosterCost[BoosterType.Lollipop], moves = config.extraMovesCost;
        f.Open();
        Assert.False(Constant.EnterCommon);
        Assert.Equal(321, config.ingameBoosterCost[BoosterType.Bomb]);
        Assert.Equal(77, config.livesRefillCost);
        Assert.Equal(lollipop, config.ingameBoosterCost[BoosterType.Lollipop]);
        Assert.Equal(moves, config.extraMovesCost);
    }

    public static TheoryData<int, int> PictureShapes => new()
    {
        { 1080, 1920 }, // 9:16: the map spans the canvas
        { 540, 720 }, // the 3:4 frame of a landscape window: the canvas is wider than the map
        { 360, 480 },
        { 1080, 2340 }, // a tall phone
    };

    [Theory]
    [MemberData(nameof(PictureShapes))]
    public void TheCountersAndButtonsLieOnTheMapAndTakeTaps(int width, int height)
    {
        // The size must be set before Open, since the canvas and the map are laid out for it.
        ScreenMetrics.Size = new Vector2(width, height);
        f.Open();
        var canvas = f.Map.EnsureCanvas();
        var rects = new List<RectTransform>();
        f.Scene.FindComponents(rects);
        // Inactive objects are skipped because a hidden one may carry the same name; a missing
        // name makes First throw and fails the test.
        RectTransform Named(string name) => rects.First(r => r.name == name && r.gameObject.activeInHierarchy);
        // Item slots without listData hold no segment, so the map's rectangle is taken from the
        // first slot that has one.
        var map = f.Items.listItems.First(i => i.listData != null).itemObj.GetComponent<RectTransform>().canvasRect;
        Assert.Equal(canvas.size.X / 2f, map.center.X, 1e-2f);
        var placed = new (string Name, Component Element)[]
        {
            ("back", f.Map.backButton), ("sound", f.Map.soundButton), ("music", f.Map.musicButton),
            ("cash", f.Map.cashButton), ("red envelope", f.Map.RedRewardAD.GetComponent<RectTransform>()), ("balance", f.Map.Balance),
        };
        var counters = Named("TopBar").transform.Children.Select(c => (c.gameObject.name, (Component)c.gameObject.GetComponent<RectTransform>()));
        foreach (var (name, element) in placed.Concat(counters))
            LayoutAssert.WithinWidth(map, element.GetComponent<RectTransform>().canvasRect, name);
        Assert.Equal(map.width, Named("TopBand").canvasRect.width, 1e-2f);

        // CenterOf gives canvas units while the input takes screen positions, and the two differ
        // at these picture sizes, so the point is converted before the tap.
        f.Tap(canvas.CanvasToScreen(f.CenterOf(f.Map.musicButton)));
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressPrefsKeys.MusicEnabled));
    }
}
