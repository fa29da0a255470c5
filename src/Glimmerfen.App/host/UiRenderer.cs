using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Raylib_cs;
using UiImage = Glimmerfen.Engine.UI.Image;
using UiText = Glimmerfen.Engine.UI.Text;
using Transform = Glimmerfen.Engine.Transform;

namespace Glimmerfen.App.Host;

/// <summary>
/// Draws the canvases of a scene over the world, lowest sorting order first, each canvas's elements in
/// hierarchy order (a parent before its children, siblings in order). Images are simple, filled or
/// nine-sliced; texts are laid out with their rich-text runs, aligned and outlined. Canvas group alphas
/// multiply down the tree; a <see cref="RectMask2D"/> cuts its children to its rectangle. The sprite
/// "ui_white" is raylib's 1×1 white texture, for solid panels.
/// Reads the scene only, except that it tells every canvas the viewport size, as the camera is told.
/// </summary>
public sealed class UiRenderer
{
    private readonly Func<string, Texture2D> textures;
    private readonly FontGlyphs glyphs;
    private readonly List<Canvas> canvases = new();
    // A layout per text, kept as long as the text lives: a text that did not change keeps its line breaks.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<UiText, TextLayout> layouts = new();
    private Vector2 origin;
    private Rectangle viewport;
    private float pixelsPerUnit;
    // The scissor box in force: the viewport, cut down by the masks being drawn; and that box as the GL has it, in whole pixels.
    private Rectangle clip;
    private OpaqueCover.Box scissor;
    // Set while the images drawn fully opaque are collected instead of drawn.
    private List<OpaqueCover.Box> opaqueBoxes;
    private Func<string, bool> isOpaque;
    private IReadOnlyList<Transform> skipped;

    public int DrawnImages { get; private set; }
    public int DrawnTexts { get; private set; }

    public UiRenderer(Func<string, Texture2D> textures, Font font)
    {
        this.textures = textures;
        glyphs = new FontGlyphs(font);
    }

    public void Draw(Scene scene, Rectangle viewport) => Draw(scene, viewport, null);

    /// <summary>The canvases without the branches in <paramref name="leftOut"/> (drawn on their own by <see cref="DrawBranch"/>).</summary>
    public void Draw(Scene scene, Rectangle viewport, IReadOnlyList<Transform> leftOut)
    {
        skipped = leftOut;
        DrawnImages = DrawnTexts = 0;
        Walk(scene, viewport);
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the screen boxes, cut to their scissor, that the next <see cref="Draw"/> of the
    /// same scene paints with a picture that <paramref name="opaque"/> knows to be opaque, unturned and untinted by any
    /// alpha: nothing under them shows. Draws nothing and asks for no texture.
    /// </summary>
    public void CollectOpaque(Scene scene, Rectangle viewport, IReadOnlyList<Transform> leftOut, Func<string, bool> opaque, List<OpaqueCover.Box> into)
    {
        skipped = leftOut;
        opaqueBoxes = into;
        isOpaque = opaque;
        try { Walk(scene, viewport); }
        finally
        {
            opaqueBoxes = null;
            isOpaque = null;
        }
    }

    private void Walk(Scene scene, Rectangle viewport)
    {
        canvases.Clear();
        scene.EventSystem.GetCanvases(canvases);
        origin = new Vector2(viewport.X, viewport.Y);
        clip = viewport;
        // As the scene renderer sets it before the canvases.
        scissor = OpaqueCover.Box.ScissorOf(viewport);
        this.viewport = viewport;
        var size = new Vector2(viewport.Width, viewport.Height);
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            canvas.pixelSize = size;
            if (!canvas.isActiveAndEnabled) continue;
            pixelsPerUnit = canvas.scaleFactor;
            DrawNode(canvas.transform, canvas.rect, ScaleOffset.Identity, 1f, root: true);
        }
        canvases.Clear();
        skipped = null;
    }

    /// <summary>One element and its children where they stand in their canvas, as <see cref="Draw(Scene, Rectangle)"/> would draw them.</summary>
    public void DrawBranch(Transform node, Rectangle viewport)
    {
        var canvas = node.parent == null ? null : UiLayout.FindCanvas(node.parent);
        if (canvas == null || !canvas.isActiveAndEnabled) return;
        origin = new Vector2(viewport.X, viewport.Y);
        this.viewport = viewport;
        pixelsPerUnit = canvas.scaleFactor;
        UiLayout.Resolve(node.parent, out var rect, out var map);
        float alpha = 1f;
        clip = viewport;
        for (var t = node.parent; t != null; t = t.parent)
        {
            var obj = t.gameObject;
            if (obj.GetComponent<CanvasGroup>() is { enabled: true } group) alpha *= group.alpha;
            if (obj.GetComponent<RectMask2D>() is { enabled: true })
            {
                UiLayout.Resolve(t, out var maskRect, out var maskMap);
                clip = Intersect(clip, ToScreen(maskMap.Apply(maskRect)));
            }
            if (t == canvas.transform) break;
        }
        Scissor(clip);
        if (alpha > 0f) DrawNode(node, rect, map, alpha, root: false);
        Scissor(viewport);
    }

    private void DrawNode(Transform node, in Rect parentRect, in ScaleOffset parentMap, float alpha, bool root)
    {
        if (!Shows(node, root, skipped, ref alpha)) return;
        var obj = node.gameObject;
        UiLayout.ChildOrRoot(node, root, parentRect, parentMap, out var rect, out var map);
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiImage image when image.isActiveAndEnabled: DrawImage(image, map.Apply(rect), map, alpha); break;
                case UiText text when text.isActiveAndEnabled && opaqueBoxes == null: DrawText(text, rect, map, alpha); break;
            }
        }
        var children = node.Children;
        var mask = obj.GetComponent<RectMask2D>();
        if (mask == null || !mask.enabled)
        {
            for (int i = 0; i < children.Count; i++) DrawNode(children[i], rect, map, alpha, root: false);
            return;
        }
        // Masks nest: the inner cut is the overlap of both; the outer one comes back afterwards.
        var outer = clip;
        clip = Intersect(outer, ToScreen(map.Apply(rect)));
        Scissor(clip);
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], rect, map, alpha, root: false);
        clip = outer;
        Scissor(clip);
    }

    /// <summary>
    /// Whether a node of a canvas walk is drawn, with <paramref name="alpha"/> taking its canvas group's: not when it
    /// is hidden, is a nested canvas (drawn in its own turn), is <paramref name="leftOut"/> or fades to nothing.
    /// <see cref="UiSignature"/> asks the same, so its fingerprint covers exactly what is drawn.
    /// </summary>
    internal static bool Shows(Transform node, bool root, IReadOnlyList<Transform> leftOut, ref float alpha)
    {
        var obj = node.gameObject;
        if (!obj.activeInHierarchy) return false;
        if (!root && obj.GetComponent<Canvas>() != null) return false;
        if (leftOut != null)
            for (int i = 0; i < leftOut.Count; i++)
                if (leftOut[i] == node) return false;
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.enabled) alpha *= group.alpha;
        return !(alpha <= 0f);
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private void Scissor(Rectangle r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int width = (int)MathF.Ceiling(r.X + r.Width) - x0, height = (int)MathF.Ceiling(r.Y + r.Height) - y0;
        scissor = new OpaqueCover.Box(x0, y0, x0 + width, y0 + height);
        if (opaqueBoxes == null) SceneRenderer.Scissor(x0, y0, width, height);
    }

    private static bool Overlaps(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private Rectangle ToScreen(Rect r) => new(origin.X + r.x * pixelsPerUnit, origin.Y + r.y * pixelsPerUnit, r.width * pixelsPerUnit, r.height * pixelsPerUnit);

    private void DrawImage(UiImage image, Rect canvasRect, in ScaleOffset map, float alpha)
    {
        var c = image.drawColor;
        c = c with { a = c.a * alpha };
        if (c.a <= 0f || canvasRect.width <= 0 || canvasRect.height <= 0) return;
        var dest = ToScreen(canvasRect);
        // An unturned image wholly outside the viewport is not drawn, so its texture is never asked for (the map's
        // pictures out of view may then leave the GPU).
        if (image.transform.LocalRotation == 0f && !Overlaps(dest, viewport)) return;
        var tint = SceneRenderer.ToRaylib(c);
        bool white = image.sprite == UiImage.White || image.sprite == null;
        if (opaqueBoxes != null)
        {
            if (DrawnWhole(image, white) && tint.A == 255 && isOpaque(image.sprite)) opaqueBoxes.Add(OpaqueCover.Box.Of(dest).Cut(scissor));
            return;
        }
        var texture = white ? Raylib.GetShapesTexture() : textures(image.sprite);
        var source = white ? Raylib.GetShapesTextureRectangle() : new Rectangle(0, 0, texture.Width, texture.Height);
        switch (image.type)
        {
            case ImageType.Filled:
                float fill = Math.Clamp(image.fillAmount, 0f, 1f);
                if (fill <= 0f) return;
                float cut = 1f - fill;
                if (image.fillOrigin == FillOrigin.Right)
                {
                    source.X += source.Width * cut;
                    dest.X += dest.Width * cut;
                }
                source.Width *= fill;
                dest.Width *= fill;
                Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
                DrawRecorder.Texture(texture, source, dest, Vector2.Zero, 0f, tint);
                break;
            case ImageType.Sliced when !white && image.sliceBorder > 0:
                DrawSliced(texture, source, dest, image.sliceBorder, image.sliceScale * pixelsPerUnit * map.scale, tint);
                break;
            default:
                float angle = image.transform.LocalRotation;
                if (angle == 0f)
                {
                    Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
                    DrawRecorder.Texture(texture, source, dest, Vector2.Zero, 0f, tint);
                    break;
                }
                // Turned about the pivot; positive angles turn anticlockwise on screen, as in the world.
                var pivot = image.GetComponent<RectTransform>()?.pivot ?? new Vector2(0.5f);
                var origin = new Vector2(dest.Width * pivot.X, dest.Height * pivot.Y);
                var turned = dest with { X = dest.X + origin.X, Y = dest.Y + origin.Y };
                Raylib.DrawTexturePro(texture, source, turned, origin, -angle, tint);
                DrawRecorder.Texture(texture, source, turned, origin, -angle, tint);
                break;
        }
        DrawnImages++;
    }

    /// <summary>Whether the image is drawn as one unturned quad of its whole texture (not filled, not nine-sliced).</summary>
    private static bool DrawnWhole(UiImage image, bool white) =>
        !white && image.transform.LocalRotation == 0f && image.type switch
        {
            ImageType.Filled => false,
            ImageType.Sliced => image.sliceBorder <= 0,
            _ => true,
        };

    /// <summary>Nine patches: corners unstretched (at <paramref name="borderScale"/> screen pixels per sprite pixel), edges stretched one way, the middle both.</summary>
    private static void DrawSliced(Texture2D texture, Rectangle source, Rectangle dest, float border, Vector2 borderScale, Raylib_cs.Color tint)
    {
        float bx = MathF.Min(border, source.Width / 2f), by = MathF.Min(border, source.Height / 2f);
        float dx = MathF.Min(bx * MathF.Abs(borderScale.X), dest.Width / 2f);
        float dy = MathF.Min(by * MathF.Abs(borderScale.Y), dest.Height / 2f);
        Span<float> sx = [source.X, source.X + bx, source.X + source.Width - bx, source.X + source.Width];
        Span<float> sy = [source.Y, source.Y + by, source.Y + source.Height - by, source.Y + source.Height];
        Span<float> px = [dest.X, dest.X + dx, dest.X + dest.Width - dx, dest.X + dest.Width];
        Span<float> py = [dest.Y, dest.Y + dy, dest.Y + dest.Height - dy, dest.Y + dest.Height];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            float w = px[col + 1] - px[col], h = py[row + 1] - py[row];
            if (w <= 0 || h <= 0) continue;
            var part = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
            var to = new Rectangle(px[col], py[row], w, h);
            Raylib.DrawTexturePro(texture, part, to, Vector2.Zero, 0f, tint);
            DrawRecorder.Texture(texture, part, to, Vector2.Zero, 0f, tint);
        }
    }

    private void DrawText(UiText text, in Rect rect, in ScaleOffset map, float alpha)
    {
        var color = text.drawColor;
        if (color.a * alpha <= 0f || text.text.Length == 0) return;
        var layout = layouts.GetOrAdd(text, static _ => new TextLayout());
        layout.Build(text.text, text.Runs, text.fontSize, color, text.alignment, text.wrap, text.lineSpacing, rect, glyphs);
        var placed = layout.Glyphs;
        float sizeScale = MathF.Abs(map.scale.Y) * pixelsPerUnit;
        if (text.fontSize * sizeScale < 1f) return;
        var outline = text.outlineColor;
        if (outline.a > 0f)
        {
            for (int i = 0; i < placed.Count; i++)
            {
                var g = placed[i];
                if (!g.IsVisible) continue;
                float px = g.size * sizeScale;
                float o = MathF.Max(1f, px * 0.07f);
                var tint = SceneRenderer.ToRaylib(outline with { a = outline.a * g.color.a * alpha });
                var at = GlyphOnScreen(g, map);
                if (!glyphs.Reaches(g.codepoint, at, px, o, clip)) continue;
                foreach (var d in OutlineRing.Directions(o)) glyphs.Draw(g.codepoint, at + d * o, px, tint);
                if (OutlineRing.NeedsInnerRing(o))
                    foreach (var d in OutlineRing.Directions(o * 0.5f)) glyphs.Draw(g.codepoint, at + d * (o * 0.5f), px, tint);
            }
        }
        for (int i = 0; i < placed.Count; i++)
        {
            var g = placed[i];
            if (!g.IsVisible) continue;
            var at = GlyphOnScreen(g, map);
            float px = g.size * sizeScale;
            if (glyphs.Reaches(g.codepoint, at, px, 0f, clip)) glyphs.Draw(g.codepoint, at, px, SceneRenderer.ToRaylib(g.color with { a = g.color.a * alpha }));
        }
        DrawnTexts++;
    }

    private Vector2 GlyphOnScreen(in PlacedGlyph g, in ScaleOffset map) => origin + map.Apply(g.position) * pixelsPerUnit;
}
