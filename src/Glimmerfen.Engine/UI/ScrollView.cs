using System.Collections;
using System.Numerics;
using Glimmerfen.Engine.Routines;

namespace Glimmerfen.Engine.UI;

/// <summary>Which way a scroll view's content runs from its start.</summary>
public enum ScrollDirection
{
    /// <summary>Hangs from the viewport's bottom; a larger distance moves it down and shows what lies higher up.</summary>
    Up,
    /// <summary>Hangs from the viewport's top; a larger distance moves it up and shows what lies lower down.</summary>
    Down,
    /// <summary>Starts at the viewport's left; a larger distance moves it left and shows what lies further right.</summary>
    Right,
}

/// <summary>
/// A scroll view: <see cref="content"/> starts at one edge of <see cref="viewport"/> (<see cref="direction"/>; by
/// default it hangs from the bottom and moves down by <see cref="distance"/> reference pixels, so a larger distance
/// shows what lies higher up; a list from the top or from the left moves the other way). Dragging
/// the pointer moves it, and a released drag glides on, slowing down (inertia); the mouse wheel glides it a
/// step per notch. The distance stays between 0 and the content's extent beyond the viewport (the way an
/// elastic scroll view comes to rest). Only a press on the viewport drags it, and the wheel turns it only with the
/// pointer over it, so several views can share a screen. <see cref="onValueChanged"/> hears every change.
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
    public ScrollDirection direction = ScrollDirection.Up;
    /// <summary>Off while the content must stay still: neither the pointer nor the wheel moves it.</summary>
    public bool scrollEnabled = true;
    public Action<float>? onValueChanged;
    /// <summary>Blocks dragging and the wheel while it returns true (a popup over the view).</summary>
    public Func<bool>? blocked;

    private float distanceValue;
    private bool dragging;
    private float pressAt;
    private float pressDistance;
    private float lastDragDistance;
    private float wheelTarget;
    private Routine? jump;

    /// <summary>The current press has moved far enough to count as a drag; taps on buttons are ignored then.</summary>
    public bool Dragged { get; private set; }

    /// <summary>Reference pixels a second: the drag's speed while dragging, the glide's after release.</summary>
    public float Velocity { get; private set; }

    public bool horizontal => direction == ScrollDirection.Right;

    /// <summary>The content's extent along the scroll axis.</summary>
    public float ContentHeight => horizontal ? content.sizeDelta.X : content.sizeDelta.Y;
    /// <summary>The viewport's extent along the scroll axis.</summary>
    public float ViewportHeight => horizontal ? viewport.rect.width : viewport.rect.height;
    public float MaxDistance => MathF.Max(0f, ContentHeight - ViewportHeight);

    // A pointer or wheel movement along the axis, turned into a change of distance.
    private float Sign => direction == ScrollDirection.Up ? 1f : -1f;

    /// <summary>How far the content has been moved from its start.</summary>
    public float distance
    {
        get => distanceValue;
        set
        {
            float d = Math.Clamp(value, 0f, MaxDistance);
            var at = content.anchoredPosition;
            content.anchoredPosition = direction switch
            {
                ScrollDirection.Up => new Vector2(at.X, d),
                ScrollDirection.Down => new Vector2(at.X, -d),
                _ => new Vector2(-d, at.Y),
            };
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
        var canvas = UiLayout.FindCanvas(transform);
        var point = canvas != null ? canvas.ScreenToCanvas(input.Position) : input.Position;
        if (input.Wheel != 0f && free && !dragging && Over(point))
        {
            float from = jump != null ? wheelTarget : distance;
            wheelTarget = Math.Clamp(from + Sign * input.Wheel * WheelStep, 0f, MaxDistance);
            ScrollTo(wheelTarget, WheelSeconds);
        }

        float along = horizontal ? point.X : point.Y;
        if (input.WentDown)
        {
            Dragged = false;
            // Only a press on the view drags it: several views can share a screen.
            dragging = free && Over(point);
            if (dragging) StopGliding();
            pressAt = along;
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
        float moved = along - pressAt;
        if (!Dragged && MathF.Abs(moved) < DragThreshold) return;
        Dragged = true;
        if (jump != null)
        {
            StopRoutine(jump);
            jump = null;
        }
        // The content follows the pointer: pulled down (y grows downwards) it shows what lies higher up.
        distance = pressDistance + Sign * moved;
        float dt = Time.unscaledDeltaTime;
        if (dt > 0f)
        {
            // Smoothed, so one uneven frame does not decide the glide.
            float speed = (distance - lastDragDistance) / dt;
            Velocity = Velocity * 0.5f + speed * 0.5f;
        }
        lastDragDistance = distance;
    }

    // Outside every canvas there is no rectangle to press on: every press counts.
    private bool Over(Vector2 canvasPoint) =>
        UiLayout.Resolve(viewport.transform, out var rect, out var map) == null || map.Apply(rect).Contains(canvasPoint);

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
