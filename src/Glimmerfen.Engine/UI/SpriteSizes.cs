using System.Numerics;

namespace Glimmerfen.Engine.UI;

/// <summary>
/// The native size (in pixels) of the sprites the host draws; the host sets <see cref="Provider"/> when its
/// art is loaded. Without one (headless runs) no size is known and images keep the size they were given.
/// </summary>
public static class SpriteSizes
{
    public static Func<string, Vector2?>? Provider { get; set; }

    public static Vector2? Of(string? sprite) => sprite == null || sprite == Image.White ? null : Provider?.Invoke(sprite);

    /// <summary>Gives a simple image its sprite's native size; false when the size is unknown.</summary>
    public static bool SetNativeSize(Image image)
    {
        var rect = image.rectTransform;
        if (rect == null || Of(image.sprite) is not { } size) return false;
        var anchorBox = rect.anchorMax - rect.anchorMin;
        var parent = rect.transform.parent?.gameObject.GetComponent<RectTransform>()?.rect.size ?? UiLayout.FindCanvas(rect.transform)?.size ?? Vector2.Zero;
        rect.sizeDelta = size - anchorBox * parent;
        return true;
    }
}
