/*
 * Checks the JSON descriptions of popups, both those shipped with the game and small broken ones
 * written here. The shipped files are found on disk, validated, built under a canvas and measured
 * on several picture shapes. The broken ones go through PopupResources.Parse, which must throw a
 * PopupResourceException that says what is wrong. Parse and Validate judge a description, whereas
 * Build turns it into objects whose popup class has its part fields filled in.
 */
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Popups;

public class PopupResourceTests : GameTest
{
    /// <summary>
    /// Lists the files in the Popups folder, so a newly added popup is tested without a change
    /// here. The names are sorted to keep the order of cases steady, and turned into resource
    /// paths: Alert.json becomes Popups/Alert.
    /// </summary>
    public static TheoryData<string> ShippedPopups()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Glimmerfen.Engine.TextResources.DefaultRoot, "Popups"), "*.json").Order())
            data.Add("Popups/" + Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedPopups))]
    public void EveryShippedPopupChecksCleanAndBuilds(string path)
    {
        Assert.Empty(PopupResources.Validate(path));
        var scene = new Scene();
        var canvas = Canvas.Create(scene);
        var root = PopupResources.Build(path, canvas.transform);
        var popup = root.GetComponent<Popup>();
        Assert.NotNull(popup);
        // Goes through the part fields declared by the popup's own class, so a part added to a
        // class is checked for every file that uses it.
        foreach (var part in PopupClasses.Parts(popup.GetType()))
            Assert.True(part.Field.GetValue(popup) != null, $"{path}: {part.Field.Name} is not filled");
        scene.Step(1f / 60f);
    }

    /// <summary>
    /// Crosses each popup with four picture sizes: 9:16, 3:4 at two sizes, and a taller phone
    /// shape.
    /// </summary>
    public static TheoryData<string, int, int> ShippedPopupsOnEveryPictureShape()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var path in ShippedPopups())
            foreach (var (width, height) in new[] { (1080, 1920), (540, 720), (360, 480), (1080, 2340) })
                data.Add(path, width, height);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedPopupsOnEveryPictureShape))]
    public void EveryButtonAndTextOfAShippedPopupLiesInsideThePicture(string path, int width, int height)
    {
        // The size has to be set before PopupScene is created, because its constructor already
        // makes the canvas.
        Context.ScreenSize = new Vector2(width, height);
        var popups = new PopupScene();
        var popup = popups.Open<Popup>(path);
        // One second lets the pop-in finish; during it the popup is scaled and the measured
        // rectangles would be off.
        popups.Run(1f);
        var whole = popups.Host.EnsureCanvas().rect;
        Assert.NotNull(popup);
        var buttons = new List<Button>();
        var texts = new List<Text>();
        popups.Scene.FindComponents(buttons);
        popups.Scene.FindComponents(texts);
        // Empty texts and, below, inactive objects are left out, as they show nothing that could
        // stick out of the picture.
        var parts = buttons.Cast<Component>().Concat(texts.Where(t => t.text.Length > 0));
        foreach (var part in parts.Where(p => p.gameObject.activeInHierarchy))
            LayoutAssert.Inside(whole, part.GetComponent<RectTransform>().canvasRect, $"{path}: {part.name}");
    }

    [Fact]
    public void TheAlertIsBuiltAsDescribed()
    {
        var scene = new Scene();
        var canvas = Canvas.Create(scene);
        var alert = PopupResources.Build(AlertPopup.ResourcePath, canvas.transform).GetComponent<AlertPopup>();
        alert.SetInfo("Help", "Do you need help?");

        Assert.Equal("Help", alert.titleText.text);
        Assert.Equal("Do you need help?", alert.messageText.text);
        // SetInfo was given neither a button text nor an action, so this is the default text, and
        // the button still has its one listener.
        Assert.Equal("确定", alert.okButtonText.text);
        Assert.Equal(1, alert.okButton.onClick.ListenerCount);
        var box = alert.transform.Find("Box").gameObject.GetComponent<RectTransform>();
        // The box is centred on 1080 × 1920: 90 + 900 + 90 = 1080 and 620 + 680 + 620 = 1920.
        Assert.Equal(new Rect(90, 620, 900, 680), box.rect);
        Assert.Equal(ImageType.Sliced, box.GetComponent<Image>().type);
    }

    /// <summary>
    /// The smallest popup description: %C% stands for the class name and %N% for the child nodes.
    /// With no node given, the children are an empty array.
    /// </summary>
    private const string Minimal = """
        { "component": "%C%", "root": { "name": "P", "children": [ %N% ] } }
        """;

    private static string Json(string component, string node = "") => Minimal.Replace("%C%", component).Replace("%N%", node);

    /// <summary>
    /// The class name comes from a data file, so it may only pick from the game's popup classes.
    /// The error has to name the file and offer the valid choices.
    /// </summary>
    [Theory]
    [InlineData("System.IO.File")]
    [InlineData("Glimmerfen.Game.LevelFlow.BaseScene")] // a component, but no popup
    [InlineData("Glimmerfen.Engine.UI.Canvas")]
    [InlineData("NoSuchPopup")]
    public void OnlyPopupClassesOfTheGameCanBeNamed(string component)
    {
        var ex = Assert.Throws<PopupResourceException>(() => PopupResources.Parse(Json(component), "Popups/Evil"));
        Assert.Contains($"component '{component}' is not a popup class of the game", ex.Message);
        Assert.Contains("AlertPopup", ex.Message);
        Assert.Contains("Popups/Evil", ex.Message);
    }

    [Theory]
    [InlineData("Popup")]
    [InlineData("AlertPopup")]
    [InlineData("Glimmerfen.Game.LevelFlow.Popup")]
    public void PopupClassesAreFoundByShortOrFullName(string component)
    {
        // AlertPopup requires certain child nodes, which the minimal tree lacks, so its case reads
        // the shipped file.
        var json = component.EndsWith("AlertPopup") ? GameResources.Load(AlertPopup.ResourcePath) : Json(component);
        Assert.NotNull(PopupResources.Parse(json, "Popups/Test"));
    }

    /// <summary>
    /// Each row breaks one rule and gives a piece of the expected message. A misspelt key such as
    /// imgae has to be reported, not skipped.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "B", "button": { "onClick": "Explode" } }""", "B: onClick 'Explode' is not an action of Popup (actions: Close)")]
    [InlineData("""{ "name": "B", "image": { "sprite": "ui_panel", "color": "purple" } }""", "image color 'purple' is not #RRGGBB")]
    [InlineData("""{ "name": "B", "rect": { "size": [1, 2, 3] } }""", "size must be a pair of numbers")]
    [InlineData("""{ "name": "B", "image": { "sprite": "ui_panel", "type": "Sliced" } }""", "a sliced image needs a border")]
    [InlineData("""{ "name": "B" }, { "name": "B" }""", "two children are named 'B'")]
    [InlineData("""{ "name": "" }""", "a node needs a name")]
    [InlineData("""{ "name": "B", "imgae": { "sprite": "ui_panel" } }""", "imgae")]
    [InlineData("""{ "name": "B", "text": { "text": "x", "size": 0 } }""", "text size must be above 0")]
    public void TheCheckNamesEachProblem(string node, string expected)
    {
        var ex = Assert.Throws<PopupResourceException>(() => PopupResources.Parse(Json("Popup", node), "Popups/Broken"));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void APopupClassReportsThePartsItMisses()
    {
        // Two different gaps: Box/Title exists but carries an image and no Text, while
        // Box/OkButton does not exist. Both must be in Problems, so the check goes on after the
        // first one it finds.
        var json = Json("AlertPopup", """{ "name": "Box", "children": [ { "name": "Title", "image": { "sprite": "ui_panel" } } ] }""");
        var ex = Assert.Throws<PopupResourceException>(() => PopupResources.Parse(json, "Popups/Alert"));
        Assert.Contains("AlertPopup.titleText: the node at 'Box/Title' has no Text", ex.Problems);
        Assert.Contains("AlertPopup.okButton: no node at 'Box/OkButton'", ex.Problems);
    }
}
