using System.Numerics;

namespace Glimmerfen.Game.Device.Utilities;

/// <summary>True cubic Bézier points (the game-layer class of the same name offers the quadratic one).</summary>
public static class BezierUtils
{
    /// <summary>(1 − t)³ p0 + 3 (1 − t)² t p1 + 3 (1 − t) t² p2 + t³ p3.</summary>
    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }
}
