using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Game.Editor;
using Raylib_cs;
using Transform = Glimmerfen.Engine.Transform;

namespace Glimmerfen.App.Host;

/// <summary>
/// Draws the level editor's scene with most of it kept in a picture. The software renderer's cost is the pixels it
/// fills, and the editor is some two screens of them (panels, palette, settings, board, their texts) that stay as they
/// are for most frames. So the frame whose <see cref="UiSignature"/> changed draws them on the screen as usual and
/// copies the result into a texture; the frames after only copy that texture back, unblended (one screen of plain
/// fill, the very pixels). The parts that change every frame while the bot plays (<see cref="EditorLivePart"/>: its
/// panel, the status line) are drawn over it every frame; they are the canvas's last elements, so they come last
/// either way. Other scenes (the level played from the editor) are drawn as usual.
/// The picture is read off the window as a screenshot reads it, not drawn into a render texture: the window is
/// multisampled, and both a plain render texture and a copy inside the GL gave the edges of glyphs and cells a shade apart.
/// </summary>
public sealed class EditorFrame : IDisposable
{
    private readonly SceneRenderer renderer;
    private readonly UiSignature signature = new();
    private readonly List<EditorLivePart> parts = new();
    private readonly List<Transform> live = new();
    private Scene liveOf;
    private Texture2D picture;
    private Rectangle pictureArea;
    private ulong pictureSignature;
    private bool pictureValid;

    public EditorFrame(SceneRenderer renderer) => this.renderer = renderer;

    /// <summary>How many frames drew the kept picture anew; the others copied it.</summary>
    public int Redrawn { get; private set; }

    public void Draw(Scene scene, Rectangle viewport)
    {
        if (scene.name != EditorSession.SceneName || scene.MainCamera != null || !FindLive(scene))
        {
            renderer.Draw(scene, viewport);
            return;
        }
        var area = Whole(viewport);
        ulong now = signature.Of(scene, viewport, live);
        if (pictureValid && now == pictureSignature && Same(area, pictureArea)) Copy(area);
        else
        {
            renderer.Draw(scene, viewport, live);
            Capture(area);
            pictureSignature = now;
            Redrawn++;
        }
        Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
        for (int i = 0; i < live.Count; i++) renderer.Ui.DrawBranch(live[i], viewport);
        Raylib.EndScissorMode();
    }

    // Rectangle's own Equals takes an object: a box a frame.
    private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    /// <summary>The pixels the viewport's scissor lets through, as the renderer cuts them.</summary>
    private static Rectangle Whole(Rectangle viewport) => new((int)viewport.X, (int)viewport.Y, (int)viewport.Width, (int)viewport.Height);

    /// <summary>The parts drawn every frame, when they are the last elements of their parents; false (draw as usual) otherwise.</summary>
    private bool FindLive(Scene scene)
    {
        if (scene != liveOf)
        {
            liveOf = scene;
            pictureValid = false;
            parts.Clear();
            scene.FindComponents(parts);
            live.Clear();
            foreach (var part in parts) live.Add(part.transform);
            parts.Clear();
            // In the order the canvas draws them.
            live.Sort((a, b) => SiblingIndex(a).CompareTo(SiblingIndex(b)));
        }
        for (int i = 0; i < live.Count; i++)
        {
            var siblings = live[i].parent?.Children;
            if (siblings == null) return false;
            for (int j = siblings.Count - 1; siblings[j] != live[i]; j--)
                if (!live.Contains(siblings[j])) return false;
        }
        return true;
    }

    private static int SiblingIndex(Transform t)
    {
        var siblings = t.parent?.Children;
        if (siblings == null) return 0;
        for (int i = 0; i < siblings.Count; i++)
            if (siblings[i] == t) return i;
        return 0;
    }

    private void Capture(Rectangle area)
    {
        int w = (int)area.Width, h = (int)area.Height;
        if (picture.Width != w || picture.Height != h)
        {
            Free();
            picture = GpuTextures.Reserve(w, h, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetTextureFilter(picture, TextureFilter.Point);
        }
        Rlgl.DrawRenderBatchActive();
        // Some 4 MB read and written again, on the frames that change only.
        var image = Raylib.LoadImageFromScreen();
        if (image.Width != w || image.Height != h) Raylib.ImageCrop(ref image, area);
        unsafe { Raylib.UpdateTexture(picture, image.Data); }
        Raylib.UnloadImage(image);
        pictureArea = area;
        pictureValid = true;
    }

    /// <summary>The picture back where it was taken, unblended, so it replaces what is under it.</summary>
    private void Copy(Rectangle area)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, area.Width, area.Height), area, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Free()
    {
        if (picture.Id != 0) Raylib.UnloadTexture(picture);
        picture = default;
        pictureValid = false;
    }

    public void Dispose() => Free();
}
