using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>
/// Particle and burst sprites. Light effects are white so that a particle's tint colours them;
/// they fade to nothing before the edge so no square outline ever shows.
/// </summary>
internal static class EffectPainter
{
    public static void Spark(Canvas c) => c.Paint([MethodImpl(Hot)] (p) =>
    {
        float r = p.Length();
        float core = MathF.Exp(-r * r * 60f);
        float halo = MathF.Exp(-r * r * 7f) * 0.5f;
        float rays = Ray(p, 0.045f) + Ray(new Vector2(p.Y, p.X), 0.045f)
            + 0.5f * Ray(Rotate(p, MathF.PI / 4), 0.03f, 0.6f) + 0.5f * Ray(Rotate(p, -MathF.PI / 4), 0.03f, 0.6f);
        float a = MathF.Min(1f, core + halo + rays) * Fade(r);
        var color = Lerp(new Vector3(1f, 0.97f, 0.85f), Vector3.One, core);
        return color.With(a);
    });

    public static void Glow(Canvas c) => c.Paint([MethodImpl(Hot)] (p) =>
    {
        float r = p.Length();
        float a = (MathF.Exp(-r * r * 4f) * 0.85f + MathF.Exp(-r * r * 18f) * 0.15f) * Fade(r);
        return Vector3.One.With(a);
    });

    /// <summary>A white slip of paper with soft corners and a faint fold, tinted by whoever shows it.</summary>
    public static void Confetti(Canvas c) => c.Paint([MethodImpl(Hot)] (p) =>
    {
        float cover = c.Cover(Shapes.RoundedBox(p, new Vector2(0.8f, 0.8f), 0.18f));
        if (cover <= 0f) return Rgb.Clear;
        // Lit from one corner, with a fold across it: a flat slip would read as a pixel.
        float fold = MathF.Exp(-MathF.Pow((p.X + p.Y * 0.5f) / 0.12f, 2)) * 0.12f;
        float shade = MathF.Min(1f, 0.55f + 0.45f * SmoothStep(-1f, 1f, p.X - p.Y * 0.6f) + fold);
        return (Vector3.One * shade).With(cover);
    });

    public static void Ring(Canvas c) => c.Paint([MethodImpl(Hot)] (p) =>
    {
        float r = p.Length();
        float band = MathF.Exp(-MathF.Pow((r - 0.74f) / 0.07f, 2));
        float inner = SmoothStep(0.2f, 0.74f, r) * (1f - SmoothStep(0.72f, 0.78f, r)) * 0.22f;
        float a = MathF.Min(1f, band + inner) * Fade(r);
        return Vector3.One.With(a);
    });

    /// <summary>A wide, thin beam: hot core, soft glow, tapering ends.</summary>
    public static void BeamH(Canvas c)
    {
        float half = c.Extent.X;
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            float y = MathF.Abs(p.Y);
            float core = MathF.Exp(-y * y * 60f);
            float glow = MathF.Exp(-y * y * 5f) * 0.6f;
            float ends = SmoothStep(half, half * 0.78f, MathF.Abs(p.X));
            float a = MathF.Min(1f, core + glow) * ends * (1f - SmoothStep(0.85f, 1f, y));
            var color = Lerp(new Vector3(1f, 0.93f, 0.8f), Vector3.One, core);
            return color.With(a);
        });
    }

    /// <summary>A small glossy fragment of a candy of the given colour.</summary>
    public static void Shard(Canvas c, CandyStyle s)
    {
        var shard = c.Bake([MethodImpl(Hot)] (p) => Shapes.Polygon(p, ShardOutline) - 0.05f);
        var m = s.Material with { Bevel = 0.25f, Dome = 0.3f, OutlineWidth = 0.07f };
        c.Paint(Gloss.Body(c, shard, m), shard, m.OutlineWidth + c.Px);
        c.Paint(Gloss.Highlight(c, shard, new Vector2(-0.1f, -0.15f), 0.5f, 0.55f, 0.08f));
    }

    public static void Star(Canvas c)
    {
        Sdf star = [MethodImpl(Hot)] (p) => Shapes.Star5(p - new Vector2(0, 0.07f), 0.82f, 0.5f) - 0.08f;
        var gold = new GlossMaterial(Rgb.Hex("#FFE15A"), Rgb.Hex("#C27406")) { Bevel = 0.3f, Dome = 0.3f, Specular = 1f, Shininess = 30f, OutlineWidth = 0.06f };
        c.Paint(Gloss.Body(c, star, gold), star, gold.OutlineWidth + c.Px);
        c.Paint(Gloss.Highlight(c, star, new Vector2(-0.05f, -0.1f), 0.5f, 0.6f, 0.06f));
    }

    /// <summary>A broken-off cap of a candy: its rounded top and a jagged break below.</summary>
    private static readonly Vector2[] ShardOutline = BuildShard();

    private static Vector2[] BuildShard()
    {
        var points = new List<Vector2>();
        var center = new Vector2(0f, 0.22f);
        for (int i = 0; i <= 8; i++)
        {
            float angle = MathF.PI * (-1.08f + 0.9f * i / 8f);
            points.Add(center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.84f);
        }
        points.AddRange([new(0.48f, 0.2f), new(0.18f, 0.42f), new(0.02f, 0.2f), new(-0.2f, 0.5f), new(-0.42f, 0.26f), new(-0.62f, 0.38f)]);
        return points.ToArray();
    }

    [MethodImpl(Hot)]
    private static float Ray(Vector2 p, float width, float length = 1f)
    {
        float along = MathF.Abs(p.X) / length;
        if (along >= 1f) return 0f;
        float w = width * (1f - along);
        return MathF.Exp(-p.Y * p.Y / (w * w + 1e-5f)) * (1f - along) * (1f - along);
    }

    /// <summary>Forces alpha to zero at the sprite's edge.</summary>
    [MethodImpl(Hot)]
    private static float Fade(float r) => 1f - SmoothStep(0.85f, 1f, r);
}
