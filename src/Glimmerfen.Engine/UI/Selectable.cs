using System.Numerics;

namespace Glimmerfen.Engine.UI;

/// <summary>
/// Base of the controls that take the pointer. <see cref="UiEventSystem"/> sends it the press, the held
/// pointer and the release. While pressed with the pointer over it, the control's graphic shows
/// <see cref="pressedTint"/> and the control shrinks to <see cref="pressedScale"/>; a control that is not
/// interactable (itself or through a <see cref="CanvasGroup"/>) shows <see cref="disabledTint"/> and
/// ignores the pointer, though it still keeps the pointer from what lies behind it.
/// </summary>
public abstract class Selectable : Component
{
    private bool isInteractable = true;
    private Graphic? target;

    public Color pressedTint = new(0.8f, 0.8f, 0.8f, 1f);
    public Color disabledTint = new(0.62f, 0.62f, 0.62f, 0.8f);
    public float pressedScale = 0.94f;

    /// <summary>The graphic that shows the state; the first graphic of this object unless set.</summary>
    public Graphic? targetGraphic
    {
        get => target ??= GetComponent<Graphic>();
        set
        {
            if (target != null && target != value) target.stateTint = Color.White;
            target = value;
            RefreshVisual();
        }
    }

    public bool interactable
    {
        get => isInteractable;
        set
        {
            if (isInteractable == value) return;
            isInteractable = value;
            if (!value) IsPressed = false;
            RefreshVisual();
        }
    }

    /// <summary>Held down by the pointer, which is over it.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable, active, and not disabled by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!isInteractable || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group != null && group.enabled && !group.interactable) return false;
            if (t.gameObject.GetComponent<Canvas>() != null) break;
        }
        return true;
    }

    protected override void Awake() => RefreshVisual();

    protected override void OnDisable()
    {
        IsPressed = false;
        RefreshVisual();
    }

    internal void PointerDown(Vector2 canvasPoint)
    {
        IsPressed = true;
        RefreshVisual();
        OnPointerDown(canvasPoint);
    }

    internal void PointerHeld(Vector2 canvasPoint, bool over)
    {
        if (IsPressed != over)
        {
            IsPressed = over;
            RefreshVisual();
        }
        OnPointerHeld(canvasPoint);
    }

    /// <summary>Ends the press; <paramref name="click"/> when released over the control that was pressed.</summary>
    internal void PointerUp(bool click)
    {
        IsPressed = false;
        RefreshVisual();
        if (click) OnClick();
    }

    /// <summary>Drops a press without a click (the control went away or was disabled mid-press).</summary>
    internal void CancelPress()
    {
        IsPressed = false;
        RefreshVisual();
    }

    protected virtual void OnPointerDown(Vector2 canvasPoint) { }
    protected virtual void OnPointerHeld(Vector2 canvasPoint) { }
    protected virtual void OnClick() { }

    private void RefreshVisual()
    {
        if (gameObject == null) return;
        var graphic = targetGraphic;
        if (graphic != null) graphic.stateTint = !isInteractable ? disabledTint : IsPressed ? pressedTint : Color.White;
        var rt = GetComponent<RectTransform>();
        if (rt != null) rt.stateScale = IsPressed ? pressedScale : 1f;
    }
}

/// <summary>A control that runs <see cref="onClick"/> when pressed and released over it.</summary>
public sealed class Button : Selectable
{
    public readonly UiEvent onClick = new();

    protected override void OnClick() => onClick.Invoke();
}

/// <summary>
/// An on/off switch: a click flips <see cref="isOn"/>, which shows or hides <see cref="graphic"/> (the tick)
/// and tells <see cref="onValueChanged"/>.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool on = true;
    private Graphic? mark;

    public readonly UiEvent<bool> onValueChanged = new();

    public Graphic? graphic
    {
        get => mark;
        set
        {
            mark = value;
            ShowMark();
        }
    }

    public bool isOn
    {
        get => on;
        set
        {
            if (on == value) return;
            on = value;
            ShowMark();
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        on = value;
        ShowMark();
    }

    protected override void OnClick() => isOn = !on;

    private void ShowMark()
    {
        if (mark != null) mark.enabled = on;
    }
}

/// <summary>
/// A horizontal value from 0 to 1, set by pressing and dragging across the slider's rectangle. The value
/// fills <see cref="fillImage"/> (a filled image) and places <see cref="handleRect"/>'s anchors;
/// <see cref="onValueChanged"/> hears every change.
/// </summary>
public sealed class Slider : Selectable
{
    private float current;
    private Image? fill;
    private RectTransform? handle;

    public readonly UiEvent<float> onValueChanged = new();

    public Slider() => pressedScale = 1f;

    public Image? fillImage
    {
        get => fill;
        set
        {
            fill = value;
            ShowValue();
        }
    }

    public RectTransform? handleRect
    {
        get => handle;
        set
        {
            handle = value;
            ShowValue();
        }
    }

    public float value
    {
        get => current;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == current) return;
            current = v;
            ShowValue();
            onValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v)
    {
        current = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
        ShowValue();
    }

    protected override void OnPointerDown(Vector2 canvasPoint) => Follow(canvasPoint);
    protected override void OnPointerHeld(Vector2 canvasPoint) => Follow(canvasPoint);

    /// <summary>The value under a canvas point: its share of the way across the slider's layout rectangle.</summary>
    private void Follow(Vector2 canvasPoint)
    {
        if (UiLayout.Resolve(transform, out var rect, out var map) == null || rect.width <= 0) return;
        var local = map.Inverse(canvasPoint);
        value = (local.X - rect.x) / rect.width;
    }

    private void ShowValue()
    {
        if (fill != null) fill.fillAmount = current;
        if (handle != null)
        {
            handle.anchorMin = handle.anchorMin with { X = current };
            handle.anchorMax = handle.anchorMax with { X = current };
        }
    }
}
