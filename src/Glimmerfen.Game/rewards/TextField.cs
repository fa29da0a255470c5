#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.Rewards;

/// <summary>
/// A one-line text entry of a form: the value, shown in its label (the placeholder while empty). What the
/// player types reaches it through <see cref="Type"/>; its value stays in memory only.
/// </summary>
public sealed class TextField : Component
{
    public Text? label;
    public string placeholder = "";
    public int maxLength = 64;
    /// <summary>Shows dots instead of the value, for fields that must not be read over a shoulder.</summary>
    public bool masked;
    private string value = "";
    private bool focused;

    /// <summary>The field that takes the keyboard's characters; a caret shows in it.</summary>
    public bool Focused
    {
        get => focused;
        set
        {
            focused = value;
            Show();
        }
    }

    public string text
    {
        get => value;
        set
        {
            this.value = value.Length > maxLength ? value[..maxLength] : value;
            Show();
        }
    }

    /// <summary>Appends typed characters; a backspace ('\b') removes the last one; control characters are dropped.</summary>
    public void Type(string typed)
    {
        var next = value;
        foreach (var c in typed)
        {
            if (c == '\b') { if (next.Length > 0) next = next[..^1]; }
            else if (!char.IsControl(c) && next.Length < maxLength) next += c;
        }
        text = next;
    }

    protected override void Start() => Show();

    protected override void Update()
    {
        if (focused && Scene.Input.TypedText.Length > 0) Type(Scene.Input.TypedText);
    }

    private void Show()
    {
        if (label == null) return;
        var shown = masked ? new string('•', value.Length) : value;
        label.text = focused ? shown + "|" : value.Length == 0 ? placeholder : shown;
    }
}
