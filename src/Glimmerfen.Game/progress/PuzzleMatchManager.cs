using Glimmerfen.Engine;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Progress;

/// <summary>
/// The game manager that lives for the whole run: the gameplay configuration, the coins, lives, stars and
/// cash systems, and the level the player chose on the map. One per game (<see cref="GameContext.Manager"/>),
/// started on first use (<see cref="Start()"/>), so it is ready before any scene reads it.
/// </summary>
public sealed class PuzzleMatchManager
{
    /// <summary>The current game's manager, created and started on first use; a test may put one of its own here.</summary>
    public static PuzzleMatchManager Instance
    {
        get => GameContext.Require(nameof(PuzzleMatchManager)).Manager;
        set => GameContext.Require(nameof(PuzzleMatchManager)).Manager = value;
    }

    public LivesSystem livesSystem;
    public CoinsSystem coinsSystem;
    /// <summary>The stars system.</summary>
    public StarsSystem StartSystem;
    public CashCoinsSystem CashCoinsSystem;

    /// <summary>The level file to play.</summary>
    public int lastSelectedLevel = 1;
    /// <summary>The number the player chose on the map (differs from the file above level 180).</summary>
    public int lastSelectedFakerLevel = 1;
    /// <summary>A level whose start popup the map opens as it shows (after "下一关"); 0 for none.</summary>
    public int startPopupOnMap;
    public GameConfiguration gameConfig;
    /// <summary>The last win unlocked a level.</summary>
    public bool unlockedNextLevel;
    /// <summary>End popups left since the last interstitial.</summary>
    public int currCPTime;
    public int playerCanSeeLevel = 120;
    /// <summary>Most ad-paid continues per level.</summary>
    public int everyLevelADLimit = 5;

    /// <summary>Starts with the packaged gameplay configuration.</summary>
    public void Start() => Start(GameData.LoadConfiguration());

    /// <summary>
    /// Takes the configuration and the currency systems, stores the first-start defaults that are missing
    /// (lives, coins, sound and music on), copies the timings into <see cref="GameplayConstants"/>, sets
    /// <see cref="GameplayConstants.RewardLevel"/> and lets the lives catch up on the time the game was closed.
    /// </summary>
    public void Start(GameConfiguration config)
    {
        gameConfig = config ?? throw new ArgumentNullException(nameof(config));
        coinsSystem = new CoinsSystem(config);
        livesSystem = new LivesSystem(config, coinsSystem);
        StartSystem = new StarsSystem();
        CashCoinsSystem = new CashCoinsSystem();
        SetDefault(ProgressPrefsKeys.NumLives, config.maxLives);
        SetDefault(ProgressPrefsKeys.NumCoins, config.initialCoins);
        SetDefault(ProgressPrefsKeys.SoundEnabled, 1);
        SetDefault(ProgressPrefsKeys.MusicEnabled, 1);
        SoundManager.Instance.ApplySettings(
            PlayerPrefs.GetInt(ProgressPrefsKeys.SoundEnabled, 1) == 1,
            PlayerPrefs.GetInt(ProgressPrefsKeys.MusicEnabled, 1) == 1);
        GameplayConstants.CopyTimingsFrom(config);
        GameplayConstants.RewardLevel = PlayerPrefs.GetInt(ProgressPrefsKeys.NextLevel) - 1;
        livesSystem.Start();
    }

    /// <summary>One frame of real time: the lives countdown.</summary>
    public void Update(float realDeltaSeconds) => livesSystem?.Tick(realDeltaSeconds);

    /// <summary>The booster's name as the player reads it; "" for an unknown value.</summary>
    public static string GetRewardName(BoosterType type) => type switch
    {
        BoosterType.Lollipop => "棒棒糖锤",
        BoosterType.Bomb => "糖果炸弹",
        BoosterType.Switch => "交换糖果",
        BoosterType.ColorBomb => "多彩炸弹",
        _ => "",
    };

    private static void SetDefault(string key, int value)
    {
        if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, value);
    }
}

/// <summary>Ticks the game manager from a scene's frame loop (the lives countdown runs on real time).</summary>
public sealed class PuzzleMatchManagerDriver : Component
{
    protected override void Update() => PuzzleMatchManager.Instance.Update(Time.unscaledDeltaTime);
}
