using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>
/// One land of the level map: its plain ground near the joins (<see cref="Land"/>, given coordinates
/// relative to the join line so that both pictures at a join compute the same colours), the richer ground
/// of its middle and its scenery. Grounds are split into smooth fields, evaluated on a coarse lattice,
/// and per-pixel detail, because noise at every pixel would cost more than all the rest of the map.
/// </summary>
internal abstract class MapTheme
{
    private readonly Lazy<MapScene> scene;

    protected MapTheme(int index)
    {
        Index = index;
        scene = new Lazy<MapScene>(() =>
        {
            var s = new MapScene(Road, MapLayout.SegmentHeight, 7919 * (index + 1));
            Layout(s);
            return s.Sorted();
        });
    }

    public int Index { get; }
    public MapPath Road => MapLayout.Segments[Index];
    /// <summary>The scenery, placed once and shared by every band of the picture.</summary>
    public MapScene Scene => scene.Value;

    /// <summary>The smooth field of the land at a point (its mottling), which <see cref="Lattice"/> caches.</summary>
    public abstract float LandField(Vector2 r);

    /// <summary>The land's colour, given its smooth field at the point.</summary>
    public abstract Vector3 Land(Vector2 r, float field, float px);

    /// <summary>The smooth fields of the ground (X is always <see cref="LandField"/>), cached on a lattice.</summary>
    public virtual Vector4 Fields(Vector2 r) => new(LandField(r), 0f, 0f, 0f);

    /// <summary>The ground with its features (water, dunes); <paramref name="px"/> is one canvas pixel in reference pixels.</summary>
    public virtual Vector3 Ground(Vector2 r, Vector4 fields, float px) => Land(r, fields.X, px);

    protected abstract void Layout(MapScene s);

    /// <summary>Soft two-octave noise that decides where a land's two tones lie.</summary>
    [MethodImpl(Hot)]
    internal static float MottleField(Vector2 r, int seed, float scale = 190f) =>
        Noise(r / scale, seed) * 0.65f + Noise(r / (scale * 0.43f), seed + 1) * 0.35f;

    /// <summary>Two tones mottled by <see cref="MottleField"/>, with a fine grain so large areas never look flat.</summary>
    [MethodImpl(Hot)]
    internal static Vector3 Mottle(Vector2 r, float field, Vector3 a, Vector3 b, int seed)
    {
        float grain = Hash((int)MathF.Floor(r.X * 0.5f), (int)MathF.Floor(r.Y * 0.5f), seed + 5) - 0.5f;
        return Lerp(a, b, SmoothStep(0.25f, 0.75f, field)) * (1f + grain * 0.03f);
    }

    /// <summary>A sparse scatter of tiny round dots (blossoms, sugar, stars) on a grid of <paramref name="cell"/> pixels.</summary>
    [MethodImpl(Hot)]
    internal static float Specks(Vector2 r, float cell, float radius, float density, int seed, out float pick, float px = 2f)
    {
        var g = r / cell;
        int ix = (int)MathF.Floor(g.X), iy = (int)MathF.Floor(g.Y);
        pick = Hash(ix, iy, seed + 3);
        if (Hash(ix, iy, seed) > density) return 0f;
        var center = new Vector2(ix + 0.2f + 0.6f * Hash(ix, iy, seed + 1), iy + 0.2f + 0.6f * Hash(ix, iy, seed + 2));
        float d = Vector2.Distance(g, center) * cell - radius;
        return Saturate(0.5f - d / px);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Cover(float d, float px) => Saturate(0.5f - d / px);

    /// <summary>
    /// Water inside a shore: <paramref name="d"/> is the signed distance to the shore (negative in the
    /// water). A light sugar bank and a clean line ring the water; ripples follow the shore, bent by
    /// <paramref name="wobble"/> (smooth noise in [0, 1]).
    /// </summary>
    [MethodImpl(Hot)]
    internal static Vector3 Water(Vector3 ground, float d, float wobble, float px, in WaterLook w)
    {
        const float bankWidth = 11f;
        if (d > bankWidth + px) return ground;
        float depth = SmoothStep(0f, 110f, -d);
        var water = Lerp(w.Shallow, w.Deep, depth);
        float wave = MathF.Sin(-d / 15f + wobble * 5f);
        float ripple = SmoothStep(0.82f, 0.97f, wave) * (1f - depth * 0.7f) * SmoothStep(-4f, -16f, d);
        water = Lerp(water, w.Shallow.Lighten(0.55f), ripple * 0.55f);
        water = Lerp(water, w.Deep.Darken(0.2f), SmoothStep(-14f, 0f, d) * 0.35f);
        var bank = Lerp(w.Bank, w.Bank.Darken(0.12f), SmoothStep(0f, bankWidth, d));
        var color = Lerp(ground, bank, Cover(d - bankWidth, px));
        color = Lerp(color, water, Cover(d, px));
        color = Lerp(color, w.Line, Cover(MathF.Abs(d - bankWidth) - 1.3f, px) * 0.8f);
        return Lerp(color, w.Line, Cover(MathF.Abs(d) - 0.9f, px) * 0.45f);
    }
}

/// <summary>Colours of a body of water: deep middle, shallow edge, the bank around it and its outline.</summary>
internal readonly record struct WaterLook(Vector3 Deep, Vector3 Shallow, Vector3 Bank, Vector3 Line)
{
    public static WaterLook Of(string deep, string shallow, string bank, string line) => new(Rgb.Hex(deep), Rgb.Hex(shallow), Rgb.Hex(bank), Rgb.Hex(line));
}
