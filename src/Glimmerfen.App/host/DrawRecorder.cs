using System.Numerics;
using Raylib_cs;

namespace Glimmerfen.App.Host;

/// <summary>
/// Records the raylib draw calls of the world and UI renderers while <see cref="Active"/>, so a benchmark can
/// replay exactly the same sprites, images and texts with raylib alone and compare the two.
/// </summary>
public static class DrawRecorder
{
    public struct Command
    {
        public Texture2D texture;
        public Rectangle source, dest;
        public Vector2 origin, position;
        public float rotation, fontSize, spacing;
        public Raylib_cs.Color tint;
        public string text;
    }

    public static bool Active;
    public static readonly List<Command> Commands = new();

    public static void Texture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Raylib_cs.Color tint)
    {
        if (Active) Commands.Add(new Command { texture = texture, source = source, dest = dest, origin = origin, rotation = rotation, tint = tint });
    }

    public static void Text(string text, Vector2 position, float fontSize, float spacing, Raylib_cs.Color tint)
    {
        if (Active) Commands.Add(new Command { text = text, position = position, fontSize = fontSize, spacing = spacing, tint = tint });
    }

    /// <summary>Draws a recorded frame again.</summary>
    public static void Replay(List<Command> frame, Font font, Utf8Texts texts)
    {
        foreach (var c in frame)
        {
            if (c.text != null) texts.Draw(font, c.text, c.position, c.fontSize, c.spacing, c.tint);
            else Raylib.DrawTexturePro(c.texture, c.source, c.dest, c.origin, c.rotation, c.tint);
        }
    }
}
