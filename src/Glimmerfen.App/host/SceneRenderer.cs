using System.Numerics;
using Glimmerfen.Engine;
using Raylib_cs;
using Camera = Glimmerfen.Engine.Camera;
using Transform = Glimmerfen.Engine.Transform;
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
    private readonly Func<string, Texture2D> textures;
    private readonly Func<string, bool> opaque;
    private readonly Font font;
    private readonly Utf8Texts utf8 = new();
    private readonly UiRenderer ui;
    private readonly WorldDrawList list = new();
    private readonly List<OpaqueCover.Box> opaqueBoxes = new();
    private readonly OpaqueCover cover = new();
    private Rectangle viewport;

    public int DrawnSprites { get; private set; }
    public int DrawnTexts { get; private set; }
    /// <summary>Whether the last frame left out the camera's backdrop, as opaque pictures covered all of it.</summary>
    public bool BackdropHidden { get; private set; }
    public UiRenderer Ui => ui;

    /// <param name="opaque">Whether a sprite's texture is known to be opaque in every pixel now (false when unsure).</param>
    public SceneRenderer(Func<string, Texture2D> textures, Font font, Func<string, bool> opaque)
    {
        this.textures = textures;
        this.opaque = opaque;
        this.font = font;
        ui = new UiRenderer(textures, font);
    }

    public void Draw(Scene scene, Rectangle viewport) => Draw(scene, viewport, []);

    /// <summary>The scene without the canvas branches in <paramref name="leftOut"/> (see <see cref="UiRenderer.DrawBranch"/>).</summary>
    public void Draw(Scene scene, Rectangle viewport, IReadOnlyList<Transform> leftOut)
    {
        this.viewport = viewport;
        var camera = scene.MainCamera;
        if (camera != null)
        {
            camera.pixelSize = new Vector2(viewport.Width, viewport.Height);
            list.Build(scene, camera, new Vector2(viewport.X, viewport.Y));
        }
        BackdropHidden = camera?.backdrop != null && Covered(scene, viewport, leftOut);
        if (!BackdropHidden) DrawBackdrop(camera, viewport);
        Scissor((int)viewport.X, (int)viewport.Y, (int)viewport.Width, (int)viewport.Height);
        DrawnSprites = DrawnTexts = 0;
        if (camera != null) DrawWorld(camera, viewport);
        list.Clear();
        ui.Draw(scene, viewport, leftOut.Count == 0 ? null : leftOut);
        Raylib.EndScissorMode();
        DrawRecorder.EndScissor();
    }

    internal static void Scissor(int x, int y, int width, int height)
    {
        Raylib.BeginScissorMode(x, y, width, height);
        DrawRecorder.Scissor(x, y, width, height);
    }

    /// <summary>
    /// Whether the world's and the canvases' opaque pictures leave no pixel of the window (where the backdrop goes) to
    /// show through: the level map's pictures fill a portrait window, and so does the game's background sprite, and a
    /// backdrop under them is a screen of fill nobody sees.
    /// </summary>
    private bool Covered(Scene scene, Rectangle viewport, IReadOnlyList<Transform> leftOut)
    {
        opaqueBoxes.Clear();
        list.CollectOpaque(opaque, OpaqueCover.Box.ScissorOf(viewport), opaqueBoxes);
        ui.CollectOpaque(scene, viewport, leftOut.Count == 0 ? null : leftOut, opaque, opaqueBoxes);
        bool covered = cover.Covers(new OpaqueCover.Box(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), opaqueBoxes);
        opaqueBoxes.Clear();
        return covered;
    }

    /// <summary>
    /// The camera's backdrop covers the window with its aspect kept: past the picture's edges it goes on, and inside
    /// the picture it stands where the world leaves the camera's plain background (a map narrower than a wide picture).
    /// </summary>
    private void DrawBackdrop(Camera camera, Rectangle viewport)
    {
        if (camera?.backdrop == null) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var texture = textures(camera.backdrop);
        float scale = MathF.Max(w / (float)texture.Width, h / (float)texture.Height);
        float dw = texture.Width * scale, dh = texture.Height * scale;
        byte shade = (byte)Math.Clamp(camera.backdropBrightness * 255f, 0f, 255f);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var dest = new Rectangle((w - dw) / 2f, (h - dh) / 2f, dw, dh);
        var tint = new RColor(shade, shade, shade, (byte)255);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
        DrawRecorder.Texture(texture, source, dest, Vector2.Zero, 0f, tint);
    }

    /// <summary>Draws the list built for this frame.</summary>
    private void DrawWorld(Camera camera, Rectangle viewport)
    {
        var origin = new Vector2(viewport.X, viewport.Y);
        if (camera.backdrop == null)
        {
            var background = ToRaylib(camera.backgroundColor);
            // The viewport's scissor is on, so a clear paints just the viewport: a software renderer clears far
            // faster than it fills a quad of the same size. A see-through colour still blends as a quad.
            if (background.A == 255) Raylib.ClearBackground(background);
            else Raylib.DrawRectangleRec(viewport, background);
        }
        for (int i = 0; i < list.Count; i++)
        {
            ref var item = ref list[i];
            switch (item.kind)
            {
                case WorldDrawList.Kind.Sprite: DrawSprite((SpriteRenderer)item.component, item.quad); break;
                case WorldDrawList.Kind.Particles: DrawParticles((ParticleSystem)item.component, camera, origin); break;
                case WorldDrawList.Kind.Text: DrawText((TextLabel)item.component, camera, origin); break;
            }
        }
    }

    private void DrawSprite(SpriteRenderer s, in SpriteQuad quad)
    {
        var texture = textures(s.sprite);
        var source = new Rectangle(quad.Uv.X * texture.Width, quad.Uv.Y * texture.Height,
            quad.Uv.Width * texture.Width, quad.Uv.Height * texture.Height);
        var tint = ToRaylib(s.color);
        // A turned sprite cannot be cut to a box, so the box becomes a scissor for it alone.
        if (quad.Scissor is { } box) BeginScissor(box);
        Raylib.DrawTexturePro(texture, source, quad.Dest, quad.Pivot, quad.Rotation, tint);
        if (quad.Scissor != null) BeginScissor(viewport);
        DrawRecorder.Texture(texture, source, quad.Dest, quad.Pivot, quad.Rotation, tint);
        DrawnSprites++;
    }

    private void BeginScissor(Rectangle box)
    {
        float x0 = MathF.Max(box.X, viewport.X), y0 = MathF.Max(box.Y, viewport.Y);
        float x1 = MathF.Min(box.X + box.Width, viewport.X + viewport.Width), y1 = MathF.Min(box.Y + box.Height, viewport.Y + viewport.Height);
        Scissor((int)x0, (int)y0, Math.Max(0, (int)(x1 - x0)), Math.Max(0, (int)(y1 - y0)));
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
            DrawOutlineRing(label.text, pos, o, px, spacing, outline);
            if (OutlineRing.NeedsInnerRing(o)) DrawOutlineRing(label.text, pos, o * 0.5f, px, spacing, outline);
        }
        utf8.Draw(font, label.text, pos, px, spacing, ToRaylib(label.color));
        DrawRecorder.Text(label.text, pos, px, spacing, ToRaylib(label.color));
        DrawnTexts++;
    }

    private void DrawOutlineRing(string text, Vector2 pos, float width, float px, float spacing, RColor outline)
    {
        foreach (var d in OutlineRing.Directions(width))
        {
            utf8.Draw(font, text, pos + d * width, px, spacing, outline);
            DrawRecorder.Text(text, pos + d * width, px, spacing, outline);
        }
    }

    public static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.a * 255f + 0.5f, 0, 255));
}
