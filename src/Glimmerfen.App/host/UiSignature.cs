using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Raylib_cs;
using UiImage = Glimmerfen.Engine.UI.Image;
using UiText = Glimmerfen.Engine.UI.Text;
using Transform = Glimmerfen.Engine.Transform;

namespace Glimmerfen.App.Host;

/// <summary>
/// A fingerprint of everything <see cref="UiRenderer"/> would draw of a scene's canvases (the branches left out
/// aside): each shown image's and text's place on the canvas and every field its drawing reads. Equal fingerprints
/// mean an equal picture, so a picture of it kept from an earlier frame can stand in for drawing it again.
/// It walks the canvases as the renderer does and tells them the viewport size, as the renderer does.
/// </summary>
public sealed class UiSignature
{
    private readonly List<Canvas> canvases = new();
    private IReadOnlyList<Transform> skipped = [];
    private ulong hash;

    public ulong Of(Scene scene, Rectangle viewport, IReadOnlyList<Transform> leftOut)
    {
        skipped = leftOut;
        hash = 14695981039346656037UL;
        Add(viewport.X);
        Add(viewport.Y);
        Add(viewport.Width);
        Add(viewport.Height);
        canvases.Clear();
        scene.EventSystem.GetCanvases(canvases);
        var size = new Vector2(viewport.Width, viewport.Height);
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            canvas.pixelSize = size;
            if (!canvas.isActiveAndEnabled) continue;
            Add(i);
            Add(canvas.scaleFactor);
            Node(canvas.transform, canvas.rect, ScaleOffset.Identity, 1f, root: true);
        }
        canvases.Clear();
        skipped = [];
        return hash;
    }

    private void Node(Transform node, in Rect parentRect, in ScaleOffset parentMap, float alpha, bool root)
    {
        if (!UiRenderer.Shows(node, root, skipped, ref alpha)) return;
        var obj = node.gameObject;
        UiLayout.ChildOrRoot(node, root, parentRect, parentMap, out var rect, out var map);
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiImage image when image.isActiveAndEnabled: Image(image, rect, map, alpha); break;
                case UiText text when text.isActiveAndEnabled: Text(text, rect, map, alpha); break;
            }
        }
        var mask = obj.GetComponent<RectMask2D>();
        bool masked = mask != null && mask.enabled;
        if (masked) Add(map.Apply(rect));
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Node(children[i], rect, map, alpha, root: false);
        // Where the mask's cut ends matters as much as where it begins.
        if (masked) Add(-1);
    }

    private void Image(UiImage image, in Rect rect, in ScaleOffset map, float alpha)
    {
        Add(1);
        Add(map.Apply(rect));
        Add(map.scale);
        Add(image.drawColor);
        Add(alpha);
        Add(image.sprite);
        Add((int)image.type);
        Add(image.fillAmount);
        Add((int)image.fillOrigin);
        Add(image.sliceBorder);
        Add(image.sliceScale);
        Add(image.transform.LocalRotation);
        if (image.GetComponent<RectTransform>() is { } rt) Add(rt.pivot);
    }

    private void Text(UiText text, in Rect rect, in ScaleOffset map, float alpha)
    {
        Add(2);
        Add(rect);
        Add(map.scale);
        Add(map.offset);
        Add(text.drawColor);
        Add(alpha);
        Add(text.text);
        Add(text.richText ? 1 : 0);
        Add(text.fontSize);
        Add((int)text.alignment);
        Add(text.wrap ? 1 : 0);
        Add(text.lineSpacing);
        Add(text.outlineColor);
    }

    private void Add(string value)
    {
        if (value == null)
        {
            Add(-2);
            return;
        }
        Add(value.Length);
        for (int i = 0; i < value.Length; i++) Add((ulong)value[i]);
    }

    private void Add(in Rect r)
    {
        Add(r.x);
        Add(r.y);
        Add(r.width);
        Add(r.height);
    }

    private void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    private void Add(Glimmerfen.Engine.Color c)
    {
        Add(c.r);
        Add(c.g);
        Add(c.b);
        Add(c.a);
    }

    private void Add(float value) => Add((ulong)BitConverter.SingleToUInt32Bits(value));

    private void Add(int value) => Add((ulong)(uint)value | 1UL << 40);

    // FNV-1a over whole words, with a final mix per word so that nearby values spread.
    private void Add(ulong value)
    {
        hash = (hash ^ value) * 1099511628211UL;
        hash ^= hash >> 29;
    }
}
