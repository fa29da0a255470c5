#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Animation;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Device;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// The candy that greets the player on the home scene and cheers on the win popup: a small armature (a body and
/// the star it wears) that bounces or wiggles a few times whenever it is shown.
/// </summary>
public static class CandyMascot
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

    /// <summary>The mascot in a 300-pixel square at <paramref name="position"/> from <paramref name="anchor"/> of <paramref name="parent"/>.</summary>
    public static PlayOnShow Build(Transform parent, Vector2 anchor, Vector2 position, float scale = 1f)
    {
        var rect = UiNodes.Create(parent, ObjectName, anchor, position, new Vector2(300f));
        rect.transform.LocalScale = new Vector3(scale, scale, 1f);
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
        rect.gameObject.SetActive(sprite != null);
        if (sprite == null) return;
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
    }
}
