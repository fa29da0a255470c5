#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Animation;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Progress.Home;

/// <summary>
/// The candy that greets the player between the title and the play button: a small armature (a body and the star
/// it wears) that bounces or wiggles a few times whenever the home scene shows it.
/// </summary>
public static class HomeMascot
{
    public const string ObjectName = "Mascot";
    public const string Bounce = "bounce", Wiggle = "wiggle";

    /// <summary>The armature in UI pixels, y up: the body at the root, the star on its head.</summary>
    public static SkeletonData Armature()
    {
        var data = new SkeletonData()
            .AddBone("root")
            .AddBone("body", "root")
            .AddBone("star", "body", new Vector2(0f, 96f), -12f)
            .AddClip(Bounce, 0.8f, playTimes: 3)
            .AddClip(Wiggle, 1.0f, playTimes: 2);
        // A hop: squashed on the ground, stretched in the air, the star lagging behind.
        data.PositionKey(Bounce, "body", 0f, Vector2.Zero).PositionKey(Bounce, "body", 0.35f, new Vector2(0f, 70f)).PositionKey(Bounce, "body", 0.8f, Vector2.Zero)
            .ScaleKey(Bounce, "body", 0f, new Vector2(1.12f, 0.88f)).ScaleKey(Bounce, "body", 0.3f, new Vector2(0.94f, 1.08f))
            .ScaleKey(Bounce, "body", 0.7f, new Vector2(1.06f, 0.94f)).ScaleKey(Bounce, "body", 0.8f, new Vector2(1.12f, 0.88f))
            .RotationKey(Bounce, "star", 0f, 0f).RotationKey(Bounce, "star", 0.4f, 24f).RotationKey(Bounce, "star", 0.8f, 0f);
        // A sway from side to side, the star bobbing.
        data.RotationKey(Wiggle, "body", 0f, 0f).RotationKey(Wiggle, "body", 0.25f, 14f).RotationKey(Wiggle, "body", 0.75f, -14f).RotationKey(Wiggle, "body", 1f, 0f)
            .PositionKey(Wiggle, "star", 0f, Vector2.Zero).PositionKey(Wiggle, "star", 0.5f, new Vector2(0f, 22f)).PositionKey(Wiggle, "star", 1f, Vector2.Zero)
            .ScaleKey(Wiggle, "star", 0f, Vector2.One).ScaleKey(Wiggle, "star", 0.5f, new Vector2(1.25f)).ScaleKey(Wiggle, "star", 1f, Vector2.One);
        return data;
    }

    public static PlayOnShow Build(Transform canvas)
    {
        var rect = UiNodes.Create(canvas, ObjectName, new Vector2(0.5f), new Vector2(0f, 10f), new Vector2(300f));
        var armature = rect.gameObject.AddComponent<SkeletonAnimation>();
        Part(rect.transform, "root", null, 0f);
        Part(rect.transform, "body", "candy_red", 190f);
        Part(rect.transform, "star", "icon_star", 84f);
        armature.Bind(Armature());
        var show = rect.gameObject.AddComponent<PlayOnShow>();
        show.armature = armature;
        return show;
    }

    private static void Part(Transform parent, string bone, string? sprite, float size)
    {
        var rect = UiNodes.Create(parent, bone, new Vector2(0.5f), Vector2.Zero, new Vector2(size));
        if (sprite == null) return;
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
    }
}
