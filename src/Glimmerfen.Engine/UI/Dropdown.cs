/*
 * Keeps option texts and a matching list of row images, and rebuilds the row objects when the
 * texts change. A click on a row assigns its index to value, which recolours the rows and then
 * tells the listeners. Rebuild creates the objects while Refresh only colours them, so changing
 * the selection creates nothing.
 */
using System.Numerics;

namespace Glimmerfen.Engine.UI;

/// <summary>
/// A choice among text options, shown as a column of option rows from the top of the dropdown's rectangle down; pressing a row
/// selects it. <see cref="value"/> is the selected index, -1 for none; <see cref="onValueChanged"/> hears each change.
/// </summary>
public sealed class Dropdown : Component
{
    private readonly List<string> options = new();
    /// <summary>
    /// Backgrounds in option order: rows[i] belongs to options[i], which lets Refresh find the
    /// selected row by index.
    /// </summary>
    private readonly List<Image> rows = new();
    private int current = -1;

    public float rowHeight = 110f;
    public float fontSize = 48f;
    public Color rowColor = Color.FromHex("#FFFFFFCC");
    public Color selectedColor = Color.FromHex("#FFD45A");
    public Color textColor = Color.FromHex("#3A1F5C");

    public readonly UiEvent<int> onValueChanged = new();

    public IReadOnlyList<string> Options => options;

    public int value
    {
        get => current;
        set
        {
            // An index outside the list becomes -1: with three options, assigning 3 clears the
            // selection.
            int v = value >= -1 && value < options.Count ? value : -1;
            if (v == current) return;
            current = v;
            Refresh();
            onValueChanged.Invoke(v);
        }
    }

    public void ClearOptions()
    {
        options.Clear();
        // Set directly rather than through value, so onValueChanged is not invoked.
        current = -1;
        Rebuild();
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        options.AddRange(texts);
        Rebuild();
    }

    private void Rebuild()
    {
        foreach (var row in rows) Scene.DestroyImmediate(row.gameObject);
        rows.Clear();
        for (int i = 0; i < options.Count; i++)
        {
            // A copy for each pass, because the handler runs later: capturing i itself would make
            // all of three rows assign 3, which ends as -1.
            int index = i;
            var rect = Scene.CreateObject("Option " + i, transform).AddComponent<RectTransform>();
            rect.anchorMin = new Vector2(0f, 0f);
            rect.anchorMax = new Vector2(1f, 0f);
            rect.pivot = new Vector2(0.5f, 0f);
            // At the default height, rows start at 0, 122 and 244.
            rect.anchoredPosition = new Vector2(0f, i * (rowHeight + 12f));
            rect.sizeDelta = new Vector2(0f, rowHeight);
            var background = rect.gameObject.AddComponent<Image>();
            rect.gameObject.AddComponent<Button>().onClick.AddListener(() => value = index);
            var label = Scene.CreateObject("Label", rect.transform).AddComponent<RectTransform>().Stretch().gameObject.AddComponent<Text>();
            label.text = options[i];
            label.fontSize = fontSize;
            label.color = textColor;
            label.wrap = false;
            rows.Add(background);
        }
        Refresh();
    }

    private void Refresh()
    {
        for (int i = 0; i < rows.Count; i++) rows[i].color = i == current ? selectedColor : rowColor;
    }
}
