using System.Collections;
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Routines;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.Progress.Map;

/// <summary>
/// A vertical scroll view: <see cref="content"/> hangs from the bottom of <see cref="viewport"/> and moves
/// down by <see cref="distance"/> reference pixels, so a larger distance shows what lies higher up. Dragging
/// the pointer moves it; the distance stays between 0 and the content's extent beyond the viewport (the way
/// an elastic scroll view comes to rest). <see cref="onValueChanged"/> hears every change.
/// </summary>
public sealed class MapScrollView : Component
{
    /// <summary>Pointer travel, in reference pixels, after which a press is a drag and no longer a tap.</summary>
    public const float DragThreshold = 24f;

    public RectTransform viewport;
    public RectTransform content;
    /// <summary>Off while the marker walks: the pointer does not move the content.</summary>
    public bool scrollEnabled = true;
    public Action<float> onValueChanged;
    /// <summary>Blocks dragging while it returns true (a popup over the map).</summary>
    public Func<bool> blocked;

    private float distanceValue;
    private bool dragging;
    private float pressY;
    private float pressDistance;
    private Routine jump;

    /// <summary>The current press has moved far enough to count as a drag; taps on buttons are ignored then.</summary>
    public bool Dragged { get; private set; }

    public float ContentHeight => content.sizeDelta.Y;
    public float ViewportHeight => viewport.rect.height;
    public float MaxDistance => MathF.Max(0f, ContentHeight - ViewportHeight);

    /// <summary>How far the content has been moved from its start.</summary>
    public float distance
    {
        get => distanceValue;
        set
        {
            float d = Math.Clamp(value, 0f, MaxDistance);
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, d);
            if (d == distanceValue) return;
            distanceValue = d;
            onValueChanged?.Invoke(d);
        }
    }

    /// <summary>Moves the content to <paramref name="target"/> over <paramref name="seconds"/> (at once for 0 or less).</summary>
    public void ScrollTo(float target, float seconds)
    {
        if (jump != null) StopRoutine(jump);
        jump = null;
        if (seconds <= 0f) distance = target;
        else jump = StartRoutine(Glide(target, seconds));
    }

    private IEnumerator Glide(float target, float seconds)
    {
        float from = distance, t = 0f;
        while (t < seconds)
        {
            yield return null;
            t += Time.deltaTime;
            float k = MathF.Min(1f, t / seconds);
            distance = from + (target - from) * (1f - (1f - k) * (1f - k));
        }
        jump = null;
    }

    protected override void Update()
    {
        var input = Scene.Input;
        var canvas = UiLayout.FindCanvas(transform);
        float y = canvas != null ? canvas.ScreenToCanvas(input.Position).Y : input.Position.Y;
        if (input.WentDown)
        {
            Dragged = false;
            dragging = scrollEnabled && !(blocked?.Invoke() ?? false);
            pressY = y;
            pressDistance = distance;
            return;
        }
        if (!input.IsPressed)
        {
            dragging = false;
            return;
        }
        if (!dragging || !scrollEnabled) return;
        float moved = y - pressY;
        if (!Dragged && MathF.Abs(moved) < DragThreshold) return;
        Dragged = true;
        if (jump != null)
        {
            StopRoutine(jump);
            jump = null;
        }
        // Pulling the map down (y grows downwards) shows higher levels.
        distance = pressDistance + moved;
    }
}
