/*
 * Measures how far a point lies from 2D outlines, with stateless functions that work in the
 * caller's units. Painters wrap these calls in Sdf lambdas, join shapes with a minimum, cut them
 * with a maximum, and subtract a constant to grow and round an outline. The resulting distance
 * then drives edge coverage and shading. Segment and Curve are the exceptions to the sign rule:
 * they return plain distances to a line, so a caller must subtract half a stroke width to get an
 * inside.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Glimmerfen.App.Art;

/// <summary>A signed distance in units: negative inside the shape, positive outside.</summary>
internal delegate float Sdf(Vector2 p);

/// <summary>Exact or near-exact 2D distance functions (y grows downwards) and their combinations.</summary>
internal static class Shapes
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Circle(Vector2 p, float r) => p.Length() - r;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Ellipse(Vector2 p, Vector2 radii)
    {
        // Scaled-circle estimate, corrected by the gradient length: close enough for anti-aliasing.
        var q = p / radii;
        float k0 = q.Length();
        float k1 = (p / (radii * radii)).Length();
        // At the centre both lengths approach zero and the quotient would be 0/0, so the depth
        // there is given directly as the smaller radius.
        return k1 < 1e-6f ? -MathF.Min(radii.X, radii.Y) : k0 * (k0 - 1f) / k1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float RoundedBox(Vector2 p, Vector2 halfSize, float radius)
    {
        // The rounding is taken out of halfSize, not added to it, so radius should not exceed the
        // smaller half side. With halfSize (2, 1), radius 0.5 and p (3, 0), q is (1.5, -0.5) and
        // the result is 1.5 - 0.5 = 1.
        var q = Vector2.Abs(p) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        // Clamping keeps the nearest point between the ends; a and b must differ, or this divides
        // by zero.
        float h = ArtMath.Saturate(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length();
    }

    /// <summary>A capsule that tapers from radius r1 at <paramref name="a"/> to r2 at <paramref name="b"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Teardrop(Vector2 p, Vector2 a, Vector2 b, float r1, float r2)
    {
        var axis = b - a;
        float h = axis.Length();
        var dir = axis / h;
        var local = p - a;
        // X is now the distance from the axis and Y the position along it, which makes both sides
        // one case.
        var q = new Vector2(MathF.Abs(local.X * dir.Y - local.Y * dir.X), Vector2.Dot(local, dir));
        float bb = (r1 - r2) / h;
        // The centres must lie further apart than the radii differ, otherwise this is the root of
        // a negative number.
        float aa = MathF.Sqrt(1f - bb * bb);
        // k places the point along the slanted side: below 0 the cap at a is nearest, beyond aa *
        // h the cap at b, and between them the straight flank.
        float k = Vector2.Dot(q, new Vector2(-bb, aa));
        if (k < 0f) return q.Length() - r1;
        if (k > aa * h) return (q - new Vector2(0, h)).Length() - r2;
        return Vector2.Dot(q, new Vector2(aa, bb)) - r1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Rhombus(Vector2 p, Vector2 b)
    {
        p = Vector2.Abs(p);
        // h picks the nearest point on the one edge left after folding: -1 is the corner (b.X, 0),
        // 1 is (0, b.Y).
        float h = Math.Clamp(((b.X - 2 * p.X) * b.X - (b.Y - 2 * p.Y) * b.Y) / Vector2.Dot(b, b), -1f, 1f);
        float d = (p - 0.5f * b * new Vector2(1f - h, 1f + h)).Length();
        return d * MathF.Sign(p.X * b.Y + p.Y * b.X - b.X * b.Y);
    }

    /// <summary>Five-pointed star with a point upwards; <paramref name="innerRatio"/> is the valley radius over r.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Star5(Vector2 p, float r, float innerRatio)
    {
        var k1 = new Vector2(0.809016994f, -0.587785252f);
        var k2 = new Vector2(-k1.X, k1.Y);
        p = new Vector2(MathF.Abs(p.X), -p.Y);
        // Two reflections and the mirror below fold all ten edges onto one, which is then measured
        // from the tip.
        p -= 2f * MathF.Max(Vector2.Dot(k1, p), 0f) * k1;
        p -= 2f * MathF.Max(Vector2.Dot(k2, p), 0f) * k2;
        p.X = MathF.Abs(p.X);
        p.Y -= r;
        var ba = innerRatio * new Vector2(-k1.Y, k1.X) - new Vector2(0, 1);
        float h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0f, r);
        return (p - ba * h).Length() * MathF.Sign(p.Y * ba.X - p.X * ba.Y);
    }

    /// <summary>A heart of the given height, tip down, centred on the origin.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Heart(Vector2 p, float height)
    {
        const float naturalHeight = 1.104f; // tip at 0, lobes up to 0.75 + √2/4
        float s = height / naturalHeight;
        var q = new Vector2(MathF.Abs(p.X), -p.Y + height / 2f) / s;
        float d;
        // Past this diagonal the lobe's circle is nearest; otherwise it is the notch at (0, 1) or
        // the straight side x = y.
        if (q.Y + q.X > 1f)
            d = (q - new Vector2(0.25f, 0.75f)).Length() - MathF.Sqrt(2f) / 4f;
        else
        {
            float m = 0.5f * MathF.Max(q.X + q.Y, 0f);
            d = MathF.Sqrt(MathF.Min((q - new Vector2(0, 1)).LengthSquared(), (q - new Vector2(m, m)).LengthSquared())) * MathF.Sign(q.X - q.Y);
        }
        return d * s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hexagon(Vector2 p, float r)
    {
        var k = new Vector3(-0.866025404f, 0.5f, 0.577350269f);
        p = Vector2.Abs(p);
        p -= 2f * MathF.Min(k.X * p.X + k.Y * p.Y, 0f) * new Vector2(k.X, k.Y);
        // r reaches from the centre to a flat side, not to a corner; the top and bottom are flat.
        p -= new Vector2(Math.Clamp(p.X, -k.Z * r, k.Z * r), r);
        return p.Length() * MathF.Sign(p.Y);
    }

    /// <summary>Distance to a closed polygon (any winding).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * ArtMath.Saturate(Vector2.Dot(w, e) / Vector2.Dot(e, e));
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Each edge crossed level with p on one side flips the sign, so an odd count means
            // inside. The half-open test on Y counts a shared vertex once. Repeated neighbouring
            // vertices would divide by zero above.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>Distance to a quadratic Bézier curve, sampled as a polyline: fine for strokes a few pixels wide.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Curve(Vector2 p, Vector2 a, Vector2 control, Vector2 b, int steps = 12)
    {
        float best = float.MaxValue;
        var prev = a;
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            var q = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * control + t * t * b;
            best = MathF.Min(best, Segment(p, prev, q));
            prev = q;
        }
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float SmoothUnion(float a, float b, float k)
    {
        // Once a and b differ by k or more this is the plain minimum; at a = b the result dips k /
        // 4 below it, so k = 0.2 gives 0.05.
        float h = ArtMath.Saturate(0.5f + 0.5f * (b - a) / k);
        return ArtMath.Lerp(b, a, h) - k * h * (1f - h);
    }

    /// <summary>The unit outward direction of a distance field (central differences).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2 Gradient(Sdf sdf, Vector2 p, float eps)
    {
        var ex = new Vector2(eps, 0);
        var ey = new Vector2(0, eps);
        var g = new Vector2(sdf(p + ex) - sdf(p - ex), sdf(p + ey) - sdf(p - ey));
        float len = g.Length();
        // Normalising makes dividing by 2 * eps needless. Where opposite samples cancel, as at a
        // circle's centre, there is no direction and zero is returned.
        return len < 1e-8f ? Vector2.Zero : g / len;
    }
}
