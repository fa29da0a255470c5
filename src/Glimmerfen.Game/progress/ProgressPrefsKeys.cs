using System.Globalization;
using System.Text;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Progress;

/// <summary>
/// Preference keys of the player's progress. All progress lives in the preference store under these keys;
/// N is a level number in plain decimal.
/// </summary>
public static class ProgressPrefsKeys
{
    /// <summary>int; newest unlocked level (displayed number); 0 means 1.</summary>
    public const string NextLevel = "next_level";
    /// <summary>int 0..3; best stars of a level (file level id).</summary>
    public const string LevelStarsFormat = "level_stars_{0}";
    /// <summary>int; best score of a level (file level id).</summary>
    public const string LevelScorePrefix = "level_score_";
    /// <summary>int; total stars.</summary>
    public const string NumStars = "num_stars";
    /// <summary>int; coins.</summary>
    public const string NumCoins = "num_coins";
    /// <summary>int; lives.</summary>
    public const string NumLives = "num_lives";
    /// <summary>string; when the next life is due.</summary>
    public const string NextLifeTime = "next_life_time";
    /// <summary>int; booster stock of a booster type (by its number).</summary>
    public const string NumBoostersFormat = "num_boosters_{0}";
    /// <summary>float; cash balance in yuan as the game server last reported it.</summary>
    public const string NumCashCoins = "num_cash_coins";
    /// <summary>int; 1 once the reward box of a level's start popup has been opened (displayed number).</summary>
    public const string LevelIsOpenADBoxPrefix = "level_isOpenADBox_";
    /// <summary>int; the level file played for a faker level.</summary>
    public const string PlayerFakerLevelPrefix = "PlayerFakerLevel";
    /// <summary>int; 1 once the game server answered a red-envelope request of a level (file level id).</summary>
    public const string CreatCreatRedRewardPrefix = "CreatCreatRedReward_";
    /// <summary>int 0/1; sound effects on.</summary>
    public const string SoundEnabled = "sound_enabled";
    /// <summary>int 0/1; music on.</summary>
    public const string MusicEnabled = "music_enabled";
    /// <summary>int; map marker picture: 0 the girl, anything else the boy.</summary>
    public const string AvatarSelected = "avatar_selected";

    private static readonly CompositeFormat LevelStarsKey = CompositeFormat.Parse(LevelStarsFormat);
    private static readonly CompositeFormat NumBoostersKey = CompositeFormat.Parse(NumBoostersFormat);

    public static string LevelStars(int level) => string.Format(CultureInfo.InvariantCulture, LevelStarsKey, level);
    public static string LevelScore(int level) => LevelScorePrefix + Number(level);
    public static string NumBoosters(BoosterType type) => string.Format(CultureInfo.InvariantCulture, NumBoostersKey, (int)type);
    public static string LevelIsOpenADBox(int level) => LevelIsOpenADBoxPrefix + Number(level);
    public static string PlayerFakerLevel(int level) => PlayerFakerLevelPrefix + Number(level);
    public static string CreatCreatRedReward(int level) => CreatCreatRedRewardPrefix + Number(level);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
