namespace Glimmerfen.Engine;

public enum TextAlignment { Left, Center, Right }

/// <summary>World-space text drawn with the game font; <see cref="fontSize"/> is the line height in world units.</summary>
public sealed class TextLabel : Component
{
    public string text = "";
    public float fontSize = 0.5f;
    public Color color = Color.White;
    public Color outlineColor = Color.Clear;
    public TextAlignment alignment = TextAlignment.Center;
    public int sortingOrder = 100;
}
