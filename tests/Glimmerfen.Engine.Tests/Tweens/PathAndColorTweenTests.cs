/*
 * Tests path, colour, fade and punch-scale tweens by running a scene for a set time and reading
 * the transform or component back. Most of them use a linear ease, so the expected value at a
 * given moment can be worked out by hand.
 */
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;

namespace Glimmerfen.Engine.Tests.Tweens;

public class PathAndColorTweenTests
{
    /// <summary>
    /// Starting from the origin, where new objects stand, these points make three sides of length
    /// 1.
    /// </summary>
    private static readonly Vector3[] Square = [new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    public void PathPassesThroughEveryWaypointAtItsShareOfTheLength(PathType type)
    {
        var scene = new Scene();
        var obj = scene.CreateObject("cherry");
        // The default ease would bend the timing. With a linear one, the share of time equals the
        // share of path length, and three seconds for three sides gives one side per second.
        obj.transform.DOPath(Square, 3f, type).SetEase(Ease.Linear);

        for (int i = 0; i < Square.Length; i++)
        {
            scene.Run(1f, 0.25f); // equal segment lengths: one waypoint per second
            AssertNear(Square[i], obj.transform.Position);
        }
    }

    [Fact]
    public void CatmullRomBendsBetweenWaypointsWhereLinearGoesStraight()
    {
        var scene = new Scene();
        var straight = scene.CreateObject("straight");
        var curved = scene.CreateObject("curved");
        straight.transform.DOPath(Square, 3f).SetEase(Ease.Linear);
        curved.transform.DOPath(Square, 3f, PathType.CatmullRom).SetEase(Ease.Linear);

        scene.Run(1.5f, 0.25f); // halfway along the middle side, x = 1 from (1,0) to (1,1)
        AssertNear(new Vector3(1f, 0.5f, 0), straight.transform.Position);
        // Halfway through a segment a uniform Catmull-Rom curve gives (-P0 + 9·P1 + 9·P2 - P3) /
        // 16. Here x is (0 + 9 + 9 - 0) / 16 = 1.125, so the curve bulges outward while y stays at
        // 0.5.
        AssertNear(new Vector3(1.125f, 0.5f, 0), curved.transform.Position);
    }

    [Fact]
    public void RelativePathStartsWhereTheObjectStandsWhenItStarts()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("cherry");
        var parent = scene.CreateObject("board");
        parent.transform.Position = new Vector3(10, 0, 0);
        obj.transform.SetParent(parent.transform, keepWorld: false);
        obj.transform.DOLocalPath([new(0, -2, 0), new(3, -2, 0)], 1f).SetRelative().SetDelay(0.5f);
        // Set after the tween is created but before its delay ends. The path must start from (1,
        // 1) and end at (1, 1) + (3, -2) = (4, -1). Had it started from the position at creation,
        // it would end at (3, -2).
        obj.transform.LocalPosition = new Vector3(1, 1, 0);

        scene.Run(1.5f, 0.25f);
        AssertNear(new Vector3(4, -1, 0), obj.transform.LocalPosition);
        // The parent stands at x = 10, so the local 4 becomes 14 in the world.
        AssertNear(new Vector3(14, -1, 0), obj.transform.Position);
    }

    [Fact]
    public void FadeChangesOnlyAlphaWhileColourChangesEveryChannel()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("candy");
        var sprite = obj.AddComponent<SpriteRenderer>();
        var label = obj.AddComponent<TextLabel>();
        sprite.color = new Color(1f, 0.5f, 0f, 1f);
        label.color = Color.White;
        sprite.DOFade(0f, 1f).SetEase(Ease.Linear);
        label.DOColor(new Color(0f, 0f, 1f, 0.5f), 1f).SetEase(Ease.Linear);

        scene.Run(0.5f);
        // Halfway, the fade has moved only alpha, from 1 to 0.5. The label has gone from white
        // halfway to (0, 0, 1, 0.5) in all four channels.
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), sprite.color);
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.75f), label.color);

        sprite.color = sprite.color with { r = 0.25f }; // a tint set meanwhile survives the fade
        scene.Run(0.5f);
        Assert.Equal(new Color(0.25f, 0.5f, 0f, 0f), sprite.color);
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), label.color);
    }

    [Fact]
    public void SpriteColourAndLabelFadeTargetTheirObject()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("banner");
        var sprite = obj.AddComponent<SpriteRenderer>();
        var label = obj.AddComponent<TextLabel>();
        sprite.DOColor(Color.Black, 1f);
        label.DOFade(0f, 1f);
        // The tweens are created on components, yet asking about the object that owns them must
        // find them.
        Assert.True(scene.Tweens.IsTweening(obj));
        scene.Run(1f);
        Assert.Equal((Color.Black, 0f), (sprite.color, label.color.a));
    }

    [Fact]
    public void PunchScaleSwingsAroundRestAndEndsOnIt()
    {
        var scene = new Scene();
        var obj = scene.CreateObject("star");
        obj.transform.LocalScale = new Vector3(2f);
        obj.transform.DOPunchScale(new Vector3(0.5f), 1f, swings: 4, elasticity: 0.5f);
        float max = 0f, min = 0f;
        // The loop has to outlast the one-second punch, because the last assertion expects the
        // scale to be exactly at rest again.
        for (int i = 0; i < 64; i++)
        {
            scene.Step(TweenScene.Frame);
            float offset = obj.transform.LocalScale.X - 2f;
            max = MathF.Max(max, offset);
            min = MathF.Min(min, offset);
        }
        // The first swing can't exceed the punch of 0.5. Swings the other way are limited to 0.5 ·
        // 0.5 = 0.25, and the lower bounds make sure that there is a visible swing at all.
        Assert.InRange(max, 0.3f, 0.5f);
        Assert.InRange(min, -0.25f, -0.1f); // swings past rest are halved by the elasticity
        Assert.Equal(new Vector3(2f), obj.transform.LocalScale);
    }
}
