/*
 * Exercises small on-screen components headless: a scroll wheel item, two frame rate displays, an
 * animation starter and a rotating object. Each test builds its own Scene, attaches the component,
 * then drives it by hand through Drag, Count, Step or the enabled flag instead of real time, and
 * compares the resulting values with figures worked out beforehand. The wheel tests share the
 * Wheel helper for their setup; the ShowFps size test also sets Context.ScreenSize before it
 * creates the canvas.
 */
#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Animation;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Device;

public class ScreenWidgetsTests : GameTest
{
    /// <summary>
    /// Builds a wheel holding a single item with a label under it. The curves, width and scale are
    /// set before Init, and the item is put into Items by hand so that Drag moves it and Middle can
    /// return it.
    /// </summary>
    private static (UI_Control_ScrollFlow wheel, UI_Control_ScrollFlow_Item item, Text text) Wheel()
    {
        var scene = new Scene();
        var canvas = Canvas.Create(scene);
        var wheel = scene.CreateObject("wheel", canvas.transform).AddComponent<UI_Control_ScrollFlow>();
        // A straight line from 0 to 1, so a place of 50 out of 100 gives 0.5 and, with Width 1000,
        // an offset of 500.
        wheel.PositionCurve = new AnimationCurve((0f, 0f), (1f, 1f));
        wheel.ApaCurve = new AnimationCurve((0f, 0f), (0.5f, 1f), (1f, 0f));
        wheel.ScaleCurve = new AnimationCurve((0f, 0.5f), (0.5f, 1f), (1f, 0.5f));
        wheel.Width = 1000f;
        wheel.MaxScale = 0.3f;
        var rect = scene.CreateObject("item", wheel.transform).AddComponent<RectTransform>();
        var text = scene.CreateObject("label", rect.transform).AddComponent<Text>();
        text.color = new Color(1f, 0.5f, 0f);
        var item = rect.gameObject.AddComponent<UI_Control_ScrollFlow_Item>();
        item.Init(wheel);
        wheel.Items.Add(item);
        return (wheel, item, text);
    }

    /// <summary>
    /// Both limits count as shown: 100 and -10 are visible, while 101 and -10.5 are not.
    /// </summary>
    [Theory]
    [InlineData(101f, false)]
    [InlineData(100f, true)]
    [InlineData(-10f, true)]
    [InlineData(-10.5f, false)]
    [InlineData(45f, true)]
    public void AWheelItemShowsOnlyBetweenMinusTenAndAHundred(float v, bool shown)
    {
        var (wheel, item, _) = Wheel();
        wheel.Drag(v);
        Assert.Equal(shown, item.gameObject.ActiveSelf);
        // The distance is measured from 45, halfway between -10 and 100. It is kept up for hidden
        // items too: 101 gives 56 and -10.5 gives 55.5.
        Assert.Equal(MathF.Abs(v - 45f), item.ToMiddle, 1e-4f);
    }

    [Fact]
    public void AWheelItemTakesTheCurvesAtItsPlace()
    {
        var (wheel, item, text) = Wheel();
        wheel.Drag(30f);
        // Drags add up: 30 and then 20 put the item at 50, the middle of the curves.
        wheel.Drag(20f);
        Assert.Equal(50f, item.v);
        // Local y (up) = 1000 × 0.5 − 480.4055; the rectangle's y runs down.
        Assert.Equal(-(500f - 480.4055f), item.rect!.anchoredPosition.Y, 1e-3f);
        // The alpha curve peaks at 1 for 0.5. Green keeps its 0.5, which shows that only the alpha
        // of the label's colour is replaced.
        Assert.Equal(1f, text.color.a, 1e-5f);
        Assert.Equal(0.5f, text.color.g, 1e-5f);
        // The scale curve's peak of 1 times MaxScale 0.3.
        Assert.Equal(0.3f, item.sv, 1e-5f);
        Assert.Equal(60f, text.fontSize);
        Assert.Same(item, wheel.Middle());

        item.Correction(12f);
        // Correction shifts the rectangle's y directly, without the sign change used for the
        // curve's offset: -19.5945 + 12 = -7.5945.
        Assert.Equal(-(500f - 480.4055f) + 12f, item.rect.anchoredPosition.Y, 1e-3f);
    }

    [Fact]
    public void TheFpsDisplayWritesAWholeRatePerInterval()
    {
        var scene = new Scene();
        var fps = scene.CreateObject("fps").AddComponent<FpsDisplay>();
        fps.label = fps.gameObject.AddComponent<Text>();
        // The label is assigned after the component was added, so switching it off and on runs the
        // enable step with the label in place and writes the placeholder.
        fps.enabled = false;
        fps.enabled = true;
        Assert.Equal("FPS：--", fps.label.text);
        // Sixteen frames make 0.48 s, still short of the interval, so the placeholder has to stay.
        for (int i = 0; i < 16; i++) fps.Count(0.03f);
        Assert.Equal("FPS：--", fps.label.text);
        fps.Count(0.03f);
        // 17 frames in 0.51 s: 33.3 a second, cut to a whole number.
        Assert.Equal("FPS：33", fps.label.text);
    }

    /// <summary>
    /// The upper bound belongs to the lower band: exactly 50 is still yellow and exactly 30 is
    /// already red.
    /// </summary>
    [Theory]
    [InlineData(50.01f, 0f, 1f)]
    [InlineData(50f, 1f, 0.92f)]
    [InlineData(30.5f, 1f, 0.92f)]
    [InlineData(30f, 1f, 0f)]
    public void ShowFpsTintsItsRate(float fps, float red, float green)
    {
        var tint = ShowFps.Tint(fps);
        Assert.Equal(red, tint.r, 1e-3f);
        Assert.Equal(green, tint.g, 1e-3f);
    }

    [Fact]
    public void ShowFpsSharesItsRateAndSitsHalfWayDownTheLeftEdge()
    {
        Context.ScreenSize = new Vector2(540, 960);
        var scene = new Scene();
        var canvas = Canvas.Create(scene);
        canvas.pixelSize = Context.ScreenSize;
        var box = scene.CreateObject("box", canvas.transform).AddComponent<RectTransform>();
        var show = box.gameObject.AddComponent<ShowFps>();
        show.label = box.gameObject.AddComponent<Text>();
        // Eleven frames in 0.55 s give 20 a second. The rate is then read from the static field,
        // which other code can use without a reference to the component.
        for (int i = 0; i < 11; i++) show.Count(0.05f);
        Assert.Equal(20f, ShowFps.f_Fps, 1e-3f);
        Assert.Equal("<size=40>FPS:20.00</size>", show.label.text);
        // 20 × 480 screen pixels and 200 × 60 of them, on a canvas of two reference pixels per screen pixel.
        Assert.Equal(new Rect(40, 960, 400, 120), box.rect);
    }

    [Fact]
    public void PlayOnShowPlaysARandomAnimationEachTimeItIsEnabled()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("mascot");
        var armature = obj.AddComponent<SkeletonAnimation>().Bind(Game.LevelFlow.CandyMascot.Armature());
        var show = obj.AddComponent<PlayOnShow>();
        show.Times = 1;
        var picked = new HashSet<string>();
        // The pick is random, so twelve rounds give both names room to come up; the check after
        // the loop needs each at least once.
        for (int i = 0; i < 12; i++)
        {
            show.enabled = false;
            show.enabled = true;
            Assert.True(armature.isPlaying);
            Assert.Equal(show.animationName, armature.lastAnimationName);
            picked.Add(show.animationName!);
        }
        Assert.Equal(["bounce", "wiggle"], picked.Order());
        // With Times at 1 the animation plays through once and stops, so just over a second later
        // nothing is playing.
        armature.Advance(1.01f);
        Assert.False(armature.isPlaying);
    }

    [Fact]
    public void RotateTurnsAboutTheVerticalAxisAtAHundredDegreesASecond()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("coin");
        obj.transform.LocalScale = new Vector3(2f, 2f, 1f);
        var rotate = obj.AddComponent<Rotate>();
        // A step of no time adds no angle, so the ten steps that follow start from zero.
        scene.Step(0f);
        // Ten steps of 0.09 s make 0.9 s, which at 100 degrees a second is 90 degrees.
        for (int i = 0; i < 10; i++) scene.Step(0.09f);
        Assert.Equal(90f, rotate.angles.Y, 1e-3f);
        // The turn is drawn by narrowing the width: 2 × cos 90° = 0, while the height stays at 2.
        Assert.Equal(0f, obj.transform.LocalScale.X, 1e-3f);
        Assert.Equal(2f, obj.transform.LocalScale.Y);
        for (int i = 0; i < 10; i++) scene.Step(0.09f);
        Assert.Equal(180f, rotate.angles.Y, 1e-3f);
        // At 180 degrees the width is +2, not -2, so the sign of the cosine is dropped and the
        // picture is not mirrored.
        Assert.Equal(2f, obj.transform.LocalScale.X, 1e-3f);
    }
}
