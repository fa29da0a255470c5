#nullable enable
namespace Glimmerfen.App.Host;

/// <summary>
/// How a soft ring arc is cut into pieces. Along the arc: the angles of short straight pieces and the opacity there;
/// an open arc fades in and out over <c>fade</c> degrees centred on its ends, so its cut ends are soft too, while a
/// full turn is closed. Across it: the radii where opacity rises from 0 at a pixel's half outside each edge to full
/// a half pixel inside, so the edges are a pixel soft at any size (a texture would have to be sampled from a mip
/// level a few texels wide to be that thin).
/// </summary>
public static class SoftArc
{
    /// <summary>The longest piece: its chord strays from the circle by a small fraction of a pixel at the ad's sizes.</summary>
    public const float MaxStep = 4f;

    public static List<(float Angle, float Alpha)> Along(float start, float sweep, float fade)
    {
        var stops = new List<(float, float)>();
        if (sweep <= 0f) return stops;
        if (sweep >= 360f)
        {
            Span(stops, start, start + 360f);
            return stops;
        }
        float half = fade / 2f;
        stops.Add((start - half, 0f));
        // Shorter than its fades: one faint bump, as strong as the share of a full fade it covers.
        if (sweep <= fade) stops.Add((start + sweep / 2f, sweep / fade));
        else Span(stops, start + half, start + sweep - half);
        stops.Add((start + sweep + half, 0f));
        return stops;
    }

    private static void Span(List<(float, float)> stops, float from, float to)
    {
        int pieces = Math.Max(1, (int)MathF.Ceiling((to - from) / MaxStep));
        for (int i = 0; i <= pieces; i++) stops.Add((from + (to - from) * i / pieces, 1f));
    }

    /// <summary>
    /// Four radii from the inside out and the opacity at each. A ring thinner than a pixel keeps its soft sides and
    /// is as faint as the share of a pixel it covers.
    /// </summary>
    public static (float Radius, float Alpha)[] Across(float inner, float outer)
    {
        float middle = (inner + outer) / 2f, width = MathF.Max(0f, outer - inner);
        float solid = MathF.Min(1f, width);
        return [(inner - 0.5f, 0f), (MathF.Min(middle, inner + 0.5f), solid), (MathF.Max(middle, outer - 0.5f), solid), (outer + 0.5f, 0f)];
    }
}
