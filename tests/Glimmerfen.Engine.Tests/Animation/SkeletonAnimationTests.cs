/*
 * Plays keyed clips on a small skeleton and checks the poses, the play counts and the refusal of
 * bad armatures. Except in the refusal test, Bound puts the two-bone data from Armature on an
 * object in a new scene, Play picks a clip, and PoseOf is read after time has moved. Time moves
 * through direct Advance calls, or through Scene.Step in the one test of the scene clock. Expected
 * values come from working out the keys by hand.
 */
using System.Numerics;
using Glimmerfen.Engine.Animation;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Engine.Tests.Animation;

public class SkeletonAnimationTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>A root that slides and turns, and an arm one unit to its right that grows.</summary>
    private static SkeletonData Armature()
    {
        // Bones and clips go in before the keys, because a key that names an unknown bone or clip
        // throws. A play count of 0 makes "idle" loop without end, while "wave" ends after two
        // plays.
        var data = new SkeletonData()
            .AddBone("root")
            .AddBone("arm", "root", new Vector2(1f, 0f))
            .AddClip("wave", 1f, playTimes: 2)
            .AddClip("idle", 0.5f, playTimes: 0);
        // Keys given out of order: they are kept in time order.
        data.PositionKey("wave", "root", 1f, new Vector2(0f, 0f)).PositionKey("wave", "root", 0f, Vector2.Zero)
            .PositionKey("wave", "root", 0.5f, new Vector2(0f, 4f))
            .RotationKey("wave", "root", 0.25f, 0f).RotationKey("wave", "root", 0.75f, 90f)
            .ScaleKey("wave", "arm", 0f, Vector2.One).ScaleKey("wave", "arm", 1f, new Vector2(3f, 1f));
        data.RotationKey("idle", "root", 0f, 0f).RotationKey("idle", "root", 0.5f, 10f);
        return data;
    }

    private static SkeletonAnimation Bound(bool ui = false)
    {
        var scene = new Scene();
        var obj = scene.CreateObject("armature");
        // The RectTransform goes on before Bind, so the armature is bound to an object that is
        // already UI and its bones get a RectTransform too.
        if (ui) obj.AddComponent<RectTransform>();
        return obj.AddComponent<SkeletonAnimation>().Bind(Armature());
    }

    /// <summary>
    /// In the last row, 0.875 s is three quarters of the way from y 4 back to 0, so the root is at
    /// y 1. Its angle stays at 90 after the last key at 0.75 s, which turns the arm's offset (1, 0)
    /// into (0, 1) and puts the arm at (0, 2). The arm's scale is 1 + 2 * 0.875 = 2.75.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> WaveKeys => new()
    {
        // time, root y, root angle, arm x, arm y, arm scale x: holds before the first key, linear between keys.
        { 0f, 0f, 0f, 1f, 0f, 1f },
        { 0.25f, 2f, 0f, 1f, 2f, 1.5f },
        { 0.5f, 4f, 45f, MathF.Cos(MathF.PI / 4f), 4f + MathF.Sin(MathF.PI / 4f), 2f },
        { 0.875f, 1f, 90f, 0f, 2f, 2.75f },
    };

    [Theory]
    [MemberData(nameof(WaveKeys))]
    public void KeyedValuesAreInterpolatedAndTheChildFollowsItsParent(float time, float rootY, float rootAngle, float armX, float armY, float armScale)
    {
        var armature = Bound();
        Assert.True(armature.Play("wave"));
        armature.Advance(time);

        var root = armature.PoseOf("root");
        var arm = armature.PoseOf("arm");
        Assert.Equal(rootY, root.position.Y, Tolerance);
        Assert.Equal(rootAngle, root.rotation, Tolerance);
        Assert.Equal(armX, arm.position.X, Tolerance);
        Assert.Equal(armY, arm.position.Y, Tolerance);
        Assert.Equal(rootAngle, arm.rotation, Tolerance);
        Assert.Equal(armScale, arm.scale.X, Tolerance);
        // The bone objects carry the armature-space pose.
        var armObject = armature.transform.Find("arm")!;
        Assert.Equal(armY, armObject.LocalPosition.Y, Tolerance);
        Assert.Equal(rootAngle, armObject.LocalRotation, Tolerance);
    }

    [Fact]
    public void TheStoredPlayCountEndsOnTheLastFrameWithOneCompletion()
    {
        var armature = Bound();
        var completed = new List<string>();
        armature.completed += completed.Add;
        armature.Play("wave");

        // One whole play plus 0.5 s of the second, where the root's middle key gives y 4.
        armature.Advance(1.5f);
        Assert.True(armature.isPlaying);
        Assert.Equal(1, armature.completedPlays);
        Assert.Equal(4f, armature.PoseOf("root").position.Y, Tolerance);

        // 2.1 s in total passes the end of the second play. The further 5 s must neither count a
        // play nor raise completed again, and the arm keeps its end scale of 3 instead of wrapping
        // back to 1.
        armature.Advance(0.6f);
        armature.Advance(5f);
        Assert.False(armature.isPlaying);
        Assert.Equal(2, armature.completedPlays);
        Assert.Equal(["wave"], completed);
        Assert.Equal(3f, armature.PoseOf("arm").scale.X, Tolerance);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void AGivenCountOverridesTheStoredOne(int times, int plays)
    {
        var armature = Bound();
        armature.Play("wave", times);
        // 40 steps of 0.25 s make 10 s, well past three plays of 1 s. Neither 1 nor 3 equals the
        // stored count of 2, so an ignored argument would show.
        for (int i = 0; i < 40; i++) armature.Advance(0.25f);
        Assert.False(armature.isPlaying);
        Assert.Equal(plays, armature.completedPlays);
    }

    [Fact]
    public void ALoopingAnimationNeverCompletesAndAnUnknownNameChangesNothing()
    {
        var armature = Bound();
        armature.Play("idle");
        // 10.125 / 0.5 gives 20 whole plays with 0.125 s left over, a quarter of the way from 0 to
        // 10 degrees: 2.5.
        armature.Advance(10.125f);
        Assert.True(armature.isPlaying);
        Assert.Equal(20, armature.completedPlays);
        Assert.Equal(2.5f, armature.PoseOf("root").rotation, Tolerance);

        Assert.False(armature.Play("jump"));
        Assert.Equal("idle", armature.lastAnimationName);
        Assert.True(armature.isPlaying);
    }

    [Fact]
    public void UiBonesArePlacedInPixelsWithYDown()
    {
        var armature = Bound(ui: true);
        armature.Play("wave");
        armature.Advance(0.25f);
        var arm = armature.transform.Find("arm")!.gameObject.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(1f, -2f), arm.anchoredPosition);
    }

    [Fact]
    public void TheSceneClockDrivesIt()
    {
        var armature = Bound();
        armature.Play("wave");
        // 15 frames of 1/60 s make 0.25 s, halfway to the key at y 4. The wider tolerance allows
        // for rounding in the summed frame times.
        for (int i = 0; i < 15; i++) armature.Scene.Step(1f / 60f);
        Assert.Equal(2f, armature.PoseOf("root").position.Y, 1e-3f);
    }

    [Fact]
    public void BadArmaturesAreRefusedWithTheirName()
    {
        var data = new SkeletonData().AddBone("root").AddClip("hop", 1f);
        Assert.Contains("'hand'", Assert.Throws<ArgumentException>(() => data.AddBone("arm", "hand")).Message);
        Assert.Contains("'leg'", Assert.Throws<ArgumentException>(() => data.RotationKey("hop", "leg", 0f, 1f)).Message);
        Assert.Contains("'skip'", Assert.Throws<ArgumentException>(() => data.RotationKey("skip", "root", 0f, 1f)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => data.AddClip("still", 0f));
    }
}
