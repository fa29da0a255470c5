#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// The frame-rate displays and the in-game log viewer of debug builds, on a canvas of the resident scene (they stay
/// across scenes): the rate as text at the top left and the tinted box half way down the left edge.
/// </summary>
public static class DebugAids
{
    public const string CanvasName = "DebugCanvas";

    /// <summary>Builds both, switched off, unless this game has them; returns the FPS display.</summary>
    public static FpsDisplay Build(FrameworkServices services)
    {
        var slot = services.Singletons.For(typeof(FpsDisplay));
        if (slot.Instance is FpsDisplay existing) return existing;
        var canvas = Canvas.Create(services.Resident, CanvasName, LoadingScreenBuilder.SortingOrder + 10);
        canvas.gameObject.AddComponent<RectTransform>().Stretch();
        var fpsRect = UiNodes.Create(canvas.transform, "FPS", new Vector2(0f, 1f), new Vector2(120, -40), new Vector2(220, 60));
        var fps = fpsRect.gameObject.AddComponent<FpsDisplay>();
        fps.label = fpsRect.gameObject.AddComponent<Text>();
        fps.label.fontSize = 36;
        fps.label.color = Color.FromHex("#7CFF7C");
        fps.label.wrap = false;
        fps.enabled = false;
        var boxRect = UiNodes.Create(canvas.transform, "ShowFps", Vector2.Zero, Vector2.Zero, new Vector2(200, 60));
        boxRect.gameObject.AddComponent<Image>().color = Color.FromHex("#000000A0");
        var box = boxRect.gameObject.AddComponent<ShowFps>();
        box.label = UiNodes.Create(boxRect.transform, "Rate").gameObject.AddComponent<Text>();
        box.label.richText = true;
        box.label.wrap = false;
        boxRect.gameObject.SetActive(false);
        // A band along the top edge that grows with its lines (the viewer sets its height).
        var viewerRect = UiNodes.Create(canvas.transform, Game.LogViewerObjectName);
        viewerRect.anchorMax = new Vector2(1f, 0f);
        viewerRect.pivot = new Vector2(0.5f, 0f);
        viewerRect.gameObject.AddComponent<LogViewer>();
        viewerRect.gameObject.SetActive(false);
        slot.Instance = fps;
        return fps;
    }

    /// <summary>The log viewer's object, active or not; null when it was never built.</summary>
    public static GameObject? LogViewer(FrameworkServices services) => Child(services, Game.LogViewerObjectName);

    /// <summary>The frame-rate box's object; null when it was never built.</summary>
    public static GameObject? FpsBox(FrameworkServices services) => Child(services, "ShowFps");

    private static GameObject? Child(FrameworkServices services, string name)
    {
        foreach (var root in services.Resident.Roots)
            if (root.name == CanvasName)
                for (int i = 0; i < root.transform.childCount; i++)
                    if (root.transform.GetChild(i).name == name) return root.transform.GetChild(i).gameObject;
        return null;
    }
}

/// <summary>
/// The in-game log viewer: the latest lines of the log stream over the game, shown while its object is active;
/// <see cref="Toggle"/> (a key of the window) hides and shows the list.
/// </summary>
public sealed class LogViewer : Component
{
    public const int Lines = 20;
    /// <summary>Characters of a line shown; longer messages end in "…", so every line stays one row.</summary>
    public const int LineLength = 64;
    private const float FontSize = 28f, Padding = 12f;
    private readonly Queue<string> lines = new();
    private Text? list;
    private bool dirty;

    protected override void Awake()
    {
        var panel = gameObject.AddComponent<Image>();
        panel.color = Color.FromHex("#000000AA");
        panel.raycastTarget = false;
        var linesRect = UiNodes.Create(transform, "Lines");
        linesRect.sizeDelta = new Vector2(-2 * Padding, -2 * Padding);
        list = linesRect.gameObject.AddComponent<Text>();
        list.fontSize = FontSize;
        list.alignment = TextAnchor.UpperLeft;
        list.color = Color.White;
        list.wrap = false;
        Resize(0);
    }

    // Listens only while shown: a viewer that is switched off (every release run) costs the log nothing.
    protected override void OnEnable() => Log.AddListener(OnLog);

    protected override void OnDisable() => Log.RemoveListener(OnLog);

    public IReadOnlyCollection<string> Shown
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public void Toggle()
    {
        if (list != null) list.gameObject.SetActive(!list.gameObject.ActiveSelf);
        if (GetComponent<Image>() is { } panel) panel.enabled = list?.gameObject.ActiveSelf ?? false;
    }

    // Log lines come from any thread; the text is rebuilt on the main thread.
    private void OnLog(LogEntry entry)
    {
        lock (lines)
        {
            var line = $"{entry.TimeUtc:HH:mm:ss} {entry.Level}: {entry.Message}".ReplaceLineEndings(" ");
            lines.Enqueue(line.Length <= LineLength ? line : line[..(LineLength - 1)] + "…");
            while (lines.Count > Lines) lines.Dequeue();
            dirty = true;
        }
    }

    protected override void Update()
    {
        if (list == null) return;
        lock (lines)
        {
            if (!dirty) return;
            list.text = string.Join("\n", lines);
            Resize(lines.Count);
            dirty = false;
        }
    }

    private void Resize(int count)
    {
        if (GetComponent<RectTransform>() is { } rect && list != null)
            rect.sizeDelta = new Vector2(0f, count == 0 ? 0f : count * FontSize * list.lineSpacing + 2 * Padding);
    }
}
