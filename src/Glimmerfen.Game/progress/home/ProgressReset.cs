#nullable enable
using System.Globalization;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Progress.Home;

/// <summary>
/// Starts the level map again at level 1: the newest level, every level's stars and the star total go, so no
/// level the reset locks again keeps stars and the total matches what the map shows. Scores, coins, lives and
/// boosters stay.
/// </summary>
public static class ProgressReset
{
    public static void Reset()
    {
        var manager = PuzzleMatchManager.Instance;
        manager.lastSelectedLevel = 0;
        PlayerPrefs.SetInt(ProgressPrefsKeys.NextLevel, 0);
        for (int level = 1; level <= HighestLevelFile(); level++)
            PlayerPrefs.DeleteKey(ProgressPrefsKeys.LevelStars(level));
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumStars, 0);
        manager.StartSystem.onCoinsUpdated.Invoke(0);
    }

    /// <summary>The highest level file number: stars are stored per file, and faker levels reuse files.</summary>
    private static int HighestLevelFile()
    {
        var folder = GameResources.LevelFolder;
        if (!Directory.Exists(folder)) return 0;
        int highest = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                highest = Math.Max(highest, n);
        return highest;
    }
}
