using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Progress;

/// <summary>The total of the best stars of every level, stored under "num_stars".</summary>
public sealed class StarsSystem
{
    /// <summary>Called with the new star total after every change.</summary>
    public readonly CallbackList<int> onCoinsUpdated = new();

    public int stars => PlayerPrefs.GetInt(ProgressPrefsKeys.NumStars);

    /// <summary>
    /// Adds what <paramref name="num"/> stars improve on the level's stored best to the total; a result no
    /// better than the stored one changes nothing. The caller stores the level's new best afterwards,
    /// since this reads the old one.
    /// </summary>
    public void AddStar(int level, int num)
    {
        int old = PlayerPrefs.GetInt(ProgressPrefsKeys.LevelStars(level));
        if (old >= num) return;
        int total = stars + (num - old);
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumStars, total);
        onCoinsUpdated.Invoke(total);
    }

    public void Subscribe(Action<int> callback) => onCoinsUpdated.Add(callback);
    public void Unsubscribe(Action<int> callback) => onCoinsUpdated.Remove(callback);
}
