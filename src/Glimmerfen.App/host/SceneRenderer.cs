using System.Numerics;
using Glimmerfen.Engine;
using Raylib_cs;
using Camera = Glimmerfen.Engine.Camera;
using EColor = Glimmerfen.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Glimmerfen.App.Host;

/// <summary>
/// Draws a scene through raylib: sprites, particles and texts of active objects, in draw order
/// (creation order breaks ties), into the viewport that the camera covers; then its canvases over them
/// (<see cref="UiRenderer"/>). Reads the scene only, apart from telling the camera and the canvases the viewport size.
/// </summary>
public sealed class SceneRenderer
{
    private enum Kind : byte { Sprite, Particles, Text }

    private struct DrawItem
    {
        public int order;
        public int sequence;
        public Kind kind;
        public Component component;
    }

    private readonly Func<string, Texture2D> textures;
    private readonly Font font;
    private readonly Utf8Texts utf8 = new();
    private readonly UiRenderer ui;
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<ParticleSystem> particles = new();
    private readonly List<TextLabel> texts = new();
    private DrawItem[] items = new DrawItem[256];
    private int itemCount;
    // A cached delegate sorted through a span: sorting with an IComparer wraps it in a new delegate every call.
    private static readonly Comparison<DrawItem> ByOrder = (a, b) =>
        a.order != b.order ? a.order.CompareTo(b.order) : a.sequence.CompareTo(b.sequence);

    public int DrawnSprites { get; private set; }
    public int DrawnTexts { get; private set; }
    public UiRenderer Ui => ui;

    public SceneRenderer(Func<string, Texture2D> textures, Font font)
    {
        this.textures = textures;
        this.font = font;
        ui = new UiRenderer(textures, font);
    }

    public void Draw(Scene scene, Rectangle viewport)
    {
        Raylib.BeginScissorMode((int)viewport.X, (int)viewport.Y, (int)viewport.Width, (int)viewport.Height);
        DrawnSprites = DrawnTexts = 0;
        if (scene.MainCamera != null) DrawWorld(scene, scene.MainCamera, viewport);
        ui.Draw(scene, viewport);
        Raylib.EndScissorMode();
    }

    private void DrawWorld(Scene scene, Camera camera, Rectangle viewport)
    {
        camera.pixelSize = new Vector2(viewport.Width, viewport.Height);
        Collect(scene);
        items.AsSpan(0, itemCount).Sort(ByOrder);
        Raylib.DrawRectangleRec(viewport, ToRaylib(camera.backgroundColor));
        var origin = new Vector2(viewport.X, viewport.Y);
        for (int i = 0; i < itemCount; i++)
        {
            ref var item = ref items[i];
            switch (item.kind)
            {
                case Kind.Sprite: DrawSprite((SpriteRenderer)item.component, camera, origin); break;
                case Kind.Particles: DrawParticles((ParticleSystem)item.component, camera, origin); break;
                case Kind.Text: DrawText((TextLabel)item.component, camera, origin); break;
            }
            items[i].component = null;
        }
    }

    private void Collect(Scene scene)
    {
        sprites.Clear();
        particles.Clear();
        texts.Clear();
        scene.FindComponents(sprites);
        scene.FindComponents(particles);
        scene.FindComponents(texts);
        itemCount = 0;
        int seq = 0;
        foreach (var s in sprites)
            if (s.isActiveAndEnabled && s.sprite != null && s.opacity > 0) Add(s.sortingOrder, seq++, Kind.Sprite, s);
        foreach (var p in particles)
            if (p.isActiveAndEnabled && p.AliveCount > 0) Add(p.sortingOrder, seq++, Kind.Particles, p);
        foreach (var t in texts)
            if (t.isActiveAndEnabled && !string.IsNullOrEmpty(t.text) && t.color.a > 0) Add(t.sortingOrder, seq++, Kind.Text, t);
    }

    private void Add(int order, int sequence, Kind kind, Component component)
    {
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        items[itemCount++] = new DrawItem { order = order, sequence = sequence, kind = kind, component = component };
    }

    private void DrawSprite(SpriteRenderer s, Camera camera, Vector2 origin)
    {
        var texture = textures(s.sprite);
        var t = s.transform;
        var scale = t.LossyScale;
        float ppu = camera.PixelsPerUnit;
        var size = new Vector2(s.size.X * scale.X, s.size.Y * scale.Y) * ppu;
        var center = camera.WorldToScreenPoint(t.Position) + origin;
        float fill = Math.Clamp(s.fillAmount, 0f, 1f);
        if (fill <= 0) return;
        var source = new Rectangle(0, 0, texture.Width * fill, texture.Height);
        var dest = new Rectangle(center.X, center.Y, MathF.Abs(size.X) * fill, MathF.Abs(size.Y));
        var pivot = new Vector2(MathF.Abs(size.X) / 2f, MathF.Abs(size.Y) / 2f);
        Raylib.DrawTexturePro(texture, source, dest, pivot, -t.Rotation, ToRaylib(s.color));
        DrawRecorder.Texture(texture, source, dest, pivot, -t.Rotation, ToRaylib(s.color));
        DrawnSprites++;
    }

    private void DrawParticles(ParticleSystem p, Camera camera, Vector2 origin)
    {
        var texture = textures(p.sprite);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        float ppu = camera.PixelsPerUnit;
        var all = p.Particles;
        for (int i = 0; i < all.Length; i++)
        {
            ref readonly var particle = ref all[i];
            if (!particle.alive) continue;
            float size = ParticleSystem.SizeOf(particle) * ppu;
            var center = camera.WorldToScreenPoint(new Vector3(particle.position, 0)) + origin;
            Raylib.DrawTexturePro(texture, source, new Rectangle(center.X, center.Y, size, size),
                new Vector2(size / 2f, size / 2f), -particle.rotation, ToRaylib(p.ColorOf(particle)));
            DrawRecorder.Texture(texture, source, new Rectangle(center.X, center.Y, size, size),
                new Vector2(size / 2f, size / 2f), -particle.rotation, ToRaylib(p.ColorOf(particle)));
            DrawnSprites++;
        }
    }

    private void DrawText(TextLabel label, Camera camera, Vector2 origin)
    {
        float px = label.fontSize * camera.PixelsPerUnit * label.transform.LossyScale.Y;
        if (px < 1) return;
        float spacing = px * 0.02f;
        var measured = utf8.Measure(font, label.text, px, spacing);
        var anchor = camera.WorldToScreenPoint(label.transform.Position) + origin;
        float x = label.alignment switch
        {
            TextAlignment.Left => anchor.X,
            TextAlignment.Right => anchor.X - measured.X,
            _ => anchor.X - measured.X / 2f,
        };
        var pos = new Vector2(x, anchor.Y - measured.Y / 2f);
        if (label.outlineColor.a > 0)
        {
            var outline = ToRaylib(label.outlineColor with { a = label.outlineColor.a * label.color.a });
            float o = MathF.Max(1f, px * 0.06f);
            for (int i = 0; i < 8; i++)
            {
                float angle = i * MathF.PI / 4f;
                utf8.Draw(font, label.text, pos + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * o, px, spacing, outline);
                DrawRecorder.Text(label.text, pos + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * o, px, spacing, outline);
            }
        }
        utf8.Draw(font, label.text, pos, px, spacing, ToRaylib(label.color));
        DrawRecorder.Text(label.text, pos, px, spacing, ToRaylib(label.color));
        DrawnTexts++;
    }

    public static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.a * 255f + 0.5f, 0, 255));
}
