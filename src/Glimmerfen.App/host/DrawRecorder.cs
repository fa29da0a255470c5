using System.Numerics;
using Raylib_cs;

namespace Glimmerfen.App.Host;

/// <summary>
/// Records the raylib draw calls of the world and UI renderers while <see cref="Active"/>, so a benchmark can
/// replay exactly the same sprites, images and texts, and the scissor boxes that cut them, with raylib alone and compare the two.
/// </summary>
public static class DrawRecorder
{
    public enum Kind : byte { Texture, Text, Scissor, EndScissor }

    public struct Command
    {
        public Kind kind;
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
        if (Active) Commands.Add(new Command { kind = Kind.Texture, texture = texture, source = source, dest = dest, origin = origin, rotation = rotation, tint = tint });
    }

    public static void Text(string text, Vector2 position, float fontSize, float spacing, Raylib_cs.Color tint)
    {
        if (Active) Commands.Add(new Command { kind = Kind.Text, text = text, position = position, fontSize = fontSize, spacing = spacing, tint = tint });
    }

    /// <summary>A scissor box set (in whole pixels, as raylib takes it).</summary>
    public static void Scissor(int x, int y, int width, int height)
    {
        if (Active) Commands.Add(new Command { kind = Kind.Scissor, source = new Rectangle(x, y, width, height) });
    }

    public static void EndScissor()
    {
        if (Active) Commands.Add(new Command { kind = Kind.EndScissor });
    }

    /// <summary>Draws a recorded frame again.</summary>
    public static void Replay(IReadOnlyList<Command> frame, Font font, Utf8Texts texts)
    {
        for (int i = 0; i < frame.Count; i++)
        {
            var c = frame[i];
            switch (c.kind)
            {
                case Kind.Texture: Raylib.DrawTexturePro(c.texture, c.source, c.dest, c.origin, c.rotation, c.tint); break;
                case Kind.Text: texts.Draw(font, c.text, c.position, c.fontSize, c.spacing, c.tint); break;
                case Kind.Scissor: Raylib.BeginScissorMode((int)c.source.X, (int)c.source.Y, (int)c.source.Width, (int)c.source.Height); break;
                case Kind.EndScissor: Raylib.EndScissorMode(); break;
            }
        }
    }
}
