using System.Collections;
using System.Numerics;
using Glimmerfen.Engine.Routines;

namespace Glimmerfen.Engine.UI;

/// <summary>
/// A vertical scroll view: <see cref="content"/> hangs from the bottom of <see cref="viewport"/> and moves
/// down by <see cref="distance"/> reference pixels, so a larger distance shows what lies higher up. Dragging
/// the pointer moves it, and a released drag glides on, slowing down (inertia); the mouse wheel glides it a
/// step per notch. The distance stays between 0 and the content's extent beyond the viewport (the way an
/// elastic scroll view comes to rest). <see cref="onValueChanged"/> hears every change.
/// </summary>
public sealed class ScrollView : Component
{
    /// <summary>Pointer travel, in reference pixels, after which a press is a drag and no longer a tap.</summary>
    public const float DragThreshold = 24f;
    /// <summary>Share of the glide speed left after one second.</summary>
    public const float DecelerationRate = 0.135f;
    /// <summary>Glide speeds below this (reference pixels a second) stop.</summary>
    public const float StopSpeed = 20f;
    public const float WheelStep = 240f;
    public const float WheelSeconds = 0.18f;

    // Wired by whoever builds the view, before its first frame.
    public RectTransform viewport = null!;
    public RectTransform content = null!;
    /// <summary>Off while the content must stay still: neither the pointer nor the wheel moves it.</summary>
    public bool scrollEnabled = true;
    public Action<float>? onValueChanged;
    /// <summary>Blocks dragging and the wheel while it returns true (a popup over the view).</summary>
    public Func<bool>? blocked;

    private float distanceValue;
    private bool dragging;
    private float pressY;
    private float pressDistance;
    private float lastDragDistance;
    private float wheelTarget;
    private Routine? jump;

    /// <summary>The current press has moved far enough to count as a drag; taps on buttons are ignored then.</summary>
    public bool Dragged { get; private set; }

    /// <summary>Reference pixels a second: the drag's speed while dragging, the glide's after release.</summary>
    public float Velocity { get; private set; }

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
        StopGliding();
        if (seconds <= 0f) distance = target;
        else jump = StartRoutine(Glide(target, seconds));
    }

    private void StopGliding()
    {
        if (jump != null) StopRoutine(jump);
        jump = null;
        Velocity = 0f;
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
        bool free = scrollEnabled && !(blocked?.Invoke() ?? false);
        if (input.Wheel != 0f && free && !dragging)
        {
            float from = jump != null ? wheelTarget : distance;
            wheelTarget = Math.Clamp(from + input.Wheel * WheelStep, 0f, MaxDistance);
            ScrollTo(wheelTarget, WheelSeconds);
        }

        var canvas = UiLayout.FindCanvas(transform);
        float y = canvas != null ? canvas.ScreenToCanvas(input.Position).Y : input.Position.Y;
        if (input.WentDown)
        {
            Dragged = false;
            dragging = free;
            if (dragging) StopGliding();
            pressY = y;
            pressDistance = lastDragDistance = distance;
            return;
        }
        if (!input.IsPressed)
        {
            dragging = false;
            Coast();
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
        // Pulling the content down (y grows downwards) shows what lies higher up.
        distance = pressDistance + moved;
        float dt = Time.unscaledDeltaTime;
        if (dt > 0f)
        {
            // Smoothed, so one uneven frame does not decide the glide.
            float speed = (distance - lastDragDistance) / dt;
            Velocity = Velocity * 0.5f + speed * 0.5f;
        }
        lastDragDistance = distance;
    }

    /// <summary>After a release: glide on at the drag's speed, slowing by <see cref="DecelerationRate"/> a second.</summary>
    private void Coast()
    {
        if (Velocity == 0f || jump != null) return;
        if (!scrollEnabled)
        {
            Velocity = 0f;
            return;
        }
        float dt = Time.unscaledDeltaTime;
        Velocity *= MathF.Pow(DecelerationRate, dt);
        float before = distance;
        distance += Velocity * dt;
        // Stops when slow, or at either end.
        if (MathF.Abs(Velocity) < StopSpeed || distance == before) Velocity = 0f;
    }
}
