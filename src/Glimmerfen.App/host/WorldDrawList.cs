using System.Numerics;
using Glimmerfen.Engine;
using Raylib_cs;
using Camera = Glimmerfen.Engine.Camera;

namespace Glimmerfen.App.Host;

/// <summary>
/// What the world renderer draws in one frame, in order: the visible sprites (with their screen quads, clip
/// applied), particle systems and texts of active objects, sorted by draw order (creation order breaks ties).
/// Needs no window, so tests read the very list the window draws.
/// </summary>
public sealed class WorldDrawList
{
    public enum Kind : byte { Sprite, Particles, Text }

    public struct Entry
    {
        public int order;
        public int sequence;
        public Kind kind;
        public Component component;
        /// <summary>The sprite's screen quad (sprites only).</summary>
        public SpriteQuad quad;
    }

    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<ParticleSystem> particles = new();
    private readonly List<TextLabel> texts = new();
    private Entry[] items = new Entry[256];
    // A cached delegate sorted through a span: sorting with an IComparer wraps it in a new delegate every call.
    private static readonly Comparison<Entry> ByOrder = (a, b) =>
        a.order != b.order ? a.order.CompareTo(b.order) : a.sequence.CompareTo(b.sequence);

    public int Count { get; private set; }
    public ref Entry this[int index] => ref items[index];

    /// <summary>Collects the frame of <paramref name="camera"/> drawn into a viewport whose top left is <paramref name="origin"/>.</summary>
    public void Build(Scene scene, Camera camera, Vector2 origin)
    {
        Clear();
        sprites.Clear();
        particles.Clear();
        texts.Clear();
        var drawables = scene.Drawables;
        for (int i = 0; i < drawables.Count; i++)
        {
            switch (drawables[i])
            {
                case SpriteRenderer s: sprites.Add(s); break;
                case ParticleSystem p: particles.Add(p); break;
                case TextLabel t: texts.Add(t); break;
            }
        }
        int seq = 0;
        foreach (var s in sprites)
        {
            if (!s.isActiveAndEnabled || s.sprite == null || s.opacity <= 0 || s.fillAmount <= 0) continue;
            var quad = SpriteQuad.Of(s, camera, origin);
            if (!quad.IsEmpty) Add(s.sortingOrder, seq++, Kind.Sprite, s, quad);
        }
        foreach (var p in particles)
            if (p.isActiveAndEnabled && p.AliveCount > 0) Add(p.sortingOrder, seq++, Kind.Particles, p, default);
        foreach (var t in texts)
            if (t.isActiveAndEnabled && !string.IsNullOrEmpty(t.text) && t.color.a > 0) Add(t.sortingOrder, seq++, Kind.Text, t, default);
        items.AsSpan(0, Count).Sort(ByOrder);
        sprites.Clear();
        particles.Clear();
        texts.Clear();
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the screen boxes, cut to <paramref name="scissor"/>, of the sprites drawn as one
    /// unturned quad with no alpha whose texture <paramref name="opaque"/> knows to be opaque: nothing under them shows.
    /// </summary>
    public void CollectOpaque(Func<string, bool> opaque, OpaqueCover.Box scissor, List<OpaqueCover.Box> into)
    {
        for (int i = 0; i < Count; i++)
        {
            ref var item = ref items[i];
            if (item.kind != Kind.Sprite || item.quad.Rotation != 0f || item.quad.Scissor != null) continue;
            var s = (SpriteRenderer)item.component;
            if (SceneRenderer.ToRaylib(s.color).A != 255 || !opaque(s.sprite)) continue;
            // As raylib places an unturned quad: its corner at the destination less the pivot.
            var q = item.quad;
            float x = q.Dest.X - q.Pivot.X, y = q.Dest.Y - q.Pivot.Y;
            into.Add(new OpaqueCover.Box(x, y, x + q.Dest.Width, y + q.Dest.Height).Cut(scissor));
        }
    }

    /// <summary>Lets go of the components drawn, so the list keeps no scene alive.</summary>
    public void Clear()
    {
        for (int i = 0; i < Count; i++) items[i].component = null!;
        Count = 0;
    }

    private void Add(int order, int sequence, Kind kind, Component component, SpriteQuad quad)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = new Entry { order = order, sequence = sequence, kind = kind, component = component, quad = quad };
    }
}
