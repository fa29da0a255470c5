using System.Numerics;
using System.Runtime.CompilerServices;

namespace Glimmerfen.App.Art;

/// <summary>Small shading helpers shared by the painters.</summary>
internal static class ArtMath
{
    /// <summary>
    /// For per-pixel code: compile it fully optimised at once. Start-up paints every sprite exactly once,
    /// which is over before tiered compilation would promote these methods.
    /// </summary>
    public const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float Saturate(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Saturate((x - edge0) / (edge1 - edge0));
        return t * t * (3 - 2 * t);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2 Rotate(Vector2 p, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    /// <summary>A deterministic hash of a lattice point to [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hash(int x, int y, int seed = 0)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Smooth value noise in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Noise(Vector2 p, int seed = 0)
    {
        int ix = (int)MathF.Floor(p.X), iy = (int)MathF.Floor(p.Y);
        float fx = p.X - ix, fy = p.Y - iy;
        float ux = fx * fx * (3 - 2 * fx), uy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed);
        float c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return Lerp(Lerp(a, b, ux), Lerp(c, d, ux), uy);
    }

    /// <summary>Three octaves of value noise, for frost, sugar and stone grain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm(Vector2 p, int seed = 0)
    {
        float sum = 0, amp = 0.5f;
        for (int i = 0; i < 3; i++)
        {
            sum += amp * Noise(p, seed + i * 17);
            p *= 2.03f;
            amp *= 0.5f;
        }
        return sum / 0.875f;
    }
}

/// <summary>Colours as linear-ish RGB in [0, 1]; painters work in this space and the canvas quantises at the end.</summary>
internal static class Rgb
{
    public static Vector3 Hex(string hex)
    {
        var s = hex.AsSpan().TrimStart('#');
        int v = int.Parse(s, System.Globalization.NumberStyles.HexNumber);
        return new Vector3(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
    }

    public static Vector4 With(this Vector3 c, float alpha) => new(c, alpha);

    public static Vector3 Lighten(this Vector3 c, float t) => ArtMath.Lerp(c, Vector3.One, t);

    public static Vector3 Darken(this Vector3 c, float t) => c * (1 - t);

    public static readonly Vector4 Clear = Vector4.Zero;
}
