using System.Numerics;
using System.Runtime.CompilerServices;
using static Glimmerfen.App.Art.ArtMath;

namespace Glimmerfen.App.Art;

/// <summary>
/// Popup and HUD pieces. Stretchable ones (panel, buttons, bars) keep their curves inside the slice
/// insets given here and are plain or vary only across their height in the middle, so a nine-slice
/// (or three-slice) draw stretches them cleanly.
/// </summary>
internal static class PopupPainter
{
    /// <summary>Pixels from each edge of ui_popup_panel that a nine-slice draw keeps unscaled.</summary>
    public const int PanelSliceInset = 96;
    /// <summary>Pixels from the left and right of the ui_button_* sprites that a three-slice draw keeps unscaled.</summary>
    public const int ButtonSliceInset = 64;

    public static void Panel(Canvas c)
    {
        float px = c.Px;
        var half = c.Extent - new Vector2(10f * px);
        float radius = 64f * px, frame = 22f * px;
        Sdf outer = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p, half, radius);
        var cream = Rgb.Hex("#FFF6FA");
        var blush = Rgb.Hex("#FFE4F1");
        Vector3 frameLight = Rgb.Hex("#FFA8D6"), frameDeep = Rgb.Hex("#C46BD8"), line = Rgb.Hex("#6E2F8A");
        var shadowOffset = new Vector2(0, 6f * px);
        c.Paint([MethodImpl(Hot)] (p) => Gloss.ShadowColor.With(0.35f * (1f - SmoothStep(-6f * px, 6f * px, outer(p - shadowOffset)))));
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            float d = outer(p);
            float cover = c.Cover(d);
            if (cover <= 0f) return Rgb.Clear;
            // The frame: a rounded candy band, lit on its upper half.
            float t = -d / frame;
            float bevel = MathF.Sin(Saturate(t) * MathF.PI);
            var band = Lerp(frameDeep, frameLight, bevel * 0.85f);
            band = Lerp(band, Vector3.One, MathF.Pow(bevel, 6f) * 0.45f);
            // Inside: cream, a touch of blush at the bottom, and a white line just inside the frame.
            float inner = d + frame;
            // The blush stays inside the bottom slice so the stretched middle is one flat colour.
            var fill = Lerp(cream, blush, SmoothStep(c.Extent.Y - PanelSliceInset * px, c.Extent.Y - frame, p.Y));
            float highlight = c.Cover(MathF.Abs(inner + 6f * px) - 2f * px) * 0.9f;
            fill = Lerp(fill, Vector3.One, highlight);
            float shade = 1f - SmoothStep(0f, 14f * px, -inner);
            fill = Lerp(fill, fill.Darken(0.1f), shade * (1f - highlight));
            var color = Lerp(band, fill, c.Cover(inner));
            color = Lerp(color, line, MathF.Max(c.Cover(MathF.Abs(d + 1.5f * px) - 1.6f * px), c.Cover(MathF.Abs(inner) - 1.2f * px) * 0.6f));
            return color.With(cover);
        });
    }

    /// <summary>A ribbon banner for popup titles: a gently arched band with folded tails at both ends.</summary>
    public static void TitleRibbon(Canvas c)
    {
        float w = c.Extent.X;
        [MethodImpl(Hot)] float Arch(float x) => -0.18f * (1f - (x / w) * (x / w));
        Sdf band = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(new Vector2(p.X, p.Y - Arch(p.X)), new Vector2(w * 0.78f, 0.5f), 0.08f);
        Sdf tails = [MethodImpl(Hot)] (p) =>
        {
            var q = new Vector2(MathF.Abs(p.X), p.Y - Arch(p.X));
            Span<Vector2> tail = [new(w * 0.6f, -0.3f), new(w * 0.97f, -0.3f), new(w * 0.86f, 0.12f), new(w * 0.97f, 0.56f), new(w * 0.6f, 0.56f)];
            return Shapes.Polygon(q, tail) - 0.04f;
        };
        Sdf folds = [MethodImpl(Hot)] (p) =>
        {
            var q = new Vector2(MathF.Abs(p.X), p.Y - Arch(p.X));
            Span<Vector2> fold = [new(w * 0.66f, 0.5f), new(w * 0.78f, 0.5f), new(w * 0.78f, 0.7f)];
            return Shapes.Polygon(q, fold);
        };
        var pink = new GlossMaterial(Rgb.Hex("#FF5E9A"), Rgb.Hex("#8A1450")) { Bevel = 0.2f, Dome = 0f, Specular = 0.6f, OutlineWidth = 0.06f };
        var deep = pink with { Base = Rgb.Hex("#D63C7C") };
        var gold = Rgb.Hex("#FFD54A");
        c.Paint(Gloss.Shadow(band, new Vector2(0, 0.08f), 0.07f, 0.35f));
        c.Paint(Gloss.Body(c, tails, deep));
        c.Paint([MethodImpl(Hot)] (p) => Rgb.Hex("#7A1046").With(c.Cover(folds(p))));
        c.Paint(Gloss.Body(c, band, pink, [MethodImpl(Hot)] (p) =>
        {
            float y = p.Y - Arch(p.X);
            var body = Lerp(Rgb.Hex("#FF84B4"), Rgb.Hex("#F0437F"), SmoothStep(-0.5f, 0.5f, y));
            // Gold stitching along both long edges.
            float stitch = c.Cover(MathF.Abs(MathF.Abs(y) - 0.36f) - 0.025f) * SmoothStep(0.2f, 0.5f, MathF.Sin(p.X * 30f));
            return Lerp(body, gold, stitch);
        }));
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            float y = p.Y - Arch(p.X);
            float d = band(p);
            float a = c.Cover(MathF.Abs(y + 0.22f) - 0.1f) * c.Cover(d + 0.1f) * 0.3f;
            return Vector3.One.With(a);
        });
    }

    public static void ButtonGreen(Canvas c) => Button(c, Rgb.Hex("#7BE05A"), Rgb.Hex("#2FA83A"), Rgb.Hex("#16602A"));
    public static void ButtonOrange(Canvas c) => Button(c, Rgb.Hex("#FFC23D"), Rgb.Hex("#FF7A1F"), Rgb.Hex("#9A3A05"));
    public static void ButtonBlue(Canvas c) => Button(c, Rgb.Hex("#6FD0FF"), Rgb.Hex("#2E7BF0"), Rgb.Hex("#163E96"));

    /// <summary>A wide glossy button: a pill on a darker lip, a glassy upper half and a sparkle.</summary>
    private static void Button(Canvas c, Vector3 top, Vector3 bottom, Vector3 outline)
    {
        var half = new Vector2(c.Extent.X - 0.12f, 0.74f);
        Sdf pill = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p - new Vector2(0, -0.06f), half, 0.6f);
        Sdf lip = [MethodImpl(Hot)] (p) => Shapes.RoundedBox(p - new Vector2(0, 0.08f), half, 0.6f);
        c.Paint(Gloss.Shadow(lip, new Vector2(0, 0.07f), 0.07f, 0.4f));
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            float d = lip(p);
            float a = c.Cover(d - 0.05f);
            return a <= 0f ? Rgb.Clear : Lerp(outline, bottom.Darken(0.3f), c.Cover(d)).With(a);
        });
        var m = new GlossMaterial(bottom, outline) { Bevel = 0.22f, Dome = 0f, Specular = 0.6f, Shininess = 24f, OutlineWidth = 0.05f };
        c.Paint(Gloss.Body(c, pill, m, [MethodImpl(Hot)] (p) => Lerp(top, bottom, SmoothStep(-0.7f, 0.6f, p.Y))));
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            float d = Shapes.RoundedBox(p - new Vector2(0, -0.38f), new Vector2(half.X - 0.2f, 0.26f), 0.26f);
            float a = c.Cover(d) * Lerp(0.5f, 0.1f, SmoothStep(-0.64f, -0.12f, p.Y));
            return Vector3.One.With(a);
        });
        c.Paint(Gloss.Sparkle(c, new Vector2(-half.X + 0.32f, -0.5f), 0.05f, 0.9f));
    }

    /// <summary>The bar behind the coin and life counters: a translucent lilac pill with a light rim.</summary>
    public static void CounterBar(Canvas c)
    {
        var half = new Vector2(c.Extent.X - 0.06f, 0.86f);
        var fill = Rgb.Hex("#3A2468");
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            float d = Shapes.RoundedBox(p, half, 0.86f);
            float cover = c.Cover(d);
            if (cover <= 0f) return Rgb.Clear;
            float rim = c.Cover(MathF.Abs(d + 0.07f) - 0.04f);
            float gloss = c.Cover(Shapes.RoundedBox(p - new Vector2(0, -0.4f), new Vector2(half.X - 0.4f, 0.18f), 0.18f)) * 0.18f;
            var color = Lerp(Lerp(fill, Rgb.Hex("#5A3C96"), SmoothStep(0.8f, -0.8f, p.Y)), Vector3.One, MathF.Max(rim * 0.85f, gloss));
            return color.With(cover * Lerp(0.55f, 0.85f, MathF.Max(rim, gloss)));
        });
    }

    /// <summary>The tip bubble: a dark translucent pill.</summary>
    public static void Bubble(Canvas c)
    {
        var half = new Vector2(c.Extent.X - 0.08f, 0.86f);
        var fill = Rgb.Hex("#22163C");
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            float d = Shapes.RoundedBox(p, half, 0.86f);
            float cover = c.Cover(d);
            if (cover <= 0f) return Rgb.Clear;
            float rim = c.Cover(MathF.Abs(d + 0.035f) - 0.02f) * 0.35f;
            return Lerp(fill, Vector3.One, rim).With(cover * (0.76f + rim * 0.3f));
        });
    }

    public static void GaugeBack(Canvas c)
    {
        var half = new Vector2(c.Extent.X - 0.1f, 0.88f);
        Vector3 deep = Rgb.Hex("#3A1E5C"), shallow = Rgb.Hex("#6A4A9A"), rimColor = Rgb.Hex("#FFFFFF");
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            float d = Shapes.RoundedBox(p, half, 0.88f);
            float cover = c.Cover(d);
            if (cover <= 0f) return Rgb.Clear;
            float rim = c.Cover(MathF.Abs(d + 0.08f) - 0.07f);
            var inside = Lerp(deep, shallow, SmoothStep(-0.9f, 0.9f, p.Y));
            return Lerp(inside, rimColor, rim * 0.9f).With(cover * Lerp(0.8f, 1f, rim));
        });
    }

    /// <summary>The gauge's fill: mint to green with candy stripes and a gloss line (cropped from the right).</summary>
    public static void GaugeFill(Canvas c)
    {
        var half = new Vector2(c.Extent.X - 0.1f, 0.86f);
        Vector3 mint = Rgb.Hex("#5FE3C0"), green = Rgb.Hex("#62D94A");
        c.Paint([MethodImpl(Hot)] (p) =>
        {
            float d = Shapes.RoundedBox(p, half, 0.86f);
            float cover = c.Cover(d);
            if (cover <= 0f) return Rgb.Clear;
            float t = (p.X / half.X + 1f) / 2f;
            var color = Lerp(mint, green, t);
            float stripe = SmoothStep(0.3f, 0.5f, MathF.Sin((p.X - p.Y * 0.6f) * 4.5f));
            color = Lerp(color, color.Lighten(0.3f), stripe * 0.5f);
            color = Lerp(color, color.Darken(0.25f), SmoothStep(0f, 0.9f, p.Y));
            color = Lerp(color, Vector3.One, c.Cover(MathF.Abs(p.Y + 0.4f) - 0.16f) * 0.5f);
            color = Lerp(color.Darken(0.4f), color, c.Cover(d + 0.1f));
            return color.With(cover);
        });
    }
}
