using System.Text;

namespace Glimmerfen.Engine.UI;

/// <summary>What an <see cref="InputField"/> lets through.</summary>
public enum InputKind { Any, WholeNumber, Number }

/// <summary>
/// A one-line text entry: a click focuses it (and selects its text for replacing), typed characters reach it
/// through the scene's input, Enter or a click elsewhere ends the edit and tells <see cref="onEndEdit"/>,
/// Escape restores the text it had. Its <see cref="label"/> shows the text with a caret while focused.
/// </summary>
public sealed class InputField : Selectable
{
    private readonly StringBuilder editing = new();
    private string value = "";
    private bool replaceOnType;

    public Text? label;
    public InputKind kind;
    public int maxLength = 32;
    public readonly UiEvent<string> onEndEdit = new();

    public InputField() => pressedScale = 1f;

    public bool isFocused { get; private set; }

    public string text
    {
        get => isFocused ? editing.ToString() : value;
        set
        {
            this.value = value ?? "";
            if (isFocused)
            {
                editing.Clear().Append(this.value);
                replaceOnType = true;
            }
            Show();
        }
    }

    /// <summary>Focuses the field, as a click does.</summary>
    public void Focus()
    {
        if (isFocused) return;
        isFocused = true;
        editing.Clear().Append(value);
        replaceOnType = true;
        Show();
    }

    protected override void OnClick() => Focus();

    protected override void Update()
    {
        if (!isFocused) return;
        var input = Scene.Input;
        if (input.KeyPressed(Key.Escape))
        {
            isFocused = false;
            Show();
            return;
        }
        foreach (char c in input.TypedText) Type(c);
        if (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Tab) || (input.WentDown && Scene.EventSystem.HoveredGraphic?.transform != transform && !IsPressed))
            EndEdit();
        else Show();
    }

    private void Type(char c)
    {
        if (c == '\b')
        {
            if (replaceOnType) editing.Clear();
            else if (editing.Length > 0) editing.Length--;
            replaceOnType = false;
            return;
        }
        if (char.IsControl(c) || !Accepts(c)) return;
        if (replaceOnType) editing.Clear();
        replaceOnType = false;
        if (editing.Length < maxLength) editing.Append(c);
    }

    private bool Accepts(char c) => kind switch
    {
        InputKind.WholeNumber => char.IsAsciiDigit(c) || (c == '-' && (editing.Length == 0 || replaceOnType)),
        InputKind.Number => char.IsAsciiDigit(c) || c == '.' || (c == '-' && (editing.Length == 0 || replaceOnType)),
        _ => true,
    };

    private void EndEdit()
    {
        isFocused = false;
        value = editing.ToString();
        Show();
        onEndEdit.Invoke(value);
    }

    private void Show()
    {
        if (label != null) label.text = isFocused ? editing + "|" : value;
    }
}
