#nullable enable
using System.Globalization;
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Animation;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Device;

/// <summary>
/// Sizes its grid for a row of <see cref="MaxChild"/> square buttons at start: the row takes 80 % of the width
/// (a tenth of padding each side, half a cell between cells), and a cell is never taller than 85 % of the height.
/// </summary>
public sealed class GridLayoutHelper : Component
{
    public int MaxChild = 4;
    public GridLayoutGroup? grid;

    protected override void Start() => Apply();

    public void Apply()
    {
        grid ??= GetComponent<GridLayoutGroup>();
        var rect = GetComponent<RectTransform>();
        if (grid == null || rect == null) return;
        var (cell, padding, spacing) = Sizes(rect.rect.width, rect.rect.height, MaxChild);
        grid.cellSize = new Vector2(cell, cell);
        grid.paddingLeft = grid.paddingRight = padding;
        grid.spacing = new Vector2(spacing, 0f);
    }

    /// <summary>The square cell, the left and right padding and the spacing across for a W × H rectangle.</summary>
    public static (float cell, float padding, float spacing) Sizes(float width, float height, int maxChild)
    {
        float cell = width * 0.8f / ((maxChild - 1) * 0.5f + maxChild);
        // The spacing keeps the width's cell even when the height limits the cells.
        return (MathF.Min(cell, height * 0.85f), MathF.Floor(width * 0.1f), cell * 0.5f);
    }
}

/// <summary>Each time it is enabled, plays one of its armature's animations, picked at random, <see cref="Times"/> times (−1: the count stored with it).</summary>
public sealed class PlayOnShow : Component
{
    public SkeletonAnimation? armature;
    public int Times = -1;
    public string? animationName;

    protected override void OnEnable()
    {
        armature ??= GetComponent<SkeletonAnimation>();
        var names = armature?.Data?.Clips;
        if (armature == null || names == null || names.Count == 0) return;
        animationName = names[GameRandom.Cosmetic.Range(0, names.Count)].name;
        armature.Play(animationName, Times);
    }
}

/// <summary>
/// Turns its object about the vertical axis at 100 degrees a second. The picture is flat, so a turn about the
/// vertical axis shows as the width folding with the cosine of the angle; its back shows the same picture, as a coin's.
/// </summary>
public sealed class Rotate : Component
{
    public const float DegreesPerSecond = 100f;
    public Vector3 angles;
    private Vector3 baseScale = Vector3.One;

    protected override void Start()
    {
        angles = new Vector3(0f, 0f, transform.LocalRotation);
        baseScale = transform.LocalScale;
    }

    protected override void Update()
    {
        angles.Y = (angles.Y + DegreesPerSecond * Time.deltaTime) % 360f;
        transform.LocalRotation = angles.Z;
        float fold = MathF.Abs(MathF.Cos(angles.Y * MathF.PI / 180f) * MathF.Cos(angles.X * MathF.PI / 180f));
        transform.LocalScale = baseScale with { X = baseScale.X * fold };
    }
}

/// <summary>Counts frames and writes the rate, "FPS：" and a whole number, every <see cref="updateInterval"/> seconds of real time.</summary>
public sealed class FpsDisplay : Component
{
    public float updateInterval = 0.5f;
    public Text? label;
    private float elapsed;
    private int frames;
    private int shown = -1;

    public static string Format(int rate) => "FPS：" + rate.ToString(CultureInfo.InvariantCulture);

    // Switched on, it shows that it is counting until the first figure.
    protected override void OnEnable()
    {
        elapsed = 0f;
        frames = 0;
        if (label != null) label.text = "FPS：--";
    }

    protected override void OnDisable()
    {
        if (label != null) label.text = "";
        shown = -1;
    }

    protected override void Update() => Count(Time.unscaledDeltaTime);

    public void Count(float realSeconds)
    {
        elapsed += realSeconds;
        frames++;
        if (elapsed <= updateInterval) return;
        int rate = (int)(frames / elapsed);
        // The same figure keeps its text: no new string.
        if (label != null && rate != shown) label.text = Format(rate);
        shown = rate;
        elapsed = 0f;
        frames = 0;
    }
}

/// <summary>
/// The frame rate in a box at the left edge, half way down the screen (200 × 60 screen pixels), tinted green
/// above 50, yellow above 30 and red below. The measured rate <see cref="f_Fps"/> is one for all instances.
/// </summary>
public sealed class ShowFps : Component
{
    public float f_UpdateInterval = 0.5f;
    public static float f_Fps { get; private set; }
    public Text? label;
    private RectTransform? box;
    private float elapsed;
    private int frames;
    private float shown = -1f;

    public static Color Tint(float fps) => fps > 50f ? new Color(0f, 1f, 0f) : fps > 30f ? new Color(1f, 0.92f, 0.016f) : new Color(1f, 0f, 0f);

    public static string Format(float fps) => "<size=40>FPS:" + fps.ToString("F2", CultureInfo.InvariantCulture) + "</size>";

    protected override void Awake() => box = GetComponent<RectTransform>();

    protected override void Update() => Count(Time.unscaledDeltaTime);

    public void Count(float realSeconds)
    {
        elapsed += realSeconds;
        frames++;
        if (elapsed > f_UpdateInterval)
        {
            f_Fps = frames / elapsed;
            elapsed = 0f;
            frames = 0;
        }
        Place();
        if (label == null || f_Fps == shown) return;
        shown = f_Fps;
        label.text = Format(f_Fps);
        label.color = Tint(f_Fps);
    }

    // The box is given in screen pixels; its canvas may scale.
    private void Place()
    {
        var canvas = UiLayout.FindCanvas(transform);
        if (box == null || canvas == null) return;
        float scale = canvas.scaleFactor;
        var screen = ScreenMetrics.Size;
        box.Place(Vector2.Zero, Vector2.Zero, new Vector2(20f, (int)(screen.Y / 2f)) / scale, new Vector2(200f, 60f) / scale);
    }
}

/// <summary>A vertical wheel picker: curves over an item's place x (its position / 100) give its height, opacity and scale.</summary>
public sealed class UI_Control_ScrollFlow : Component
{
    public AnimationCurve PositionCurve = new((0f, 0f), (1f, 1f));
    public AnimationCurve ApaCurve = new((0f, 0f), (0.45f, 1f), (1f, 0f));
    public AnimationCurve ScaleCurve = new((0f, 0.5f), (0.45f, 1f), (1f, 0.5f));
    public float Width = 960f;
    public float MaxScale = 0.3f;
    public readonly List<UI_Control_ScrollFlow_Item> Items = new();

    public float GetPosition(float x) => PositionCurve.Evaluate(x) * Width;

    public float GetApa(float x) => ApaCurve.Evaluate(x);

    public float GetScale(float x) => ScaleCurve.Evaluate(x) * MaxScale;

    /// <summary>Moves every item by <paramref name="value"/> places (hundredths of the wheel).</summary>
    public void Drag(float value)
    {
        foreach (var item in Items) item.Drag(value);
    }

    /// <summary>The item nearest the middle; null with none shown.</summary>
    public UI_Control_ScrollFlow_Item? Middle()
    {
        UI_Control_ScrollFlow_Item? best = null;
        foreach (var item in Items)
            if (item.gameObject.ActiveSelf && (best == null || item.ToMiddle < best.ToMiddle)) best = item;
        return best;
    }
}

/// <summary>An item of <see cref="UI_Control_ScrollFlow"/>: placed, faded and sized by the wheel's curves at its position <see cref="v"/>.</summary>
public sealed class UI_Control_ScrollFlow_Item : Component
{
    public const float TopOffset = -480.4055f;
    public UI_Control_ScrollFlow? parent;
    public RectTransform? rect;
    public Text? text;
    public float v;
    public Color color;
    public float middleV;
    public float ToMiddle;
    public float sv;

    public void Init(UI_Control_ScrollFlow wheel, bool isam = false)
    {
        rect = GetComponent<RectTransform>();
        text = GetComponentInChildren<Text>(includeInactive: true);
        parent = wheel;
        if (text != null) color = text.color;
        middleV = 45f;
    }

    public void Drag(float value)
    {
        v += value;
        float x = v / 100f;
        if (parent == null) return;
        if (rect != null) rect.anchoredPosition = rect.anchoredPosition with { Y = -(parent.GetPosition(x) + TopOffset) };
        if (text != null)
        {
            text.color = color.WithAlpha(parent.GetApa(x));
            sv = parent.GetScale(x);
            text.fontSize = (int)(sv * 200f);
        }
        gameObject.SetActive(v >= -10f && v <= 100f);
        ToMiddle = MathF.Abs(v - middleV);
    }

    /// <summary>Moves the item down by <paramref name="y"/>.</summary>
    public void Correction(float y)
    {
        if (rect != null) rect.anchoredPosition = rect.anchoredPosition with { Y = rect.anchoredPosition.Y + y };
    }
}
