namespace Glimmerfen.Engine.UI;

/// <summary>
/// A drawable UI element filling its object's rectangle. <see cref="raycastTarget"/> elements catch the
/// pointer (whatever their opacity, so an invisible panel still blocks what lies behind it).
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>Tint of the control state (pressed, disabled), multiplied into <see cref="color"/> when drawn.</summary>
    public Color stateTint { get; internal set; } = Color.White;

    public float opacity
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    /// <summary>The colour as drawn, before the group alpha: <see cref="color"/> times <see cref="stateTint"/>.</summary>
    public Color drawColor => new(color.r * stateTint.r, color.g * stateTint.g, color.b * stateTint.b, color.a * stateTint.a);

    public Canvas? canvas => UiLayout.FindCanvas(transform);
    public RectTransform? rectTransform => GetComponent<RectTransform>();

    /// <summary>The product of the alphas of the canvas groups on this object and above it.</summary>
    public float groupAlpha
    {
        get
        {
            float a = 1f;
            for (var t = transform; t != null; t = t.parent)
            {
                var group = t.gameObject.GetComponent<CanvasGroup>();
                if (group != null && group.enabled) a *= group.alpha;
                if (t.gameObject.GetComponent<Canvas>() != null) break;
            }
            return a;
        }
    }
}

public enum ImageType { Simple, Filled, Sliced }

public enum FillOrigin { Left, Right }

/// <summary>
/// A sprite stretched over the rectangle. Filled images show <see cref="fillAmount"/> of the sprite from
/// <see cref="fillOrigin"/>, cropping it rather than squeezing it. Sliced images keep
/// <see cref="sliceBorder"/> sprite pixels at each edge unstretched (drawn <see cref="sliceScale"/>
/// reference pixels per sprite pixel) so rounded panels and buttons stay round at any size.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The plain white sprite the host provides for solid panels.</summary>
    public const string White = "ui_white";

    /// <summary>The sprite to draw; null draws <see cref="White"/>.</summary>
    public string? sprite = White;
    public ImageType type;
    public float fillAmount = 1f;
    public FillOrigin fillOrigin;
    public float sliceBorder;
    public float sliceScale = 1f;
}
