using System.Numerics;

namespace Glimmerfen.Engine.UI;

/// <summary>
/// An axis-aligned rectangle in canvas reference pixels: origin at the top left of the canvas, y down,
/// like the screen and the pointer. <see cref="Contains"/> takes the left and top edges in and leaves the
/// right and bottom ones out, so two rectangles that share an edge never both claim a point on it.
/// </summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2f, y + height / 2f);

    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
