/*
 * Checks the floating tip of BubbleManager by stepping a scene by hand and reading the tip's
 * height, text and visibility between steps. Each test makes its own Scene and bubble, starts a
 * tip and runs a measured stretch of scene time. The bubble in use is also reached through the
 * static Instance, which is not tied to one scene, so the order of creating and destroying bubbles
 * matters.
 */
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Popups;

public class BubbleManagerTests : GameTest
{
    /// <summary>
    /// 1/64 is exact in binary, so 64 steps add up to exactly one second and the end of a tip can
    /// be compared without a tolerance.
    /// </summary>
    private const float Frame = 1f / 64f;

    private static void Run(Scene scene, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) scene.Step(Frame);
    }

    [Fact]
    public void ATipRisesFromAFifthBelowToAQuarterAboveTheMiddleInTwoSeconds()
    {
        var scene = new Scene();
        var bubble = BubbleManager.Create(scene);
        Assert.False(bubble.IsShowing);

        bubble.ShowTips("金币不足");
        Assert.True(bubble.IsShowing);
        Assert.Equal("金币不足", bubble.tipsText.text);
        // Heights count upwards from the middle of a 1920-high canvas: 1920 / 5 gives -384 at the
        // start, 1920 / 4 gives 480 at the end.
        Assert.Equal(-384, bubble.Height);
        Assert.Equal(384, bubble.tipsBG.GetComponent<RectTransform>().anchoredPosition.Y); // y down on the canvas

        Run(scene, 1f);
        Assert.InRange(bubble.Height, -384, 480);
        Assert.True(bubble.IsShowing);
        Run(scene, 1f);
        Assert.Equal(480, bubble.Height);
        Assert.False(bubble.IsShowing);
        Assert.Null(bubble.tipsAnim);
    }

    [Fact]
    public void ASecondTipStartsOverFromTheBottom()
    {
        var scene = new Scene();
        var bubble = BubbleManager.Create(scene);
        bubble.ShowTips("first");
        Run(scene, 1.5f);

        bubble.ShowNoEnoughMoney();
        Assert.Equal(-384, bubble.Height);
        Assert.Equal("金币不足", bubble.tipsText.text);
        Assert.Equal(1, scene.Tweens.Count);

        // The first tip would have ended 0.5 s into this stretch; the second needs its own full 2
        // s.
        Run(scene, 1.5f);
        Assert.True(bubble.IsShowing); // the first tip's end does not hide the second
        Run(scene, 0.5f);
        Assert.False(bubble.IsShowing);
    }

    [Fact]
    public void TheNewestBubbleReplacesTheOldOne()
    {
        var scene = new Scene();
        var first = BubbleManager.Create(scene);
        Assert.Same(first, BubbleManager.Instance);

        var second = BubbleManager.Create(scene);
        scene.Step(Frame);

        Assert.Same(second, BubbleManager.Instance);
        Assert.True(first.gameObject.IsDestroyed);
        BubbleManager.ShowOnCurrent("网络连接异常");
        Assert.Equal("网络连接异常", second.tipsText.text);
        scene.DestroyImmediate(second.gameObject);
        Assert.Null(BubbleManager.Instance);
    }

    [Fact]
    public void TheBubbleScalesWithTheCanvasWidthAndLetsThePointerThrough()
    {
        var scene = new Scene();
        var wide = Canvas.Create(scene);
        wide.pixelSize = new System.Numerics.Vector2(1620, 1920); // a canvas 1620 reference pixels wide
        var bubble = UiNodes.Create(wide.transform, "Bubble").gameObject.AddComponent<BubbleManager>();
        // 1620 / 1080 reference pixels = 1.5.
        Assert.Equal(1.5f, bubble.tipsBG.transform.LocalScale.X, 5);

        bubble.ShowTips("tip");
        // The pointer rests, unpressed, where the tip starts: mid-width and 384 below mid-height.
        scene.Input.Feed(new System.Numerics.Vector2(810, 960 + 384), false);
        scene.Step(Frame);
        Assert.False(scene.EventSystem.IsPointerOverUi);
        scene.DestroyImmediate(bubble.gameObject);
    }
}
