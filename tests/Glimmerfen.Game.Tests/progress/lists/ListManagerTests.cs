/*
 * Checks the two list engines, one for entries of differing lengths and one for grids of equal
 * entries, against hand-computed indices and positions, and the pool and templates that supply
 * their objects. A test binds an engine to a scroll view with InitData, adds entries, and calls
 * InitList to size the content and place the entries in view. Setting the view's distance then
 * makes the engine place a new range, reusing objects of entries that left. The pool belongs to
 * the scene, so its count shows how many objects were really created.
 */
#nullable enable
using System.Numerics;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Progress.Lists;

namespace Glimmerfen.Game.Tests.Progress.Lists;

public sealed class ListManagerTests : ListFixture
{
    /// <summary>
    /// Gives the engine under test: true for the grid, false for the list of varying lengths.
    /// Theories use it to run one scenario on both.
    /// </summary>
    private static ListManager Engine(bool grid) => grid ? new SameItemListManager() : new DiffItemSizeListManager();

    /// <summary>
    /// Columns are engine, direction, expected pivot and expected anchor. The vertical list of
    /// varying lengths stands out: its pivot is at the top right while its anchor is at the top
    /// left.
    /// </summary>
    public static TheoryData<bool, ScrollDirection, Vector2, Vector2> Anchors() => new()
    {
        // Canvas y runs down: (0, 0) is the top left corner, (0, 1) the bottom left.
        { true, ScrollDirection.Down, new(0, 0), new(0, 0) },
        { true, ScrollDirection.Right, new(0, 1), new(0, 1) },
        { false, ScrollDirection.Down, new(1, 0), new(0, 0) },
        { false, ScrollDirection.Right, new(0, 1), new(0, 1) },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void TheContentIsAnchoredForItsEngineAndDirectionAndStillCoversTheViewport(bool grid, ScrollDirection direction, Vector2 pivot, Vector2 anchor)
    {
        var view = View(direction);
        var list = Engine(grid);
        list.InitData(view);

        Assert.Equal(direction == ScrollDirection.Right, list.isHorizontal);
        Assert.Equal((pivot, anchor, anchor), (view.content.pivot, view.content.anchorMin, view.content.anchorMax));
        // The content was stretched over the viewport before InitData. Moving it to a single
        // anchor point must also adjust its size and position, or its rectangle would change here.
        Assert.Equal(view.viewport.rect, view.content.rect);
    }

    /// <summary>
    /// Columns are engine, direction, entry count, entries per row and expected size. Five varying
    /// entries run 120, 80, 120, 80, 120 and give 520. Ten grid entries at three to a row need four
    /// rows, the last holding one, and give 480.
    /// </summary>
    public static TheoryData<bool, ScrollDirection, int, int, Vector2> ContentSizes() => new()
    {
        // Lengths of 120 (variable-size entries alternate 120 and 80); the cross extent stays the viewport's.
        { false, ScrollDirection.Down, 5, 1, new(600, 3 * 120 + 2 * 80) },
        { false, ScrollDirection.Right, 5, 1, new(3 * 120 + 2 * 80, 1000) },
        { true, ScrollDirection.Down, 7, 1, new(600, 7 * 120) },   // one to a row: exact, like a list of equal rows
        { true, ScrollDirection.Down, 9, 3, new(600, 3 * 120) },   // a full last row reserves no empty one
        { true, ScrollDirection.Down, 10, 3, new(600, 4 * 120) },
        { true, ScrollDirection.Right, 9, 3, new(3 * 120, 1000) },
        { true, ScrollDirection.Right, 8, 4, new(2 * 120, 1000) },
    };

    [Theory]
    [MemberData(nameof(ContentSizes))]
    public void TheContentIsAsLongAsItsEntriesAndAGridAsItsRows(bool grid, ScrollDirection direction, int count, int perRow, Vector2 size)
    {
        var list = Engine(grid);
        list.InitData(View(direction));
        // Set before InitList, which works out the number of rows from it; the other engine has no
        // such setting.
        if (list is SameItemListManager g) g.sameItemCount = perRow;
        Add(list, "Rows/Row", 200, Enumerable.Range(0, count).Select(i => grid || i % 2 == 0 ? 120f : 80f).ToArray());
        list.InitList();

        Assert.Equal(size, list.scrollContent!.sizeDelta);
    }

    [Fact]
    public void AVerticalListPlacesOnlyTheEntriesInViewOneUnderAnotherAndFollowsTheScroll()
    {
        var view = View(ScrollDirection.Down);
        var list = new DiffItemSizeListManager();
        list.InitData(view);
        Add(list, "Rows/Row", 0, Same(100, 100));
        Add(list, "Rows/Row", 0, 300);
        list.InitList();

        // The viewport's 1000 plus the first entry's 100.
        Assert.Equal(Enumerable.Range(0, 11), Placed(list));
        Assert.Equal(new Vector2(ViewWidth - 200, 300), TopLeftInView(list, 3));   // right-aligned: the pivot is at the top right
        Assert.Equal("E3", Label(ItemOf(list, 3)));
        Assert.Equal("3", ItemOf(list, 3).itemObj.name);

        // Entries 0 and 1 end at 200, so entry 2, covering 200 to 300, is the first in view and
        // 200 is its offset. Placing goes on from there for 1000 + 100, which is eleven entries, 2
        // to 12.
        view.distance = 250;
        Assert.Equal(250f, list.ScrollPosition);
        Assert.Equal((2, 200f), (list.currFirstItemIndex, list.currListOffset));
        Assert.Equal(Enumerable.Range(2, 11), Placed(list));
        // The first placed entry starts 50 above the viewport's top edge, as it is partly scrolled
        // out.
        Assert.Equal(new Vector2(ViewWidth - 200, 200 - 250), TopLeftInView(list, 2));
        Assert.Equal("E12", Label(ItemOf(list, 12)));
        Assert.Equal(11, Pool.listPool.Count);   // the objects of the entries that left show those that came

        // Scrolled to the last entry and then past the end: the last placement stays.
        view.distance = view.MaxDistance;
        var atEnd = Placed(list);
        // Index 100 is the entry of length 300 that was added after the hundred equal ones.
        Assert.Equal(100, atEnd[^1]);
        // Moves the content directly, far beyond its length of 10,300, and then runs the bounds
        // check by hand. No entry lies at that position, and the placed ones must not be cleared.
        view.content.anchoredPosition = new Vector2(view.content.anchoredPosition.X, -20_000);
        list.CheckIsOutBounds();
        Assert.Equal(atEnd, Placed(list));
    }

    [Fact]
    public void AHorizontalListRunsLeftToRightFromTheBottomLeft()
    {
        var view = View(ScrollDirection.Right);
        var list = new DiffItemSizeListManager();
        list.InitData(view);
        Add(list, "Rows/Row", 0, Same(20, 150));
        list.InitList();

        Assert.Equal(Enumerable.Range(0, 5), Placed(list));   // 600 + 150 across four whole entries and a part
        // Entry 2 starts at 2 * 150. Objects are 100 high and stand on the bottom edge, so their
        // top is at 900.
        Assert.Equal(new Vector2(300, ViewHeight - 100), TopLeftInView(list, 2));
        view.distance = 310;
        Assert.Equal(310f, list.ScrollPosition);
        Assert.Equal(-view.content.anchoredPosition.X, list.ScrollPosition);
        // Entry 2 covers 300 to 450, so at 310 it is still the first in view, with 10 of it cut
        // off at the left.
        Assert.Equal((2, 300f), (list.currFirstItemIndex, list.currListOffset));
        Assert.Equal(new Vector2(300 - 310, ViewHeight - 100), TopLeftInView(list, 2));
    }

    [Fact]
    public void AGridPlacesRowsOfEntriesAndKeepsTheObjectsOfEntriesThatStayInView()
    {
        var view = View(ScrollDirection.Down);
        var grid = new SameItemListManager { sameItemCount = 3, sameItemDis = 10 };
        grid.InitData(view);
        Add(grid, "Rows/Card", 190, Same(30, 300));
        grid.InitList();

        // Rows of 300 from the first until they reach 1000 + 300, up to the first entry of the row after.
        Assert.Equal(Enumerable.Range(0, 16), Placed(grid));
        // Entry 5 is in row 1, column 2. A column is 200 wide, from the entry's 190 plus the gap
        // of 10.
        Assert.Equal(new Vector2(2 * 200, 300), TopLeftInView(grid, 5));
        var kept = ItemOf(grid, 9).itemObj;

        view.distance = 650;
        // Row 2 covers 600 to 900, so at 650 the first entry is 2 * 3 = 6. The range again has 16
        // entries, 6 to 21.
        Assert.Equal((6, 600f), (grid.currFirstItemIndex, grid.currListOffset));
        Assert.Equal(Enumerable.Range(6, 16), Placed(grid));
        // Entry 9 is in both the old and the new range, so it must keep its object instead of
        // going back through the pool.
        Assert.Same(kept, ItemOf(grid, 9).itemObj);
        Assert.Equal(new Vector2(0, 900 - 650), TopLeftInView(grid, 9));
        // Entry 16 is in row 5, column 1, hence 5 * 300 down and one column across.
        Assert.Equal(new Vector2(200, 1500 - 650), TopLeftInView(grid, 16));
        Assert.Equal("E16", Label(ItemOf(grid, 16)));
        // Entries 16 to 21 took the six objects given up by 0 to 5, so nothing new was created.
        Assert.Equal(16, Pool.listPool.Count);
    }

    [Fact]
    public void AHorizontalGridStacksItsColumnsUpwardsFromTheBottom()
    {
        var view = View(ScrollDirection.Right);
        var grid = new SameItemListManager { sameItemCount = 2, sameItemDis = 20 };
        grid.InitData(view);
        Add(grid, "Rows/Card", 100, Same(6, 250));
        grid.InitList();

        // Entries 2 and 3 share column 1, at x 250. The first stands on the bottom edge, and the
        // second is higher by its 100 plus the gap of 20.
        Assert.Equal(new Vector2(250, ViewHeight - 100), TopLeftInView(grid, 2));
        Assert.Equal(new Vector2(250, ViewHeight - 100 - 120), TopLeftInView(grid, 3));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RemovingTheFirstEntryRenumbersTheOthersAndRebuildsFromTheTop(bool grid)
    {
        var view = View(ScrollDirection.Down);
        var list = Engine(grid);
        list.InitData(view);
        Add(list, "Rows/Row", 200, Same(20, 100));
        list.InitList();
        view.distance = 450;

        list.RemoveListItem(0);
        // Index 19 was valid until the first removal; now the last index is 18 and the call must
        // change nothing.
        list.RemoveListItem(19);   // past the end now: nothing

        Assert.Equal(19, list.listDatas.Count);
        Assert.Equal(Enumerable.Range(0, 19), list.listDatas.Select(d => d.index));
        Assert.Equal(0f, view.distance);
        // The grid has one entry to a row here, so both engines come to 19 * 100.
        Assert.Equal(1900f, list.scrollContent!.sizeDelta.Y);
        // One to a row, the grid reaches one entry further.
        Assert.Equal(Enumerable.Range(0, grid ? 12 : 11), Placed(list));
        // The label text was fixed when the entry was added, so the entry now numbered 0 still
        // shows "E1". This tells a moved entry from one that was merely refilled.
        Assert.Equal("E1", Label(ItemOf(list, 0)));
        Assert.Equal(0f, TopLeftInView(list, 0).Y);
    }

    [Fact]
    public void TwoListsOfOneTemplateShareItsObjectsThroughThePool()
    {
        var left = new DiffItemSizeListManager();
        left.InitData(View(ScrollDirection.Down));
        Add(left, "Rows/Row", 0, Same(5, 100));
        left.InitList();
        // Taken before the list is cleared, so that the objects can be recognised by identity when
        // the second list uses them.
        var made = Pool.listPool.Select(i => i.itemObj).ToHashSet();

        left.ClearList();
        var right = new DiffItemSizeListManager();
        right.InitData(View(ScrollDirection.Down, 600));
        Add(right, "Rows/Row", 0, Same(3, 100));
        Add(right, "Rows/Card", 0, 100);
        right.InitList();

        // Five rows were made for the first list. The second reuses three of them and needs one
        // card.
        Assert.Equal(6, Pool.listPool.Count);   // a card is no row: one new object
        var rows = right.listItems.Take(3).Select(i => i.itemObj).ToList();
        Assert.All(rows, obj => Assert.Contains(obj, made));
        // The last made free one first.
        Assert.Same(Pool.listPool[4].itemObj, rows[0]);
        // Reused objects must move under the new list's content, or they would scroll with the old
        // list.
        Assert.All(right.listItems, i => Assert.Same(right.scrollContent!.transform, i.itemObj.transform.parent));
        Assert.Equal(["E0", "E1", "E2", "E3"], right.listItems.Select(Label));
        // The two rows left over stay in the pool but must be hidden.
        Assert.All(Pool.listPool.Where(i => !right.listItems.Contains(i)), i => Assert.False(i.itemObj.ActiveSelf));
    }

    [Fact]
    public void AnEntryHasPartsOnlyWhilePlacedAndItsObjectLeavesItWhenTakenByAnother()
    {
        var view = View(ScrollDirection.Down);
        var list = new DiffItemSizeListManager();
        list.InitData(view);
        Add(list, "Rows/Row", 0, Same(40, 100));
        list.InitList();
        var first = list.listDatas[0];
        Assert.NotNull(first.listObj);
        Assert.IsType<Text>(first.GetUI("label"));
        // A child that does not exist gives null, not an exception, even while the entry is
        // placed.
        Assert.Null(first.AddUIToDic("missing", "Text", "Nowhere"));

        list.ClearList();
        Assert.Null(first.listObj);
        list.InitList();
        Assert.NotNull(first.listObj);

        // Entry 25 is now the first in view, so entry 0 is far outside the range and its object
        // serves another entry. Without an object, looking up a part gives null and the stored
        // parts are gone.
        view.distance = 2500;
        Assert.Null(first.listObj);
        Assert.Null(first.AddUIToDic("label", "Text", "Label"));
        Assert.Empty(first.UIDic);
    }

    [Fact]
    public void AnEntryOfAMissingTemplateFailsNamingItsPathAndTheListStaysUsable()
    {
        var list = new DiffItemSizeListManager();
        list.InitData(View(ScrollDirection.Down));
        Add(list, "Lists/NoSuchRow", 0, 100);
        // Adding the entry raises nothing; the template is needed when InitList places it, so the
        // failure appears there.
        var ex = Assert.Throws<Glimmerfen.Game.LevelFlow.PopupResourceException>(list.InitList);
        Assert.Contains("Lists/NoSuchRow", ex.Message);
        // The failed path must not stay in the pool's cache, where a later lookup would take it
        // for a loaded template.
        Assert.False(Pool.loadObjectsPool.ContainsKey("Lists/NoSuchRow"));

        // Drops the entry that failed, so the next one is numbered 0 and InitList does not meet
        // the bad path again.
        list.ClearData();
        Add(list, "Rows/Row", 0, 100);
        list.InitList();
        Assert.Equal([0], Placed(list));
    }

    [Fact]
    public void AnEmptyGridStaysAsItIs()
    {
        var view = View(ScrollDirection.Down);
        var grid = new SameItemListManager { sameItemCount = 3 };
        grid.InitData(view);
        // Read after InitData, which may itself change the size; the comparison covers InitList
        // and the scroll.
        var before = view.content.sizeDelta;
        grid.InitList();
        view.distance = 100;
        Assert.Equal(before, view.content.sizeDelta);
        Assert.Empty(grid.listItems);
    }
}

/// <summary>
/// Builds copies of the list templates shipped as resource files, one test case per file, and
/// checks what recycling rows relies on: copies are separate objects, have a fixed size, start
/// hidden and appear at full scale at once.
/// </summary>
public sealed class ListTemplateTests : ListFixture
{
    /// <summary>
    /// Makes a resource path from every JSON file in the Lists folder, so a newly added template is
    /// tested without a change here. Sorting keeps the order of cases independent of the file
    /// system.
    /// </summary>
    public static TheoryData<string> ShippedTemplates()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Glimmerfen.Engine.TextResources.DefaultRoot, "Lists"), "*.json").Order())
            data.Add("Lists/" + Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedTemplates))]
    public void AShippedTemplateBuildsHiddenFixedSizeCopiesThatShowWithoutAnimation(string path)
    {
        Assert.Empty(Glimmerfen.Game.LevelFlow.PopupResources.Validate(path));
        var first = Pool.CreateItem(path);
        var second = Pool.CreateItem(path);
        Assert.NotSame(first.itemObj, second.itemObj);
        var rect = first.itemObj.GetComponent<RectTransform>()!;
        // With equal anchors the size does not depend on the parent, so sizeDelta is the real size
        // and must be positive.
        Assert.Equal(rect.anchorMin, rect.anchorMax);
        Assert.True(rect.sizeDelta.X > 0 && rect.sizeDelta.Y > 0);
        Assert.False(first.itemObj.ActiveSelf);
        // No pop-in: a recycled row shows at once at full size.
        first.itemObj.transform.SetParent(canvas.transform, false);
        // No frame runs between showing the object and reading its scale, so an opening animation
        // starting from a smaller scale would be caught.
        first.itemObj.SetActive(true);
        Assert.Equal(System.Numerics.Vector3.One, first.itemObj.transform.LocalScale);
    }
}
