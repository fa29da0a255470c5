using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Progress.Map;

/// <summary>
/// The level map: a long scroll of map artworks with the numbered level buttons, the counters of stars,
/// coins and lives at the top, and the level start popup. The map is rebuilt every time it opens and
/// starts at the newest unlocked level, the marker walking there from the level chosen last.
/// </summary>
public sealed class LevelScene : BaseScene
{
    public const string ObjectName = "LevelScene";
    public const int MinimumLevels = 500;

    public MapList _mapList;
    public int canSeeLevel = 120;
    public float animEuler = 30f;
    public float animTime = 0.08f;

    /// <summary>The map has placed its marker and may be shown.</summary>
    public bool IsShown { get; private set; }

    /// <summary>How many levels the map holds for the newest unlocked level <paramref name="next"/>.</summary>
    public static int LevelsToList(int canSee, int next) => Math.Max(MinimumLevels, canSee + next);

    protected override void Awake()
    {
        canSeeLevel = PuzzleMatchManager.Instance.playerCanSeeLevel;
    }

    protected override void Start()
    {
        var manager = PuzzleMatchManager.Instance;
        int n = LevelButton.NextLevel;
        _mapList.onShown = () => IsShown = true;
        _mapList.CreatList(LevelsToList(canSeeLevel, n));
        _mapList.StartListAtLevel(n, manager.lastSelectedFakerLevel);
    }
}
