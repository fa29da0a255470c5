using System.Numerics;

namespace Glimmerfen.Engine;

/// <summary>
/// Pointer state of one frame (mouse or first touch), in screen pixels with y down.
/// The host calls <see cref="Feed"/> before stepping the scene; tests do the same with synthetic input.
/// </summary>
public sealed class PointerInput
{
    private bool pressed;
    private bool nextPressed;
    private Vector2 nextPosition;
    private float nextWheel;
    private bool nextKey;
    private string nextText = "";
    private ulong nextKeys;
    private ulong keys;
    private bool nextCtrl;
    private bool nextShift;

    public Vector2 Position { get; private set; }
    public bool IsPressed => pressed;
    public bool WentDown { get; private set; }
    public bool WentUp { get; private set; }
    /// <summary>Wheel notches turned this frame; positive away from the player (scroll up).</summary>
    public float Wheel { get; private set; }
    /// <summary>A key was pressed this frame (any key: the game only asks whether the player wants to move on).</summary>
    public bool KeyWentDown { get; private set; }
    /// <summary>Characters typed on the keyboard this frame, a backspace as '\b'; "" without a keyboard.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Reports the pointer for the coming frame. Down and up edges are derived from the pressed state.</summary>
    public void Feed(Vector2 screenPosition, bool isPressed)
    {
        nextPosition = screenPosition;
        nextPressed = isPressed;
    }

    /// <summary>Adds wheel notches turned since the last frame.</summary>
    public void FeedWheel(float notches) => nextWheel += notches;

    /// <summary>Reports a key pressed since the last frame.</summary>
    public void FeedKeyPress() => nextKey = true;
    /// <summary>Adds characters typed since the last frame.</summary>
    public void FeedText(string typed) => nextText += typed;

    /// <summary>Reports a named key pressed since the last frame (held modifiers through <see cref="FeedModifiers"/>).</summary>
    public void FeedKey(Key key) => nextKeys |= 1UL << (int)key;
    public void FeedModifiers(bool ctrl, bool shift)
    {
        nextCtrl = ctrl;
        nextShift = shift;
    }

    /// <summary>Whether the key went down this frame.</summary>
    public bool KeyPressed(Key key) => (keys & (1UL << (int)key)) != 0;
    /// <summary>Control (or Command) held this frame.</summary>
    public bool Ctrl { get; private set; }
    public bool Shift { get; private set; }

    public bool GetMouseButtonDown(int button) => button == 0 && WentDown;
    public bool GetMouseButtonUp(int button) => button == 0 && WentUp;
    public bool GetMouseButton(int button) => button == 0 && pressed;

    internal void BeginFrame()
    {
        WentDown = nextPressed && !pressed;
        WentUp = !nextPressed && pressed;
        pressed = nextPressed;
        Position = nextPosition;
        Wheel = nextWheel;
        nextWheel = 0f;
        KeyWentDown = nextKey;
        nextKey = false;
        TypedText = nextText;
        nextText = "";
        keys = nextKeys;
        nextKeys = 0;
        Ctrl = nextCtrl;
        Shift = nextShift;
    }

    internal void EndFrame() { }
}
