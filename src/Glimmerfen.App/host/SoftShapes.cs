#nullable enable
using System.Numerics;
using Raylib_cs;

namespace Glimmerfen.App.Host;

/// <summary>
/// Circles, rounded rectangles and ring arcs with soft edges (the window draws without multisampling, so raylib's own
/// shapes would have stepped ones): circles and rectangles from one <see cref="SoftDisc"/> texture made when this is
/// created, arcs as strips whose vertex opacity fades at their edges (<see cref="SoftArc"/>).
/// Needs an open window; dispose it before the window closes.
/// </summary>
public sealed class SoftShapes : IDisposable
{
    private readonly Texture2D disc;

    public SoftShapes()
    {
        var chain = SoftDisc.Chain(out int levels);
        disc = GpuTextures.Load(chain, SoftDisc.Size, SoftDisc.Size, levels, PixelFormat.UncompressedR8G8B8A8);
    }

    public void Circle(Vector2 centre, float radius, Raylib_cs.Color color)
    {
        float reach = radius * SoftDisc.Reach;
        Raylib.DrawTexturePro(disc, new Rectangle(0, 0, SoftDisc.Size, SoftDisc.Size),
            new Rectangle(centre.X - reach, centre.Y - reach, reach * 2, reach * 2), Vector2.Zero, 0f, color);
    }

    public void RoundedRect(Rectangle r, float radius, Raylib_cs.Color color)
    {
        foreach (var (dest, source) in SoftDisc.RoundedRect(r, radius))
            if (dest.Width > 0 && dest.Height > 0) Raylib.DrawTexturePro(disc, source, dest, Vector2.Zero, 0f, color);
    }

    /// <summary>
    /// A ring between <paramref name="inner"/> and <paramref name="outer"/> from <paramref name="start"/> degrees
    /// clockwise over <paramref name="sweep"/> degrees (0 points right); its edges and its ends fade over a pixel.
    /// </summary>
    public void Arc(Vector2 centre, float inner, float outer, float start, float sweep, Raylib_cs.Color color)
    {
        float middle = (inner + outer) / 2f;
        if (middle <= 0f || outer <= inner) return;
        var along = SoftArc.Along(start, sweep, 180f / MathF.PI / middle);
        if (along.Count < 2) return;
        var across = SoftArc.Across(inner, outer);
        // Untextured: the white texel raylib's own shapes are drawn with.
        var white = Raylib.GetShapesTextureRectangle();
        var shapesTexture = Raylib.GetShapesTexture();
        float u = (white.X + white.Width / 2) / shapesTexture.Width, v = (white.Y + white.Height / 2) / shapesTexture.Height;
        Rlgl.CheckRenderBatchLimit(4 * (along.Count - 1) * (across.Length - 1));
        Rlgl.SetTexture(shapesTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 1; i < along.Count; i++)
        {
            var (a0, fade0) = along[i - 1];
            var (a1, fade1) = along[i];
            Vector2 d0 = Direction(a0), d1 = Direction(a1);
            for (int j = 1; j < across.Length; j++)
            {
                var (near, alphaNear) = across[j - 1];
                var (far, alphaFar) = across[j];
                // Counter-clockwise on screen, as raylib's quads face the viewer.
                Vertex(centre + d0 * near, u, v, color, fade0 * alphaNear);
                Vertex(centre + d1 * near, u, v, color, fade1 * alphaNear);
                Vertex(centre + d1 * far, u, v, color, fade1 * alphaFar);
                Vertex(centre + d0 * far, u, v, color, fade0 * alphaFar);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 Direction(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    private static void Vertex(Vector2 at, float u, float v, Raylib_cs.Color color, float alpha)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, (byte)MathF.Round(color.A * alpha));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    public void Dispose() => Raylib.UnloadTexture(disc);
}
