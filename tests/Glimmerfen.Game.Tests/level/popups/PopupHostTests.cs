/*
 * Checks how BaseScene opens, stacks and closes popups together with the dark panels behind them.
 * The tests drive a PopupScene: a request goes in through OpenPopup, a stepped frame builds the
 * popup, and taps or direct calls close it. The host keeps two stacks, currentPopups and
 * currentPanels, which are expected to shrink at once on closing, while the objects themselves
 * live on until their fade or closing animation is over. Many tests therefore look at the stacks
 * first and at IsDestroyed only after more frames.
 */
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Tests.Framework;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Popups;

public class PopupHostTests : GameTest
{
    [Fact]
    public void APopupOpensInTheNextFrameOverAFadingPanel()
    {
        var ui = new PopupScene();
        AlertPopup opened = null;
        ui.Host.OpenPopup<AlertPopup>(AlertPopup.ResourcePath, p => opened = p);
        // OpenPopup only queues the work: until a frame is stepped there is neither a panel nor a
        // stack entry.
        Assert.Null(ui.Scene.Find(BaseScene.PanelName));
        Assert.Empty(ui.Host.currentPopups);

        ui.Step();
        var panel = Assert.Single(ui.Host.currentPanels);
        var popup = Assert.Single(ui.Host.currentPopups);
        Assert.NotNull(opened);
        Assert.Same(popup, opened.gameObject);
        Assert.Same(ui.Host, opened.parentScene);
        var canvas = ui.Host.canvas.transform;
        Assert.Same(canvas, panel.transform.parent);
        Assert.Same(canvas, popup.transform.parent);
        // A later sibling lies in front. The parent checks above matter here, because IndexOf
        // gives -1 for an object it does not find and -1 would pass this comparison.
        Assert.True(IndexOf(panel) < IndexOf(popup), "the popup lies in front of its panel");
        Assert.Equal(new Rect(0, 0, 1080, 1920), panel.GetComponent<RectTransform>().canvasRect);
        Assert.Equal(new Vector2(0.5f), panel.GetComponent<RectTransform>().pivot);

        // 0.1 s is 6.4 frames, rounded to 6, so the panel is caught between clear and full
        // opacity.
        ui.Run(0.1f);
        Assert.InRange(PopupScene.PanelAlpha(panel), 0.1f, 0.69f); // mid-fade
        ui.Run(0.1f);
        Assert.Equal(BaseScene.PanelOpacity, PopupScene.PanelAlpha(panel), 5);
        Assert.True(popup.transform.LocalScale.X > 1f, "the pop-in overshoots before it settles");
        ui.Run(Popup.OpenSeconds);
        Assert.Equal(Vector3.One, popup.transform.LocalScale);
    }

    /// <summary>
    /// Finds the position among the siblings by a linear search. The object needs a parent.
    /// </summary>
    private static int IndexOf(GameObject obj)
    {
        var siblings = obj.transform.parent.Children;
        for (int i = 0; i < siblings.Count; i++) if (siblings[i].gameObject == obj) return i;
        return -1;
    }

    [Fact]
    public void TheOkButtonRunsItsActionClosesAndFadesThePanelAway()
    {
        var ui = new PopupScene();
        var alert = ui.Open<AlertPopup>(AlertPopup.ResourcePath);
        var events = new List<string>();
        alert.SetInfo("网络异常", "网络连接异常。", "确定", () => events.Add("ok"));
        // The popup is already built when this listener is added, yet it still hears "open":
        // onOpen is raised in a later frame than the callback of OpenPopup.
        alert.onOpen.AddListener(() => events.Add("open"));
        alert.onClose.AddListener(() => events.Add("close"));
        ui.Run(0.5f);
        // The panel must be taken now, since closing empties the stack while the panel is still
        // fading.
        var panel = ui.Host.currentPanels.Peek();

        ui.Tap(alert.okButton);

        // The action runs before the popup closes, so it still finds the popup open.
        Assert.Equal(["open", "ok", "close"], events);
        Assert.Empty(ui.Host.currentPopups);
        Assert.Empty(ui.Host.currentPanels);
        Assert.True(alert.IsClosing);
        ui.Run(0.1f);
        Assert.InRange(PopupScene.PanelAlpha(panel), 0.01f, 0.69f);
        ui.Run(Popup.CloseSeconds);
        Assert.True(panel.IsDestroyed);
        Assert.True(alert.gameObject.IsDestroyed);
    }

    [Fact]
    public void TheCornerButtonClosesWithoutTheAction()
    {
        var ui = new PopupScene();
        var alert = ui.Open<AlertPopup>(AlertPopup.ResourcePath);
        int oks = 0;
        alert.onOk.AddListener(() => oks++);
        ui.Run(0.5f);

        ui.Tap(alert.closeButton);

        Assert.Equal(0, oks);
        Assert.Empty(ui.Host.currentPopups);
    }

    [Fact]
    public void PopupsStackAndCloseFrontFirst()
    {
        var ui = new PopupScene();
        var first = ui.Open<AlertPopup>(AlertPopup.ResourcePath);
        var second = ui.Open<AlertPopup>(AlertPopup.ResourcePath);
        // The stacks list their newest entry first.
        Assert.Equal([second.gameObject, first.gameObject], ui.Host.currentPopups);
        Assert.Equal(2, ui.Host.currentPanels.Count);

        ui.Host.CloseCurrentPopup();
        Assert.True(second.IsClosing);
        Assert.False(first.IsClosing);
        Assert.Equal([first.gameObject], ui.Host.currentPopups);

        ui.Host.CloseCurrentPopup();
        Assert.Empty(ui.Host.currentPopups);
        Assert.Empty(ui.Host.currentPanels);
        ui.Host.CloseCurrentPopup(); // nothing left: nothing happens
    }

    [Fact]
    public void APopupClosingBehindAnotherLeavesTheFrontOneAndItsPanel()
    {
        var ui = new PopupScene();
        var back = ui.Open<AlertPopup>(AlertPopup.ResourcePath);
        // Each panel is read right after its popup opens, while it is still on top of the stack.
        var backPanel = ui.Host.currentPanels.Peek();
        var front = ui.Open<AlertPopup>(AlertPopup.ResourcePath);
        var frontPanel = ui.Host.currentPanels.Peek();
        ui.Run(0.3f);

        // The back popup is the lower entry, so simply popping the top would remove the front
        // popup and its panel instead.
        back.Close();
        ui.Run(0.3f);

        Assert.Equal([front.gameObject], ui.Host.currentPopups);
        Assert.Equal([frontPanel], ui.Host.currentPanels);
        Assert.True(backPanel.IsDestroyed);
        Assert.Equal(BaseScene.PanelOpacity, PopupScene.PanelAlpha(frontPanel), 5);
    }

    [Fact]
    public void ClosingTwiceClosesOnce()
    {
        var ui = new PopupScene();
        // The popup underneath makes a wrong second close visible: a repeated pop would take its
        // entry.
        var under = ui.Open<AlertPopup>(AlertPopup.ResourcePath);
        var top = ui.Open<AlertPopup>(AlertPopup.ResourcePath);
        int closes = 0;
        top.onClose.AddListener(() => closes++);

        top.Close();
        top.Close();

        Assert.Equal(1, closes);
        Assert.Equal([under.gameObject], ui.Host.currentPopups);
    }

    [Fact]
    public void ClosePopupPopsTheFrontEntryAndItsPanel()
    {
        var ui = new PopupScene();
        ui.Open<AlertPopup>(AlertPopup.ResourcePath);
        var panel = ui.Host.currentPanels.Peek();

        ui.Host.ClosePopup();
        ui.Host.ClosePopup(); // empty stacks: nothing happens

        Assert.Empty(ui.Host.currentPopups);
        Assert.Empty(ui.Host.currentPanels);
        // The extra frame covers the rounding in Run, which can drop up to half a frame, so the
        // whole fade time has passed.
        ui.Run(BaseScene.PanelFadeSeconds + PopupScene.Frame);
        Assert.True(panel.IsDestroyed);
    }

    [Fact]
    public void TheDarkPanelKeepsThePointerFromWhatLiesBehind()
    {
        var ui = new PopupScene();
        // Created before the popup, so the button is an earlier sibling than the panel and lies
        // behind it.
        var behind = UiNodes.Create(ui.Host.canvas.transform, "Behind").gameObject.AddComponent<Button>();
        behind.gameObject.AddComponent<Image>();
        int pressed = 0;
        behind.onClick.AddListener(() => pressed++);
        ui.Open<AlertPopup>(AlertPopup.ResourcePath);

        // (40, 40) is outside the alert's box, which begins at (90, 620), so it is the panel that
        // meets the pointer. A click takes a press and a release, each in its own frame.
        ui.Scene.Input.Feed(new Vector2(40, 40), true);
        ui.Step();
        Assert.True(ui.Scene.EventSystem.IsPointerOverUi);
        ui.Scene.Input.Feed(new Vector2(40, 40), false);
        ui.Step();

        Assert.Equal(0, pressed);
    }

    [Fact]
    public void AMissingResourceOpensNothing()
    {
        var ui = new PopupScene();
        using var log = new LogCapture("Popups/NoSuchPopup");
        bool called = false;
        ui.Host.OpenPopup<Popup>("Popups/NoSuchPopup", _ => called = true);
        // Opening happens in the next frame, so the failure can show only after stepping. Neither
        // the callback nor a stray panel may come of it.
        ui.Step(2);

        Assert.False(called);
        Assert.Empty(ui.Host.currentPanels);
        Assert.Null(ui.Scene.Find(BaseScene.PanelName));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no such resource"));
    }
}
