/*
 * Checks how the event system picks the graphic under the pointer and how buttons, toggles and
 * sliders react to it. Each test builds its own scene, then plays frames with ui.Pointer, or a
 * whole click with ui.Tap, and reads the hovered graphic, the control's state or a list filled by
 * its listener. Press state lives on between frames, so the order of the calls is part of each
 * test. Unless a test sets another viewport, one pixel is one canvas unit.
 */
using System.Numerics;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Engine.Tests.UI;

public class UiEventSystemTests
{
    /// <summary>
    /// The centre is measured from the parent's top left corner, or from the canvas's when no
    /// parent is given.
    /// </summary>
    private static Image ImageAt(UiScene ui, string name, Vector2 center, Vector2 size, Transform parent = null) =>
        ui.With<Image>(ui.Box(name, center, size, parent));

    [Fact]
    public void TheLastDrawnTargetUnderThePointerWins()
    {
        var ui = new UiScene();
        var back = ImageAt(ui, "Back", new(500, 500), new(400, 400));
        var front = ImageAt(ui, "Front", new(500, 500), new(100, 100));
        var child = ImageAt(ui, "Child", new(0, 0), new(50, 50), back.transform); // back's child, drawn before Front

        // All of Front lies within Back, and both are hit here. Drawing goes down the tree, so
        // Front comes after Back and Back's child and wins.
        ui.Pointer(new(500, 500), false);
        Assert.Same(front, ui.Scene.EventSystem.HoveredGraphic);

        ui.Pointer(new(310, 310), false); // inside Back and its child (275 … 325), outside Front
        Assert.Same(child, ui.Scene.EventSystem.HoveredGraphic);

        ui.Pointer(new(650, 650), false);
        Assert.Same(back, ui.Scene.EventSystem.HoveredGraphic);
        Assert.True(ui.Scene.EventSystem.IsPointerOverUi);

        ui.Pointer(new(900, 900), false);
        Assert.Null(ui.Scene.EventSystem.HoveredGraphic);
        Assert.False(ui.Scene.EventSystem.IsPointerOverUi);
    }

    [Fact]
    public void HigherCanvasesComeFirstAndTargetsCanOptOut()
    {
        var ui = new UiScene();
        var low = ImageAt(ui, "Low", new(500, 500), new(200, 200));
        var top = Canvas.Create(ui.Scene, "Top", sortingOrder: 5);
        var onTop = ui.With<Image>(ui.Node("OnTop", top.transform).Place(Vector2.Zero, new(0.5f), new(500, 500), new(200, 200)));
        var label = ui.With<Text>(ui.Box("Label", new(500, 500), new(300, 300), top.transform));

        ui.Pointer(new(500, 500), false);
        Assert.Same(onTop, ui.Scene.EventSystem.HoveredGraphic); // the text is drawn later but catches nothing by default

        onTop.raycastTarget = false;
        ui.Pointer(new(500, 500), false);
        Assert.Same(low, ui.Scene.EventSystem.HoveredGraphic);

        var group = top.gameObject.AddComponent<CanvasGroup>();
        // Makes the label a target just before the group is switched off, so only blocksRaycasts
        // keeps the pointer from it. The hit must fall through to the lower canvas.
        label.raycastTarget = true;
        group.blocksRaycasts = false;
        ui.Pointer(new(500, 500), false);
        Assert.Same(low, ui.Scene.EventSystem.HoveredGraphic);

        // Low was the last target left, so hiding it leaves nothing under the pointer.
        low.gameObject.SetActive(false);
        ui.Pointer(new(500, 500), false);
        Assert.False(ui.Scene.EventSystem.IsPointerOverUi);
    }

    [Fact]
    public void PointerPixelsAreScaledToTheCanvas()
    {
        var ui = new UiScene(new Vector2(540, 960));
        var image = ImageAt(ui, "Image", new(900, 1700), new(100, 100));

        // The viewport is half the reference size, so the pointer is divided by 0.5: (450, 850)
        // becomes (900, 1700), the image's centre. The same numbers given as pixels land at (1800,
        // 3400), outside the canvas.
        ui.Pointer(new(450, 850), false);
        Assert.Same(image, ui.Scene.EventSystem.HoveredGraphic);
        ui.Pointer(new(900, 1700), false);
        Assert.Null(ui.Scene.EventSystem.HoveredGraphic);
    }

    [Fact]
    public void ScaledElementsAreHitWhereTheyAreDrawn()
    {
        var ui = new UiScene();
        var image = ImageAt(ui, "Image", new(500, 500), new(200, 200));
        image.transform.LocalScale = new Vector3(0.5f, 0.5f, 1);

        // Unscaled, the image spans x 400 to 600; at half scale about its centre it spans 450 to
        // 550. So 420 misses and 460 hits.
        ui.Pointer(new(420, 500), false);
        Assert.Null(ui.Scene.EventSystem.HoveredGraphic);
        ui.Pointer(new(460, 500), false);
        Assert.Same(image, ui.Scene.EventSystem.HoveredGraphic);
    }

    /// <summary>
    /// The button covers x 400 to 600 and y 450 to 550. Its own listener is the first one added,
    /// which matters to tests that add more and check the order.
    /// </summary>
    private static (UiScene ui, Button button, List<string> clicks) ButtonScene()
    {
        var ui = new UiScene();
        var node = ui.Box("Button", new(500, 500), new(200, 100));
        ui.With<Image>(node);
        var button = ui.With<Button>(node);
        var label = ui.With<Text>(ui.Node("Label", node.transform).Stretch());
        label.raycastTarget = true; // a label on the button still sends its press to the button
        var clicks = new List<string>();
        button.onClick.AddListener(() => clicks.Add("click"));
        return (ui, button, clicks);
    }

    /// <summary>
    /// What counts is where the press began and where it ended. Leaving the button in between
    /// doesn't cancel the click if the pointer is back on it at release.
    /// </summary>
    public static TheoryData<string, float[], int> ClickCases => new()
    {
        // pointer frames as x, y, pressed (1/0) triples
        { "press and release on it", [500, 500, 1, 500, 500, 0], 1 },
        { "release after moving within it", [450, 480, 1, 550, 530, 1, 590, 540, 0], 1 },
        { "press on it, release off it", [500, 500, 1, 800, 500, 0], 0 },
        { "press off it, release on it", [800, 500, 1, 500, 500, 0], 0 },
        { "press on it, slide off and back, release on it", [500, 500, 1, 800, 500, 1, 500, 500, 0], 1 },
        { "hover without pressing", [500, 500, 0, 510, 500, 0], 0 },
    };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void AClickNeedsPressAndReleaseOnTheSameButton(string name, float[] frames, int expectedClicks)
    {
        var (ui, _, clicks) = ButtonScene();
        for (int i = 0; i < frames.Length; i += 3) ui.Pointer(new(frames[i], frames[i + 1]), frames[i + 2] != 0);
        // One more frame with the pointer up and away from the button, so a click that came late
        // or twice would be counted too.
        ui.Pointer(new(0, 0), false);
        Assert.True(expectedClicks == clicks.Count, $"{name}: {clicks.Count} clicks");
    }

    [Fact]
    public void PressingShowsTheStateAndDisabledButtonsIgnoreThePointer()
    {
        var (ui, button, clicks) = ButtonScene();
        var image = button.GetComponent<Image>();
        var rt = button.GetComponent<RectTransform>();

        ui.Pointer(new(500, 500), true);
        Assert.True(button.IsPressed);
        Assert.Equal(button.pressedTint, image.stateTint);
        // While pressed, the button is drawn at 0.94 of its size about its centre: 200 × 100
        // becomes 188 × 94.
        Assert.Equal(new Rect(500 - 94, 500 - 47, 188, 94), rt.canvasRect);
        // Sliding off with the pointer still down takes the pressed look away at once, before the
        // release.
        ui.Pointer(new(800, 500), true);
        Assert.False(button.IsPressed);
        Assert.Equal(Color.White, image.stateTint);
        ui.Pointer(new(800, 500), false);

        button.interactable = false;
        // The tint follows interactable as soon as it is set, without a frame in between.
        Assert.Equal(button.disabledTint, image.stateTint);
        ui.Tap(new(500, 500));
        Assert.Empty(clicks);
        // A disabled button ignores the tap but still catches the pointer, so nothing behind it is
        // reached.
        Assert.True(ui.Scene.EventSystem.IsPointerOverUi);

        button.interactable = true;
        var group = button.gameObject.AddComponent<CanvasGroup>();
        // The button's own flag is on again here, so it is the group alone that blocks the tap.
        group.interactable = false;
        ui.Tap(new(500, 500));
        Assert.Empty(clicks);
    }

    [Fact]
    public void AButtonDisabledMidPressDoesNotClick()
    {
        var (ui, button, clicks) = ButtonScene();
        ui.Pointer(new(500, 500), true);
        button.interactable = false;
        // This frame lets the system see the button disabled during the press, which ends the
        // press. Enabling it again before the release doesn't bring the press back.
        ui.Pointer(new(500, 500), true);
        button.interactable = true;
        ui.Pointer(new(500, 500), false);
        Assert.Empty(clicks);
    }

    [Fact]
    public void AThrowingListenerDoesNotStopTheOthers()
    {
        var (ui, button, clicks) = ButtonScene();
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => clicks.Add("after"));
        // The listeners run in the order added, with the throwing one in the middle. Its exception
        // must neither skip "after" nor escape from the tap into the test.
        ui.Tap(new(500, 500));
        Assert.Equal(["click", "after"], clicks);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsMark()
    {
        var ui = new UiScene();
        var node = ui.Box("Toggle", new(300, 300), new(100, 100));
        ui.With<Image>(node);
        var toggle = ui.With<Toggle>(node);
        var mark = ui.With<Image>(ui.Node("Tick", node.transform).Stretch());
        toggle.graphic = mark;
        var heard = new List<bool>();
        toggle.onValueChanged.AddListener(heard.Add);

        ui.Tap(new(300, 300));
        // The toggle starts on, so the first tap turns it off. The mark lies over the whole toggle
        // and its taps still reach the toggle.
        Assert.False(toggle.isOn);
        Assert.False(mark.enabled);
        ui.Tap(new(300, 300));
        Assert.True(toggle.isOn);
        Assert.True(mark.enabled);

        toggle.SetIsOnWithoutNotify(false);
        // The value is already false after the silent change, so setting it again is no change and
        // reports nothing. The list holds only the two taps.
        toggle.isOn = false;
        Assert.Equal([false, true], heard);
    }

    [Fact]
    public void SliderFollowsThePointerWhileHeldEvenOffIt()
    {
        var ui = new UiScene();
        var node = ui.Box("Slider", new(500, 500), new(400, 40)); // 300 … 700
        ui.With<Image>(node);
        var slider = ui.With<Slider>(node);
        var fill = ui.With<Image>(ui.Node("Fill", node.transform).Stretch());
        fill.type = ImageType.Filled;
        slider.fillImage = fill;
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);

        // The value is the pointer's share of the width: (400 − 300) / 400 = 0.25. It changes on
        // the press itself, before any movement.
        ui.Pointer(new(400, 500), true);
        Assert.Equal(0.25f, slider.value);
        ui.Pointer(new(600, 900), true); // dragged below the slider: only x counts
        Assert.Equal(0.75f, slider.value);
        // Works out to 600 / 400 = 1.5 and is held at 1.
        ui.Pointer(new(900, 900), true);
        Assert.Equal(1f, slider.value);
        ui.Pointer(new(900, 900), false);
        ui.Pointer(new(100, 500), false); // released: no more following
        Assert.Equal(1f, slider.value);
        Assert.Equal(1f, fill.fillAmount);
        // Staying at 1 through the release reports nothing more, so each value is heard once.
        Assert.Equal([0.25f, 0.75f, 1f], heard);

        // X 200 is left of the slider. Had the press been taken, the value would have dropped to
        // 0, so staying at 1 shows that a drag must begin on the slider.
        ui.Pointer(new(200, 500), true); // pressed off the slider
        Assert.Equal(1f, slider.value);
    }

    [Fact]
    public void CanvasGroupAlphasMultiplyDownTheTree()
    {
        var ui = new UiScene();
        var outer = ui.Node("Outer").Stretch();
        ui.With<CanvasGroup>(outer).alpha = 0.5f;
        var inner = ui.Node("Inner", outer.transform).Stretch();
        ui.With<CanvasGroup>(inner).alpha = 0.4f;
        var image = ui.With<Image>(ui.Node("Image", inner.transform));

        // 0.5 × 0.4 = 0.2: a group's alpha is multiplied with those above it and doesn't replace
        // them.
        Assert.Equal(0.2f, image.groupAlpha, 5);
    }
}
