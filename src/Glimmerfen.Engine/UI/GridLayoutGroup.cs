using System.Numerics;

namespace Glimmerfen.Engine.UI;

/// <summary>
/// Lays its active children out in a grid of equal cells, left to right then top to bottom, inside its
/// rectangle less the padding: as many cells a row as fit the width. The block of cells sits in the padded
/// area as <see cref="childAlignment"/> says. Children are placed every frame (a resized parent is followed).
/// </summary>
public sealed class GridLayoutGroup : Component
{
    public Vector2 cellSize = new(100f);
    public Vector2 spacing;
    public float paddingLeft, paddingRight, paddingTop, paddingBottom;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>Cells a row for a width: at least one.</summary>
    public static int PerRow(float width, float cell, float gap) =>
        cell + gap <= 0f ? 1 : Math.Max(1, (int)MathF.Floor((width + gap) / (cell + gap) + 1e-4f));

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var own = GetComponent<RectTransform>();
        if (own == null) return;
        var r = own.rect;
        float innerW = r.width - paddingLeft - paddingRight, innerH = r.height - paddingTop - paddingBottom;
        int count = 0;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.ActiveSelf) count++;
        if (count == 0) return;
        int perRow = Math.Min(count, PerRow(innerW, cellSize.X, spacing.X));
        int rows = (count + perRow - 1) / perRow;
        float blockW = perRow * cellSize.X + (perRow - 1) * spacing.X;
        float blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        int column = (int)childAlignment % 3, line = (int)childAlignment / 3;
        float left = paddingLeft + (innerW - blockW) * column * 0.5f;
        float top = paddingTop + (innerH - blockH) * line * 0.5f;
        int k = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.gameObject.ActiveSelf) continue;
            var rect = child.gameObject.GetComponent<RectTransform>();
            if (rect != null)
            {
                int x = k % perRow, y = k / perRow;
                rect.Place(Vector2.Zero, Vector2.Zero,
                    new Vector2(left + x * (cellSize.X + spacing.X), top + y * (cellSize.Y + spacing.Y)), cellSize);
            }
            k++;
        }
    }
}
