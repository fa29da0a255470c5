using Glimmerfen.Engine;

namespace Glimmerfen.Game.Device;

public static class ExtensionsFunc
{
    /// <summary>True when the scene object is absent or already destroyed.</summary>
    public static bool isNull(this GameObject obj) => obj == null || obj.IsDestroyed;

    /// <summary>True when the component is absent or its scene object is absent or destroyed.</summary>
    public static bool isNull(this Component component) => component == null || component.gameObject.isNull();
}
