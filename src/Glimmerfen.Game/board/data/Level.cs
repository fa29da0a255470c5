namespace Glimmerfen.Game.Common;

/// <summary>One level definition, as read from its level file "Levels/N".</summary>
public class Level
{
    /// <summary>Identity of the level in stored preference keys.</summary>
    public int id;
    public int width;
    public int height;
    /// <summary>Row-major, index x + y × width, row 0 at the top. An entry may be null (an empty cell).</summary>
    public List<LevelTile> tiles = new();
    public LimitType limitType;
    /// <summary>Rewarded ads watched for a continue in this play of the level.</summary>
    public int ADWatchTimes;
    /// <summary>Moves or seconds, by <see cref="limitType"/>.</summary>
    public int limit;
    public List<Goal> goals = new();
    /// <summary>The colours random candies are drawn from.</summary>
    public List<CandyColor> availableColors = new();
    public int score1;
    public int score2;
    public int score3;
    /// <summary>Whether the moves left at a win turn into special candies.</summary>
    public bool awardSpecialCandies;
    public AwardedSpecialCandyType awardedSpecialCandyType;
    /// <summary>Percentage chance that a refilled cell brings a collectable a goal still needs.</summary>
    public int collectableChance;
    public Dictionary<BoosterType, bool> availableBoosters = new();

    /// <summary>
    /// A copy sharing nothing that play changes. The tiles and goals hold only values, so a member-wise copy of
    /// each is a deep one (a test keeps it so).
    /// </summary>
    public Level Copy()
    {
        var copy = (Level)MemberwiseClone();
        copy.tiles = tiles.ConvertAll(t => t?.Copy());
        copy.goals = goals.ConvertAll(g => g?.Copy());
        copy.availableColors = new List<CandyColor>(availableColors);
        copy.availableBoosters = new Dictionary<BoosterType, bool>(availableBoosters);
        return copy;
    }
}
