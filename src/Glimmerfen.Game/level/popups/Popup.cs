using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>Marks a public parameterless method of a popup class as one that a popup resource may bind to a button ("onClick").</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class PopupActionAttribute : Attribute
{
}

/// <summary>
/// Marks a field of a popup class that the builder fills with a part of the popup's tree: the node at
/// <see cref="Path"/> (names joined with '/', from below the root; "" is the root), or its component of
/// the field's type. The resource check reports a missing part.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PopupPartAttribute(string path) : Attribute
{
    public string Path { get; } = path ?? "";
}

/// <summary>
/// Base of every popup: opened by <see cref="BaseScene.OpenPopup{T}"/>, it pops in (0.8 → 1 with a slight
/// overshoot) and invokes <see cref="onOpen"/> when it starts. <see cref="Close"/> invokes
/// <see cref="onClose"/>, takes it off its scene's stacks and, with <see cref="closeAnimation"/>, shrinks and
/// fades it out before destroying it. Popup animations follow real time, so they play the same at any time
/// scale. Subclasses that override Awake call the base first.
/// </summary>
public class Popup : Component
{
    public const float OpenSeconds = 0.3f;
    public const float CloseSeconds = 0.25f;
    public const float StartScale = 0.8f;

    public BaseScene parentScene;
    public readonly UiEvent onOpen = new();
    public readonly UiEvent onClose = new();
    public bool openAnimation = true;
    public bool closeAnimation = true;

    protected CanvasGroup group;

    /// <summary>Close has been called; the popup takes no more input and is on its way out.</summary>
    public bool IsClosing { get; private set; }

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        if (!openAnimation) return;
        transform.LocalScale = new Vector3(StartScale, StartScale, 1f);
        transform.DOScale(1f, OpenSeconds).SetEase(Ease.OutBack).SetUpdate(true);
        group.alpha = 0f;
        group.DOFade(1f, OpenSeconds * 0.5f).SetUpdate(true);
    }

    protected override void Start() => onOpen.Invoke();

    /// <summary>Closes the popup once; later calls do nothing (a double tap must not close a second popup).</summary>
    [PopupAction]
    public void Close()
    {
        if (IsClosing || gameObject.IsDestroyed) return;
        IsClosing = true;
        onClose.Invoke();
        parentScene?.ClosePopup(this);
        group.blocksRaycasts = false;
        group.interactable = false;
        if (!closeAnimation)
        {
            Scene.Destroy(gameObject);
            return;
        }
        transform.DOKill();
        transform.DOScale(0.85f, CloseSeconds).SetEase(Ease.InQuad).SetUpdate(true);
        group.DOFade(0f, CloseSeconds).SetUpdate(true).OnComplete(() => Scene.Destroy(gameObject));
    }
}
