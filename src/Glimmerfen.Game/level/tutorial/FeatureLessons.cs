/*
 * Works out which of a level's features the player still has to be taught. In scans the tiles,
 * then the goals, then the boosters, and collects the matching lessons; New drops those whose Id
 * TutorialProgress has marked as seen. LevelTutorial shows the first three left and marks only
 * those, so with five new ones the last two stay new for a later level that holds them. The order
 * in which In adds lessons thus decides which are shown first.
 */
#nullable enable
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>One thing a level can bring that the player has not met before: its picture, name and how it works.</summary>
public sealed record FeatureLesson(string Id, string Sprite, string Name, string Text);

/// <summary>The lessons of the blockers, overlays, fruit, special candies and boosters, and which a level brings.</summary>
public static class FeatureLessons
{
    /// <summary>
    /// The Id goes into the saved key, here "tutorial_honey": changing it would show the lesson
    /// again to players who had it.
    /// </summary>
    public static readonly FeatureLesson Honey = new("honey", "honey", "蜂蜜", "在蜂蜜上消除糖果，就能清除蜂蜜");
    public static readonly FeatureLesson Ice = new("ice", "ice", "冰块", "在冰块上消除糖果，就能打碎冰块");
    public static readonly FeatureLesson Syrup = new("syrup", "syrup2", "糖浆", "在糖浆上消除糖果，一层一层清除糖浆");
    public static readonly FeatureLesson Marshmallow = new("marshmallow", "marshmallow", "棉花糖", "在旁边消除糖果，就能打碎棉花糖");
    public static readonly FeatureLesson Chocolate = new("chocolate", "chocolate", "巧克力", "巧克力会蔓延！在旁边消除糖果来清除它");
    public static readonly FeatureLesson Unbreakable = new("unbreakable", "unbreakable", "石块", "石块打不碎，会挡住落下的糖果");
    public static readonly FeatureLesson Cherry = new("cherry", "cherry", "樱桃", "把樱桃移到最底下一行就能收集");
    public static readonly FeatureLesson Watermelon = new("watermelon", "watermelon", "西瓜", "把西瓜移到最底下一行就能收集");
    public static readonly FeatureLesson Specials = new("specials", "striped_h_red", "特殊糖果", "四个连成一线得条纹糖果，T形或L形得包装糖果，五个连线得彩色炸弹");
    public static readonly FeatureLesson Boosters = new("boosters", "booster_lollipop", "道具", "点击下方的道具，再点击棋盘上的糖果使用");

    /// <summary>The lessons of what <paramref name="level"/> holds, in a fixed order, each once.</summary>
    public static List<FeatureLesson> In(Level level)
    {
        var found = new List<FeatureLesson>();
        void Add(FeatureLesson lesson)
        {
            if (!found.Contains(lesson)) found.Add(lesson);
        }
        // Lessons follow the order in which the tiles first bring them.
        foreach (var tile in level.tiles)
        {
            switch (tile?.elementType ?? ElementType.None)
            {
                case ElementType.Honey: Add(Honey); break;
                case ElementType.Ice: Add(Ice); break;
                case ElementType.Syrup1 or ElementType.Syrup2: Add(Syrup); break;
            }
            // A second switch, since one tile can bring two lessons: a Marshmallow block on Honey
            // adds both. A null tile matches no case.
            switch (tile)
            {
                case SpecialBlockTile { type: SpecialBlockType.Marshmallow }: Add(Marshmallow); break;
                case SpecialBlockTile { type: SpecialBlockType.Chocolate }: Add(Chocolate); break;
                case SpecialBlockTile { type: SpecialBlockType.Unbreakable }: Add(Unbreakable); break;
                case CollectableTile { type: CollectableType.Cherry }: Add(Cherry); break;
                case CollectableTile { type: CollectableType.Watermelon }: Add(Watermelon); break;
                case SpecialCandyTile: Add(Specials); break;
            }
        }
        // Teaches fruit a goal asks for even when no tile holds it; any type but Cherry gives
        // Watermelon.
        foreach (var goal in level.goals)
            if (goal is CollectCollectableGoal collect) Add(collect.collectableType == CollectableType.Cherry ? Cherry : Watermelon);
        // One enabled booster is enough. Added last, this lesson is the first cut when over three
        // are new.
        foreach (var (_, on) in level.availableBoosters)
            if (on) { Add(Boosters); break; }
        return found;
    }

    /// <summary>The lessons of the level the player has not had yet.</summary>
    public static List<FeatureLesson> New(Level level) => In(level).FindAll(l => !TutorialProgress.Seen(l.Id));
}
