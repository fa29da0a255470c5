#nullable enable
using System.Globalization;
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Framework;

/// <summary>The FPS display and the in-game log viewer of debug builds, on a canvas of the resident scene (they stay across scenes).</summary>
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
        var viewerRect = UiNodes.Create(canvas.transform, Game.LogViewerObjectName);
        viewerRect.anchorMax = new Vector2(1f, 0.4f);
        viewerRect.gameObject.AddComponent<LogViewer>();
        viewerRect.gameObject.SetActive(false);
        slot.Instance = fps;
        return fps;
    }

    /// <summary>The log viewer's object, active or not; null when it was never built.</summary>
    public static GameObject? LogViewer(FrameworkServices services)
    {
        foreach (var root in services.Resident.Roots)
            if (root.name == CanvasName)
                for (int i = 0; i < root.transform.childCount; i++)
                    if (root.transform.GetChild(i).name == Game.LogViewerObjectName) return root.transform.GetChild(i).gameObject;
        return null;
    }
}

/// <summary>Frames per second, averaged over half a second of real time.</summary>
public sealed class FpsDisplay : Component
{
    public Text? label;
    private float elapsed;
    private int frames;

    protected override void Update()
    {
        elapsed += Time.unscaledDeltaTime;
        frames++;
        if (elapsed < 0.5f) return;
        if (label != null) label.text = "FPS " + (frames / elapsed).ToString("0", CultureInfo.InvariantCulture);
        elapsed = 0f;
        frames = 0;
    }
}

/// <summary>
/// The in-game log viewer: the latest lines of the log stream over the game, shown while its object is active;
/// <see cref="Toggle"/> (a key of the window) hides and shows the list.
/// </summary>
public sealed class LogViewer : Component
{
    public const int Lines = 24;
    private readonly Queue<string> lines = new();
    private Text? list;
    private bool dirty;

    protected override void Awake()
    {
        var panel = gameObject.AddComponent<Image>();
        panel.color = Color.FromHex("#000000AA");
        panel.raycastTarget = false;
        list = UiNodes.Create(transform, "Lines").gameObject.AddComponent<Text>();
        list.fontSize = 28;
        list.alignment = TextAnchor.UpperLeft;
        list.color = Color.White;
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
            lines.Enqueue($"{entry.TimeUtc:HH:mm:ss} {entry.Level}: {entry.Message}");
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
            dirty = false;
        }
    }
}
