using System.Numerics;

namespace Glimmerfen.Game.Device;

/// <summary>The size of the current game's drawing surface in pixels; the host keeps it current as the window changes.</summary>
public static class ScreenMetrics
{
    /// <summary>Until the host sets it, the portrait design size.</summary>
    public static Vector2 Size
    {
        get => Framework.GameContext.Require(nameof(ScreenMetrics)).ScreenSize;
        set => Framework.GameContext.Require(nameof(ScreenMetrics)).ScreenSize = value;
    }
}
