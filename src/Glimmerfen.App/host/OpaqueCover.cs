using Raylib_cs;

namespace Glimmerfen.App.Host;

/// <summary>
/// Whether screen boxes, each drawn fully opaque, leave no pixel of a target box unwritten: what is drawn under them
/// then never shows. The boxes are taken as the GL rasterises unturned quads: half-open, so two boxes that share an
/// edge (the same float) leave no gap between them, and the GL's transform to the window keeps the order of edges,
/// so a box that reaches past another's edge in floats still does on the screen.
/// </summary>
public sealed class OpaqueCover
{
    /// <summary>A box by its edges, as raylib places the corners of an unturned quad.</summary>
    public readonly record struct Box(float Left, float Top, float Right, float Bottom)
    {
        public static Box Of(Rectangle r) => new(r.X, r.Y, r.X + r.Width, r.Y + r.Height);

        /// <summary>The scissor box <see cref="SceneRenderer"/> sets for a viewport: its corner and size cut to whole pixels.</summary>
        public static Box ScissorOf(Rectangle viewport) =>
            new((int)viewport.X, (int)viewport.Y, (int)viewport.X + (int)viewport.Width, (int)viewport.Y + (int)viewport.Height);

        public Box Cut(Box clip) => new(MathF.Max(Left, clip.Left), MathF.Max(Top, clip.Top), MathF.Min(Right, clip.Right), MathF.Min(Bottom, clip.Bottom));
    }

    // Kept between frames: the check runs every frame.
    private readonly List<float> edges = new();
    private readonly List<(float From, float To)> spans = new();

    public bool Covers(Box target, IReadOnlyList<Box> boxes)
    {
        if (target.Right <= target.Left || target.Bottom <= target.Top) return true;
        if (boxes.Count == 0) return false;
        // Bands between the boxes' top and bottom edges: each band must be covered across by the boxes spanning all of it.
        edges.Clear();
        edges.Add(target.Top);
        edges.Add(target.Bottom);
        // Index loops: a foreach over the interface would box an enumerator every frame.
        for (int k = 0; k < boxes.Count; k++)
        {
            var b = boxes[k];
            if (b.Top > target.Top && b.Top < target.Bottom) edges.Add(b.Top);
            if (b.Bottom > target.Top && b.Bottom < target.Bottom) edges.Add(b.Bottom);
        }
        edges.Sort();
        for (int i = 0; i + 1 < edges.Count; i++)
        {
            float y0 = edges[i], y1 = edges[i + 1];
            if (y1 <= y0) continue;
            spans.Clear();
            for (int k = 0; k < boxes.Count; k++)
            {
                var b = boxes[k];
                if (b.Right > b.Left && b.Top <= y0 && b.Bottom >= y1) spans.Add((b.Left, b.Right));
            }
            if (!CoversAcross(target.Left, target.Right)) return false;
        }
        return true;
    }

    private bool CoversAcross(float left, float right)
    {
        spans.Sort(static (a, b) => a.From.CompareTo(b.From));
        float reach = left;
        foreach (var (from, to) in spans)
        {
            if (from > reach) return false;
            if (to > reach) reach = to;
            if (reach >= right) return true;
        }
        return false;
    }
}
