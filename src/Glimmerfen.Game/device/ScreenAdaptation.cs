#nullable enable
using System.Globalization;
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Device;

/// <summary>The rules that fit the interface and the board camera to the shape of the screen (r = height / width).</summary>
public static class ScreenShape
{
    /// <summary>Below this r the screen counts as tablet-like: the interface follows the height and the camera widens.</summary>
    public const float TabletRatio = 1.35f;
    /// <summary>The shape the board camera's size is given for: a 9:16 portrait screen.</summary>
    public const float ReferenceFix = 1.7777778f;
    private const float TabletWidening = 3.5f;

    public static float Ratio(Vector2 screen) => screen.X > 0f ? screen.Y / screen.X : ReferenceFix;

    /// <summary>The canvas scaler's match: 1 (height) on a tablet-like screen, else 0 (width).</summary>
    public static float CanvasMatch(Vector2 screen) => Ratio(screen) < TabletRatio ? 1f : 0f;

    /// <summary>
    /// The camera's orthographic size for <paramref name="size"/> given at the shape <paramref name="fix"/>: on a
    /// tablet-like screen size grows by (fix − q) × 3.5, q the whole quotient of height by width; then it is
    /// scaled by r / fix, which keeps the visible width of the reference shape on taller screens.
    /// </summary>
    public static float CameraSize(float size, float fix, Vector2 screen)
    {
        float r = Ratio(screen);
        if (r < TabletRatio)
        {
            int q = screen.X >= 1f ? (int)screen.Y / (int)screen.X : 0;
            size += (fix - q) * TabletWidening;
        }
        return size * (r / fix);
    }
}

/// <summary>Sets its canvas to follow the screen's height on a tablet-like screen and its width otherwise; again whenever the screen changes.</summary>
public sealed class CanvasFix : Component
{
    public Canvas? canvas;
    private Vector2 applied;

    protected override void Awake()
    {
        canvas ??= GetComponent<Canvas>();
        Apply();
    }

    protected override void Update()
    {
        if (ScreenMetrics.Size != applied) Apply();
    }

    public void Apply()
    {
        applied = ScreenMetrics.Size;
        if (canvas == null) return;
        canvas.matchWidthOrHeight = ScreenShape.CanvasMatch(applied);
        canvas.pixelSize = applied;
    }
}

/// <summary>
/// Sizes the board camera for the screen's shape (<see cref="ScreenShape.CameraSize"/>) at start and whenever
/// the screen changes; <see cref="size"/> stays the setting, so a resize never compounds the tablet widening.
/// </summary>
public sealed class CameraFix : Component
{
    public float size = 12f;
    public float fix = ScreenShape.ReferenceFix;
    public Camera? camera;
    private Vector2 applied;

    /// <summary>Raised after the camera took a new size (scenes lay their world out again).</summary>
    public event Action<Camera>? changed;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (ScreenMetrics.Size != applied) Apply();
    }

    public void Apply()
    {
        applied = ScreenMetrics.Size;
        camera ??= GetComponent<Camera>();
        if (camera == null) return;
        float r = ScreenShape.Ratio(applied);
        if (r < ScreenShape.TabletRatio) GameLog.Log("r=" + r.ToString(CultureInfo.InvariantCulture), nameof(CameraFix));
        camera.orthographicSize = ScreenShape.CameraSize(size, fix, applied);
        camera.pixelSize = applied;
        changed?.Invoke(camera);
    }
}

/// <summary>
/// Scales its image to the screen each time it is enabled (and when the screen changes): to its height, to its
/// width, or by default so that it covers the screen; <see cref="isDontBig"/> never scales it up. The screen is
/// measured in its canvas's units, which are the image's.
/// </summary>
public sealed class ImageForceSetSize : Component
{
    public Image? image;
    public bool isMatchHeight, isMatchWidth, isDontBig;
    private Vector2 applied;

    protected override void OnEnable() => Apply();

    protected override void Update()
    {
        if (ScreenMetrics.Size != applied) Apply();
    }

    public void Apply()
    {
        applied = ScreenMetrics.Size;
        image ??= GetComponent<Image>();
        if (image?.rectTransform is not { } rect) return;
        if (image.type == ImageType.Simple) SpriteSizes.SetNativeSize(image);
        var canvas = UiLayout.FindCanvas(transform);
        // The host tells the canvas the screen when it draws; a scene being built may not have been drawn yet.
        if (canvas != null) canvas.pixelSize = applied;
        var screen = canvas?.size ?? applied;
        float s = Scale(rect.rect.size, screen, isMatchHeight, isMatchWidth, isDontBig);
        transform.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>The scale of an image of <paramref name="imageSize"/> on a screen of <paramref name="screen"/>.</summary>
    public static float Scale(Vector2 imageSize, Vector2 screen, bool matchHeight, bool matchWidth, bool dontBig)
    {
        float a = imageSize.X / screen.X, b = imageSize.Y / screen.Y;
        float s = matchHeight && !matchWidth ? 1f / b : matchWidth && !matchHeight ? 1f / a : 1f / MathF.Min(a, b);
        if (!float.IsFinite(s)) s = 1f;
        return dontBig && s > 1f ? 1f : s;
    }
}
