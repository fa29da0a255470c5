/*
 * Checks the geometry behind rendering and picking: screen to world mapping and back, point
 * queries against box colliders, and sprite bounds. Each test builds its own scene and compares
 * with sizes worked out by hand.
 */
using System.Numerics;
using Glimmerfen.Engine;

namespace Glimmerfen.Engine.Tests.Rendering;

public class CameraAndQueryTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, -2.8125f, 5f)]
    [InlineData(540, 960, 270, 480, 0f, 0f)]
    [InlineData(540, 960, 540, 960, 2.8125f, -5f)]
    public void ScreenToWorldMapsCornersAndCentre(float w, float h, float sx, float sy, float wx, float wy)
    {
        var scene = new Scene();
        var cam = scene.CreateObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 5;
        cam.pixelSize = new Vector2(w, h);
        // The orthographic size is half the view height in world units, so half the width is 5 *
        // 540 / 960 = 2.8125. Screen y grows downwards, which is why pixel (0, 0) maps to y +5.
        var world = cam.ScreenToWorldPoint(new Vector2(sx, sy));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
    }

    [Fact]
    public void OverlapPointFindsActiveCollidersOnly()
    {
        var scene = new Scene();
        var a = scene.CreateObject("a");
        a.AddComponent<BoxCollider2D>().size = new Vector2(1.5f, 1.5f);
        var b = scene.CreateObject("b");
        b.transform.Position = new Vector3(3, 0, 0);
        b.AddComponent<BoxCollider2D>();
        // A side of 1.5 reaches 0.75 from the centre: 0.7 is inside, 0.8 outside.
        Assert.Same(a, Physics2D.OverlapPoint(scene, new Vector2(0.7f, -0.7f))?.gameObject);
        Assert.Null(Physics2D.OverlapPoint(scene, new Vector2(0.8f, 0)));
        b.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(scene, new Vector2(3, 0)));
    }

    [Fact]
    public void SpriteBoundsFollowScaleAndRotation()
    {
        var scene = new Scene();
        var s = scene.CreateObject("s").AddComponent<SpriteRenderer>();
        s.size = new Vector2(2, 1);
        s.transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        Assert.Equal(new Vector2(3, 1.5f), s.bounds.size);
        // A quarter turn swaps the sides of the axis-aligned bounds, from 3 by 1.5 to 1.5 by 3.
        s.transform.LocalRotation = 90;
        Assert.Equal(1.5f, s.bounds.size.X, 4);
        Assert.Equal(3f, s.bounds.size.Y, 4);
    }
}
