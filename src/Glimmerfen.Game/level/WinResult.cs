using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Progress;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// What a win writes to the player's progress when its popup opens: the stars (only ever raised, the total
/// grown through the stars system first, since it reads the old best), the unlock of the next level and the
/// best score.
/// </summary>
public sealed record WinResult(int Stars, int Score, bool UnlockedNextLevel)
{
    public static int StarsFor(Level level, int score) =>
        score >= level.score3 ? 3 : score >= level.score2 ? 2 : score >= level.score1 ? 1 : 0;

    public static WinResult Store(Level level, int score, PuzzleMatchManager manager)
    {
        string starsKey = ProgressPrefsKeys.LevelStars(level.id);
        int old = PlayerPrefs.GetInt(starsKey);
        int stars = StarsFor(level, score);
        manager.StartSystem.AddStar(level.id, stars);
        if (stars > old) PlayerPrefs.SetInt(starsKey, stars);

        bool unlocked = UnlockNextLevel(manager);
        string scoreKey = ProgressPrefsKeys.LevelScore(level.id);
        if (score > PlayerPrefs.GetInt(scoreKey)) PlayerPrefs.SetInt(scoreKey, score);
        return new WinResult(stars, score, unlocked);
    }

    /// <summary>Winning the newest unlocked level (a missing "next_level" means 1) unlocks the one after it.</summary>
    private static bool UnlockNextLevel(PuzzleMatchManager manager)
    {
        int next = PlayerPrefs.GetInt(ProgressPrefsKeys.NextLevel);
        if (next == 0) next = 1;
        manager.unlockedNextLevel = manager.lastSelectedFakerLevel == next;
        if (manager.unlockedNextLevel) PlayerPrefs.SetInt(ProgressPrefsKeys.NextLevel, next + 1);
        return manager.unlockedNextLevel;
    }
}
