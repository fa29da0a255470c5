using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>
/// One candy colour: its hue and its silhouette. Every colour has its own outline so that players who
/// cannot tell the hues apart still can tell the candies apart:
/// blue = water drop (point up), green = rounded square, orange = lozenge (diamond),
/// purple = five-petal flower, red = heart, yellow = crescent moon (the star belongs to the score).
/// </summary>
internal sealed record CandyStyle(string Name, Vector3 Base, Vector3 Outline, Sdf Shape, Vector2 GlossOffset, float GlossShrink, Vector2 SparkleAt)
{
    public static readonly CandyStyle Blue = new("blue", Rgb.Hex("#3FA9FF"), Rgb.Hex("#1846A0"),
        [MethodImpl(Hot)] (p) => Shapes.Teardrop(p, new Vector2(0, 0.19f), new Vector2(0, -0.64f), 0.62f, 0.1f),
        new Vector2(-0.1f, -0.12f), 0.55f, new Vector2(-0.3f, 0.0f));

    public static readonly CandyStyle Green = new("green", Rgb.Hex("#52D155"), Rgb.Hex("#1B6E2A"),
        [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p, new Vector2(0.74f), 0.26f),
        new Vector2(-0.1f, -0.14f), 0.62f, new Vector2(-0.46f, -0.42f));

    public static readonly CandyStyle Orange = new("orange", Rgb.Hex("#FF9A2E"), Rgb.Hex("#A9460B"),
        [MethodImpl(Hot)] (p) => Shapes.Rhombus(p, new Vector2(0.74f, 0.84f)) - 0.09f,
        new Vector2(-0.08f, -0.16f), 0.5f, new Vector2(-0.26f, -0.3f));

    public static readonly CandyStyle Purple = new("purple", Rgb.Hex("#B05CFF"), Rgb.Hex("#55209E"),
        Flower, new Vector2(-0.08f, -0.12f), 0.55f, new Vector2(-0.36f, -0.5f));

    public static readonly CandyStyle Red = new("red", Rgb.Hex("#FF4560"), Rgb.Hex("#9C1230"),
        [MethodImpl(Hot)] (p) => Shapes.Heart(p - new Vector2(0, 0.02f), 1.48f) - 0.04f,
        new Vector2(-0.1f, -0.14f), 0.55f, new Vector2(-0.48f, -0.34f));

    public static readonly CandyStyle Yellow = new("yellow", Rgb.Hex("#FFD93B"), Rgb.Hex("#B06A08"),
        Crescent, new Vector2(-0.2f, -0.08f), 0.5f, new Vector2(-0.5f, -0.1f));

    public static readonly IReadOnlyList<CandyStyle> All = [Blue, Green, Orange, Purple, Red, Yellow];

    /// <summary>A fat crescent opening to the upper right, its horns rounded.</summary>
    [MethodImpl(Hot)]
    private static float Crescent(Vector2 p)
    {
        var q = p - new Vector2(-0.04f, 0.02f);
        float disc = q.Length() - 0.8f;
        float bite = (q - new Vector2(0.42f, -0.36f)).Length() - 0.56f;
        return MathF.Max(disc, -bite + 0.06f) - 0.05f;
    }

    [MethodImpl(Hot)]
    private static float Flower(Vector2 p)
    {
        float d = Shapes.Circle(p, 0.42f);
        for (int i = 0; i < 5; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.Tau / 5;
            var c = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.47f;
            d = Shapes.SmoothUnion(d, Shapes.Circle(p - c, 0.37f), 0.06f);
        }
        return d;
    }

    public GlossMaterial Material => new(Base, Outline);
}
