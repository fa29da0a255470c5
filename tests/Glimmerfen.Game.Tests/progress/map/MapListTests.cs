/*
 * Checks how the map's scrolling list is built from entries, where it starts, and which segments
 * it places as it scrolls. The list is one bottom piece 300 high followed by segments 1920 high
 * with 15 level buttons each, and ten artworks repeat in cycles of 150 levels. Setting the scroll
 * distance makes the list place the entries in view again, reusing the ten artwork objects, so a
 * button can be found only while its segment is placed. Progress must be stored before Open,
 * because the list is sized and positioned then.
 */
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Progress.Map;

namespace Glimmerfen.Game.Tests.Progress.Map;

public sealed class MapListTests : IDisposable
{
    private readonly MapFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void AFreshInstallListsFourCyclesOf600ButtonsWithLevelOneCurrent()
    {
        f.Open();

        var entries = f.Items.listDatas;
        // One bottom piece and four cycles of ten artworks; 40 segments of 15 buttons give the 600
        // levels.
        Assert.Equal(1 + 40, entries.Count);
        Assert.Equal(("LevelMapBottom", 300f, -1), (entries[0].loadPath, entries[0].length, entries[0].levelIndex));
        Assert.Equal(600, f.List.currMaxLevel);
        for (int i = 1; i < entries.Count; i++)
        {
            // Artwork numbers wrap after ten: entry 10 is LevelMap10 and entry 11 is LevelMap1
            // again. levelIndex counts the levels before the segment, so entry 11 has 150 and
            // begins with level 151.
            Assert.Equal("LevelMap" + ((i - 1) % 10 + 1), entries[i].loadPath);
            Assert.Equal((i - 1) * 15, entries[i].levelIndex);
            Assert.Equal(i == entries.Count - 1, entries[i].isLastMap);
        }
        Assert.Equal(300 + 40 * 1920f, f.List.map.ContentHeight);

        // Level 1 lies at 300 + 128, and taking off 1024 gives -596. That is below the content, so
        // the resting distance is 0 instead.
        Assert.Equal(-596f, f.List.StartTarget);
        Assert.Equal(0f, f.List.map.distance); // the content rests at its bottom
        Assert.Equal<int>([0, 1], f.Placed);
        var one = f.List.FindPlacedButton(1);
        Assert.Equal("level_button_current", one.buttonImage.sprite);
        Assert.True(one.shineAnimation.ActiveSelf);
        Assert.True(one.numLevelTextBlue.gameObject.ActiveSelf);
        Assert.Equal("level_button_locked", f.List.FindPlacedButton(2).buttonImage.sprite);
        Assert.False(f.List.FindPlacedButton(2).numLevelTextBlue.gameObject.ActiveSelf);
    }

    /// <summary>
    /// The listed count is the larger of 500 and next + canSee, rounded up to whole cycles of 150.
    /// So 1 + 120 gives 500 and four cycles, and 10 + 600 gives 610 and five.
    /// </summary>
    [Theory]
    [InlineData(0, 120, 500, 4)]   // absent "next_level" reads as 1
    [InlineData(400, 120, 520, 4)]
    [InlineData(505, 120, 625, 5)] // 625 rounds up to 630
    [InlineData(10, 600, 610, 5)]
    public void TheListHoldsWholeCyclesForTheLevelsThePlayerMaySee(int next, int canSee, int listed, int cycles)
    {
        if (next > 0) PlayerPrefs.SetInt(ProgressPrefsKeys.NextLevel, next);
        f.Manager.playerCanSeeLevel = canSee;
        f.Open();

        Assert.Equal(listed, LevelScene.LevelsToList(canSee, LevelButton.NextLevel));
        Assert.Equal(1 + 10 * cycles, f.Items.listDatas.Count);
        Assert.Equal(150 * cycles, f.List.currMaxLevel);
        Assert.Single(f.Items.listDatas, d => d.isLastMap);
    }

    /// <summary>
    /// Each level adds 128 and 15 of them fill a segment. Level 200 is the fifth button after 13
    /// full segments (195 levels), which gives 24876.
    /// </summary>
    [Theory]
    [InlineData(1, -596)]
    [InlineData(15, 300 + 1920 - 1024)]
    [InlineData(200, 300 + 13 * 1920 + 5 * 128 - 1024)]
    public void TheStartTargetAimsAtTheLevel(int now, int endPos) => Assert.Equal(endPos, MapList.StartPosition(now));

    [Fact]
    public void OpeningAtLevel200ShowsItsSegmentAndNumbersItsButtons()
    {
        PlayerPrefs.SetInt(ProgressPrefsKeys.NextLevel, 200);
        f.Open();

        Assert.Equal(MapList.StartPosition(200), f.List.map.distance);
        // The view runs from 24876 to 26796. Entry 13 ends at 25260, so it still shows below entry
        // 14, which holds levels 196 to 210.
        Assert.Equal<int>([13, 14], f.Placed);
        var button = f.List.FindPlacedButton(200);
        Assert.Equal("level_button_current", button.buttonImage.sprite);
        Assert.Equal("level_button_played", f.List.FindPlacedButton(199).buttonImage.sprite);
        Assert.Null(f.List.FindPlacedButton(150)); // its segment is out of view
    }

    /// <summary>
    /// The values sit on both sides of the segment borders at 300 and 2220, and near the far end of
    /// the list.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(299f)]
    [InlineData(300f)]
    [InlineData(1500f)]
    [InlineData(2219f)]
    [InlineData(2220f)]
    [InlineData(30000f)]
    [InlineData(76000f)]
    public void OnlyTheSegmentsInViewArePlaced(float distance)
    {
        f.Open();
        f.List.map.distance = distance;
        // The distance is read back, so the expected entries follow from where the list really
        // rests and not from the value asked for.
        float d = f.List.map.distance, top = d + 1920f;

        float offset = 0f;
        var inView = new List<int>();
        foreach (var entry in f.Items.listDatas)
        {
            // An entry that only touches an edge of the view is out: at distance 300 the bottom
            // piece ends exactly there and does not count, at 299 it does.
            if (offset < top && offset + entry.length > d) inView.Add(entry.index);
            offset += entry.length;
        }
        var placed = f.Placed;
        Assert.All(inView, i => Assert.Contains(i, placed));
        // One segment beyond those in view may stay placed, but the placed ones must form an
        // unbroken run.
        Assert.InRange(placed.Length, inView.Count, inView.Count + 1);
        Assert.Equal(Enumerable.Range(placed[0], placed.Length), placed);
        // Every placed segment lies where its entry is.
        foreach (var item in f.Items.listItems)
        {
            float at = f.Items.listDatas.Take(item.listData.index).Sum(e => e.length);
            Assert.Equal(-at, item.itemObj.GetComponent<RectTransform>().anchoredPosition.Y, 0.01f);
        }
    }

    [Fact]
    public void TheTenArtworksAreSharedByEveryCycle()
    {
        f.Open();
        var artwork1 = f.List.GetMapListItemByName("LevelMap1");

        // Entry 11 starts at 19500, so this distance puts it first in view. It needs LevelMap1,
        // which moves from entry 1, is renamed to its new index and now carries levels 151 to 165.
        f.List.map.distance = 300 + 10 * 1920 + 5;
        var item = f.Items.GetListObjByIndex(11);
        Assert.Same(artwork1, item.itemObj);
        Assert.Equal("11", artwork1.name);
        Assert.Equal(-(300 + 10 * 1920f), artwork1.GetComponent<RectTransform>().anchoredPosition.Y);
        Assert.NotNull(f.List.FindPlacedButton(151));
        Assert.Null(f.List.FindPlacedButton(1));
        Assert.Null(f.List.GetMapListItemByName("LevelMap11"));
        Assert.Null(f.List.GetMapListItemByName("LevelMap01"));
        Assert.Equal(0, f.List.GetMapBtnCount(11));
        Assert.Equal(15, f.List.GetMapBtnCount(10));
    }

    [Fact]
    public void ScrollingBackToTheBottomMakesTheBottomPieceFirstAgain()
    {
        f.Open();
        f.List.map.distance = 5000;
        Assert.Equal<int>([3, 4], f.Placed);
        // Entry 3 starts at 4140 and is the first one placed; currListOffset is the offset of that
        // entry and must return to 0 together with the index.
        Assert.Equal(300 + 2 * 1920f, f.Items.currListOffset);

        f.List.map.distance = 0;
        Assert.Equal(0, f.Items.currFirstItemIndex);
        Assert.Equal(0f, f.Items.currListOffset);
        Assert.Equal<int>([0, 1], f.Placed);
        Assert.Same(f.List.mapLevelBottom, f.Items.GetListObjByIndex(0).itemObj);
        Assert.NotNull(f.List.FindPlacedButton(1));
    }

    [Fact]
    public void TheLastArtworkOfTheListIsMasked()
    {
        f.Open();
        // Stopping 100 short of the end keeps the tail of entry 39 in view, so the last segment
        // and its unmasked neighbour can be compared.
        f.List.map.distance = f.List.map.MaxDistance - 100;
        var last = f.Items.GetListObjByIndex(40);
        Assert.True(last.itemObj.transform.Find("Mask").gameObject.GetComponent<Image>().enabled);
        var before = f.Items.GetListObjByIndex(39);
        Assert.False(before.itemObj.transform.Find("Mask").gameObject.GetComponent<Image>().enabled);
        Assert.Equal(600, f.List.FindPlacedButton(600).numLevel);
    }

    [Fact]
    public void RemovingAnEntryRenumbersTheRest()
    {
        f.Open();
        f.Items.RemoveListItem(5);
        Assert.Equal(40, f.Items.listDatas.Count);
        Assert.Equal(Enumerable.Range(0, 40), f.Items.listDatas.Select(d => d.index));
        // An index past the end is ignored and leaves the count at 40.
        f.Items.RemoveListItem(99);
        Assert.Equal(40, f.Items.listDatas.Count);
    }
}
