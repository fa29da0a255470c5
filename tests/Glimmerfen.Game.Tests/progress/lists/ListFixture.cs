#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Progress.Lists;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Progress.Lists;

/// <summary>
/// A canvas with list views of 600 × 1000 at its top left, and templates made in code: "Rows/Row" and "Rows/Card"
/// are entries with a text part "Label" that the fill callbacks write the entry's name into.
/// </summary>
public abstract class ListFixture : GameTest
{
    public const float ViewWidth = 600, ViewHeight = 1000;

    protected readonly Scene scene = new("Lists");
    protected readonly Canvas canvas;

    protected ListFixture()
    {
        canvas = Canvas.Create(scene);
        Pool = ListPool.Instance(scene);
        foreach (var path in new[] { "Rows/Row", "Rows/Card" })
            Pool.loadObjectsPool[path] = new ListTemplate(path, parent => Template(path, parent));
    }

    protected ListPool Pool { get; }

    private GameObject Template(string path, Transform parent)
    {
        var obj = scene.CreateObject(path, parent);
        obj.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 100);
        var label = scene.CreateObject("Label", obj.transform);
        label.AddComponent<RectTransform>().Stretch();
        label.AddComponent<Text>();
        return obj;
    }

    /// <summary>A scroll view of the fixture's size at <paramref name="x"/> from the canvas's left.</summary>
    protected ScrollView View(ScrollDirection direction, float x = 0f)
    {
        var viewport = scene.CreateObject("View", canvas.transform).AddComponent<RectTransform>()
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(x, 0), new Vector2(ViewWidth, ViewHeight));
        var content = scene.CreateObject("Content", viewport.transform).AddComponent<RectTransform>();
        content.Stretch();
        var view = viewport.gameObject.AddComponent<ScrollView>();
        view.viewport = viewport;
        view.content = content;
        view.direction = direction;
        return view;
    }

    /// <summary>Entries of <paramref name="lengths"/>, each filling its object's "Label" with "E" + its number at creation.</summary>
    protected static void Add(ListManager list, string path, float otherLength, params float[] lengths)
    {
        foreach (var length in lengths)
        {
            var data = new ListData(path, length, otherLength);
            string name = "E" + list.listDatas.Count;
            list.AddListItem(data, _ => ((Text)data.AddUIToDic("label", "Text", "Label")!).text = name);
        }
    }

    protected static float[] Same(int count, float length) => Enumerable.Repeat(length, count).ToArray();

    /// <summary>The placed entries' indices, in order.</summary>
    protected static int[] Placed(ListManager list) => list.listItems.Select(i => i.listData!.index).Order().ToArray();

    protected static string Label(ListItem item) => item.itemObj.transform.Find("Label")!.gameObject.GetComponent<Text>()!.text;

    protected static ListItem ItemOf(ListManager list, int index) => list.listItems.Single(i => i.listData!.index == index);

    /// <summary>Where an entry's object is drawn, relative to the viewport's top left.</summary>
    protected static Vector2 TopLeftInView(ListManager list, int index) =>
        ItemOf(list, index).itemObj.GetComponent<RectTransform>()!.rect.position - list.rectTransform!.rect.position;
}
