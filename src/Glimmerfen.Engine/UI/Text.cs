namespace Glimmerfen.Engine.UI;

/// <summary>Where a text block sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Text in the object's rectangle, drawn with the game font. <see cref="fontSize"/> is the glyph height in
/// reference pixels; each line takes <see cref="lineSpacing"/> times its largest glyph. With
/// <see cref="richText"/>, the tags &lt;size=N&gt; and &lt;color=#RRGGBB&gt; (see <see cref="RichText"/>) style
/// parts of it. Long lines wrap at the rectangle's width when <see cref="wrap"/> is set. Texts do not
/// catch the pointer unless asked, so labels never hide the button they sit on.
/// </summary>
public sealed class Text : Graphic
{
    private string value = "";
    private bool rich = true;
    private readonly List<TextRun> runs = new();
    private bool runsDirty = true;

    public float fontSize = 40f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>Drawn around every glyph when not transparent.</summary>
    public Color outlineColor = Color.Clear;
    public bool wrap = true;
    public float lineSpacing = 1.2f;

    public Text() => raycastTarget = false;

    /// <summary>The text shown; null is taken as empty.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public string text
    {
        get => value;
        set
        {
            value ??= "";
            if (value == this.value) return;
            this.value = value;
            runsDirty = true;
        }
    }

    public bool richText
    {
        get => rich;
        set
        {
            if (value == rich) return;
            rich = value;
            runsDirty = true;
        }
    }

    /// <summary>The styled runs of the text, parsed when the text last changed.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (runsDirty)
            {
                runs.Clear();
                if (rich) RichText.Parse(value, runs);
                else if (value.Length > 0) runs.Add(new TextRun(0, value.Length));
                runsDirty = false;
            }
            return runs;
        }
    }
}
