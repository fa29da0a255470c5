using System.Numerics;

namespace Glimmerfen.Game.Framework;

// Angles and curves. The board's swap input picks the neighbour from the sectors of GetBearing.
public static partial class CommonUtils
{
    /// <summary>
    /// Degrees of <paramref name="from"/> − <paramref name="to"/> in the x-y plane: arccos(dx / length),
    /// negative when dy &lt; 0, so the result lies in (−180, 180]. Equal points give NaN.
    /// </summary>
    public static float GetAngle(Vector3 from, Vector3 to)
    {
        double dx = (double)from.X - to.X;
        double dy = (double)from.Y - to.Y;
        double length = Math.Sqrt(dx * dx + dy * dy);
        double angle = Math.Acos(dx / length) * 180.0 / Math.PI;
        return (float)(dy < 0 ? -angle : angle);
    }

    /// <summary>
    /// The sector of an angle: 0 for [−45, 45), 1 for [−135, −45), 2 below −135 or from 135 on,
    /// 3 for [45, 135), −1 for NaN.
    /// </summary>
    public static int GetBearing(float angle)
    {
        if (angle >= -45f && angle < 45f) return 0;
        if (angle >= -135f && angle < -45f) return 1;
        if (angle < -135f || angle >= 135f) return 2;
        if (angle >= 45f && angle < 135f) return 3;
        return -1;
    }

    /// <summary>
    /// Control polygon [from, Q, P, to] of a curved flight from <paramref name="from"/> to
    /// <paramref name="to"/>: with d a third of the distance and u the x-y direction of the flight,
    /// P = from + d·u + d·n and Q = to − d·u + d·n, n being u turned left by 90°. The inner points
    /// have z 0 and are both the origin when the points share x and y. The point near
    /// <paramref name="to"/> comes second.
    /// </summary>
    public static Vector3[] GetCurvePath(Vector3 from, Vector3 to)
    {
        float d = Vector3.Distance(from, to) / 3f;
        Vector3 p, q;
        if (from.X == to.X && from.Y == to.Y)
        {
            p = q = Vector3.Zero;
        }
        else
        {
            // Along an axis this is exactly (±1, 0) or (0, ±1), so axis-aligned flights bend by exactly d.
            var u = Vector2.Normalize(new Vector2(to.X - from.X, to.Y - from.Y));
            var n = new Vector2(-u.Y, u.X);
            var near = new Vector2(from.X, from.Y) + d * u + d * n;
            var far = new Vector2(to.X, to.Y) - d * u + d * n;
            p = new Vector3(near, 0);
            q = new Vector3(far, 0);
        }
        return [from, q, p, to];
    }
}
