/*
 * Holds one bounded integer and keeps a text field and two buttons in step with it. Clicks and
 * finished edits both go through the value setter, which clamps, refreshes the controls with Show
 * and then notifies. Create builds the objects and hands them to Connect, which adds the handlers.
 * Show skips any control that is null.
 */
using System.Globalization;
using System.Numerics;

namespace Glimmerfen.Engine.UI;

/// <summary>
/// A whole number between bounds, stepped by its − and + buttons (ten steps with Shift held) or typed into its
/// field. Every change, kept within the bounds, goes to <see cref="onValueChanged"/>; a typed value that is not
/// a number restores the last one.
/// </summary>
public sealed class NumberStepper : Component
{
    private int current;

    public int minValue;
    public int maxValue = 100;
    public int step = 1;
    public Button? minus;
    public Button? plus;
    public InputField? field;
    public readonly UiEvent<int> onValueChanged = new();

    public int value
    {
        get => current;
        set
        {
            // Math.Clamp throws if minValue exceeds maxValue. With the defaults, a Shift click on
            // plus at 95 asks for 105 and gets 100.
            int clamped = Math.Clamp(value, minValue, maxValue);
            // Show is needed even without a change: 500 typed at a maximum of 100 would otherwise
            // stay in the field.
            if (clamped == current) { Show(); return; }
            current = clamped;
            Show();
            onValueChanged.Invoke(clamped);
        }
    }

    /// <summary>
    /// Clamps and redraws as the setter does but does not invoke onValueChanged, so a listener may
    /// call it without triggering itself.
    /// </summary>
    public void SetValueWithoutNotify(int v)
    {
        current = Math.Clamp(v, minValue, maxValue);
        Show();
    }

    /// <summary>Wires the parts: − and + buttons either side of a field showing the value.</summary>
    public void Connect(Button minusButton, InputField valueField, Button plusButton)
    {
        minus = minusButton;
        plus = plusButton;
        field = valueField;
        field.kind = InputKind.WholeNumber;
        minus.onClick.AddListener(() => value = current - Step);
        plus.onClick.AddListener(() => value = current + Step);
        // InputField drops its focus before raising this event, so Show can overwrite the text.
        // Empty text, a lone minus or a number too large for int fails to parse and brings current
        // back.
        field.onEndEdit.AddListener(typed =>
        {
            if (int.TryParse(typed, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) value = v;
            else Show();
        });
        Show();
    }

    private int Step => Scene.Input.Shift ? step * 10 : step;

    private void Show()
    {
        // Assigning text to a focused field would replace what is being typed.
        if (field != null && !field.isFocused) field.text = current.ToString(CultureInfo.InvariantCulture);
        if (minus != null) minus.interactable = current > minValue;
        if (plus != null) plus.interactable = current < maxValue;
    }

    /// <summary>A stepper of <paramref name="size"/> reference pixels placed in <paramref name="parent"/>: − [value] +.</summary>
    public static NumberStepper Create(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color panel, Color ink)
    {
        var root = parent.gameObject.Scene.CreateObject(name, parent).AddComponent<RectTransform>().Place(anchor, new Vector2(0.5f), position, size);
        var stepper = root.gameObject.AddComponent<NumberStepper>();
        float button = size.Y;
        Button MakeButton(string label, float x)
        {
            var rt = root.gameObject.Scene.CreateObject(label == "-" ? "Minus" : "Plus", root.transform).AddComponent<RectTransform>()
                .Place(new Vector2(x, 0.5f), new Vector2(x, 0.5f), Vector2.Zero, new Vector2(button));
            rt.gameObject.AddComponent<Image>().color = panel;
            var text = rt.gameObject.Scene.CreateObject("Label", rt.transform).AddComponent<RectTransform>().Stretch().gameObject.AddComponent<Text>();
            text.text = label == "-" ? "−" : "+";
            text.fontSize = fontSize * 1.2f;
            text.color = ink;
            return rt.gameObject.AddComponent<Button>();
        }
        var minusButton = MakeButton("-", 0f);
        var plusButton = MakeButton("+", 1f);
        // The buttons are squares as wide as the stepper is high: at 400 by 80 the field is 232
        // wide, with a gap of 4 on either side.
        var fieldRect = root.gameObject.Scene.CreateObject("Field", root.transform).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size.X - 2 * button - 8, size.Y));
        fieldRect.gameObject.AddComponent<Image>().color = panel with { a = panel.a * 0.55f };
        var valueText = fieldRect.gameObject.Scene.CreateObject("Value", fieldRect.transform).AddComponent<RectTransform>().Stretch().gameObject.AddComponent<Text>();
        valueText.fontSize = fontSize;
        valueText.color = ink;
        valueText.wrap = false;
        var field = fieldRect.gameObject.AddComponent<InputField>();
        // Must precede Connect, whose closing Show puts the first number on this label through the
        // field.
        field.label = valueText;
        stepper.Connect(minusButton, field, plusButton);
        return stepper;
    }
}
