using Glimmerfen.Engine;

namespace Glimmerfen.Game.Progress.Map;

/// <summary>One entry of the map list: a segment, its extent along the scroll and the levels it holds.</summary>
public sealed class MapData
{
    /// <summary>Extent along the scroll, reference pixels.</summary>
    public float length;
    /// <summary>Name of the segment object ("LevelMapBottom", "LevelMap1" … "LevelMap10").</summary>
    public string loadPath;
    /// <summary>Position in the list.</summary>
    public int index;
    /// <summary>The segment object while this entry is shown.</summary>
    public GameObject listObj;
    /// <summary>Lookups inside the segment, by name.</summary>
    public readonly Dictionary<string, Component> UIDic = new();
    /// <summary>The level number just before the segment's first button; −1 for the bottom piece.</summary>
    public int levelIndex;
    public bool isLastMap;
    public bool isInit;
}

/// <summary>A segment object placed for an entry.</summary>
public sealed class MapListItemData
{
    public GameObject itemObj;
    public MapData listData;

    /// <summary>Binds the entry's object: numbers and states of its level buttons, and the end mask.</summary>
    public void RefreshUI()
    {
        itemObj = listData.listObj;
        if (itemObj == null) return;
        if (listData.length == MapList.mapLength)
        {
            for (int a = 1; a <= MapList.everyLevelNum; a++)
            {
                string key = "levelButton" + a;
                // An entry always binds the same artwork, so its buttons are looked up once.
                if (!listData.UIDic.TryGetValue(key, out var cached))
                {
                    cached = FindButtonObject(a)?.GetComponent<LevelButton>();
                    if (cached == null) continue;
                    listData.UIDic[key] = cached;
                }
                var button = (LevelButton)cached;
                button.numLevel = int.Parse(button.name, System.Globalization.CultureInfo.InvariantCulture) + listData.levelIndex;
                button.isFaker = button.numLevel > LevelButton.FakerAbove;
                button.CheckSelfState();
            }
        }
        var mask = itemObj.transform.Find("Mask")?.gameObject.GetComponent<Engine.UI.Image>();
        if (mask != null) mask.enabled = listData.isLastMap;
        listData.isInit = true;
    }

    private GameObject FindButtonObject(int a) => itemObj.transform.Find(a.ToString(System.Globalization.CultureInfo.InvariantCulture))?.gameObject;
}
