using System.Collections;
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Progress.Map;

/// <summary>
/// The map's list of segments: the bottom piece and cycles of the ten artworks up to the highest level the
/// player may see, positioned at the player's level, with the marker walking there from the level played last.
/// </summary>
public sealed class MapList : Component
{
    public const int firstMapLength = 300;
    public const int mapLength = 1920;
    /// <summary>Level buttons per artwork.</summary>
    public const int everyLevelNum = 15;
    public const int ArtworkCount = 10;
    /// <summary>Scroll distance per level step within an artwork, used to aim the start position.</summary>
    public const int StartLevelStep = 128;
    /// <summary>How far above the viewport's bottom the aimed level shows: a little above the middle.</summary>
    public const int StartViewOffset = 1024;
    /// <summary>The marker stands 0.8 units (75 reference pixels a unit) above its button.</summary>
    public const float MarkerLift = 0.8f * 75f;
    public const float MarkerWaitSeconds = 0.5f;
    public const float MarkerWalkSeconds = 0.8f;

    /// <summary>The map list of the current game's map scene, or null.</summary>
    public static MapList Instance => GameContext.Require(nameof(MapList)).MapList;

    public GameObject mapLevelBottom;
    public readonly GameObject[] mapLevels = new GameObject[ArtworkCount];
    public GameObject mapLevel1 => mapLevels[0];
    /// <summary>The marker template and its instance.</summary>
    public GameObject avatarTemplate;
    public GameObject avatar;
    /// <summary>Level buttons of each artwork, counted once (0 = not counted yet).</summary>
    public readonly int[] btnCount = new int[ArtworkCount];
    public readonly MapListItemManager _mapListItemManager = new();
    public ScrollView map;
    /// <summary>Levels placed so far while the list is built.</summary>
    public int currMaxLevel;
    public int NowLevel = 1;
    public int PreLevel;
    /// <summary>Called once the marker is placed (the scene is ready to be shown).</summary>
    public Action onShown;

    /// <summary>The target scroll distance of the last <see cref="StartListAtLevel"/>.</summary>
    public float StartTarget { get; private set; }

    protected override void Awake() => GameContext.Require(nameof(MapList), nameof(Awake)).MapList = this;

    protected override void OnDestroy()
    {
        if (GameContext.HasCurrent && GameContext.Current.MapList == this) GameContext.Current.MapList = null;
    }

    /// <summary>Sets up the list engine on the scroll view once the segments are in place.</summary>
    public void Init(ScrollView scroll)
    {
        map = scroll;
        _mapListItemManager.findObject = GetMapListItemByName;
        _mapListItemManager.InitData(scroll);
    }

    /// <summary>The segment object of an entry name: "LevelMapBottom" or "LevelMap1" … "LevelMap10"; null for any other.</summary>
    public GameObject GetMapListItemByName(string name)
    {
        if (name == "LevelMapBottom") return mapLevelBottom;
        if (name != null && name.StartsWith("LevelMap", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(8), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int k)
            && k >= 1 && k <= ArtworkCount && name.Length == 8 + k.ToString(System.Globalization.CultureInfo.InvariantCulture).Length)
            return mapLevels[k - 1];
        return null;
    }

    /// <summary>The number of level buttons of artwork <paramref name="segment"/> (1-based); 0 outside 1..10.</summary>
    public int GetMapBtnCount(int segment)
    {
        if (segment < 1 || segment > ArtworkCount) return 0;
        if (btnCount[segment - 1] == 0)
        {
            var obj = mapLevels[segment - 1];
            int count = 0;
            if (obj != null)
                foreach (var child in obj.transform.Children)
                    if (child.gameObject.GetComponent<LevelButton>() != null) count++;
            btnCount[segment - 1] = count;
        }
        return btnCount[segment - 1];
    }

    /// <summary>Builds the entries for at least <paramref name="maxLevel"/> levels, always in whole cycles of the ten artworks.</summary>
    public void CreatList(int maxLevel)
    {
        var manager = _mapListItemManager;
        manager.ClearData();
        currMaxLevel = 0;
        manager.AddListItem(new MapData { loadPath = "LevelMapBottom", length = firstMapLength, levelIndex = -1 });
        maxLevel += maxLevel % 10;
        int c = 1;
        while (c <= maxLevel)
        {
            for (int k = 1; k <= ArtworkCount; k++)
            {
                var data = new MapData { loadPath = "LevelMap" + k, length = mapLength, levelIndex = currMaxLevel };
                manager.AddListItem(data);
                int buttons = GetMapBtnCount(k);
                currMaxLevel += buttons;
                c += buttons;
                data.isLastMap = k == ArtworkCount && c >= maxLevel;
            }
            // Artworks without buttons would never reach the end.
            if (currMaxLevel == 0) break;
        }
        manager.InitList();
    }

    /// <summary>The scroll distance that shows level <paramref name="now"/> near the middle of the map.</summary>
    public static int StartPosition(int now) =>
        firstMapLength + now / everyLevelNum * mapLength + now % everyLevelNum * StartLevelStep - StartViewOffset;

    /// <summary>Scrolls to level <paramref name="nowLevel"/>, then (a frame later) places the marker, then reports the map shown.</summary>
    public void StartListAtLevel(int nowLevel, int preLevel)
    {
        NowLevel = nowLevel;
        PreLevel = preLevel;
        StartTarget = StartPosition(nowLevel);
        StartRoutine(StartSteps());
    }

    private IEnumerator StartSteps()
    {
        _mapListItemManager.JumpIndexPos(StartTarget, 0);
        yield return null;
        SetCurrLevel();
        yield return null;
        onShown?.Invoke();
    }

    /// <summary>The placed button of a level, or null when its segment is not in view.</summary>
    public LevelButton FindPlacedButton(int level)
    {
        foreach (var item in _mapListItemManager.listItems)
        {
            if (item.itemObj == null) continue;
            foreach (var child in item.itemObj.transform.Children)
                if (child.gameObject.GetComponent<LevelButton>() is { } button && button.numLevel == level) return button;
        }
        return null;
    }

    /// <summary>Where the marker stands for a level: above its button on the content; zero when the button is not placed.</summary>
    public Vector2 MarkerPositionFor(int level)
    {
        var button = FindPlacedButton(level);
        if (button == null) return Vector2.Zero;
        var segment = button.transform.parent.gameObject.GetComponent<RectTransform>();
        var b = button.GetComponent<RectTransform>();
        return new Vector2(segment.anchoredPosition.X + b.anchoredPosition.X, segment.anchoredPosition.Y + b.anchoredPosition.Y - MarkerLift);
    }

    /// <summary>Shows the marker at the current level, walking there from the previous one when there is one; no scrolling meanwhile.</summary>
    public void SetCurrLevel()
    {
        map.scrollEnabled = false;
        var now = MarkerPositionFor(NowLevel);
        if (avatar == null) return;
        avatar.SetActive(true);
        var rect = avatar.GetComponent<RectTransform>();
        Scene.Tweens.KillAll(avatar);
        if (PreLevel != 0)
        {
            rect.anchoredPosition = MarkerPositionFor(PreLevel);
            rect.DOAnchorPos(now, MarkerWalkSeconds).SetEase(Ease.InOutQuad).SetDelay(MarkerWaitSeconds)
                .OnComplete(() => map.scrollEnabled = true);
        }
        else
        {
            rect.anchoredPosition = now;
            map.scrollEnabled = true;
        }
    }
}
