namespace Glimmerfen.Engine.Application;

/// <summary>
/// What the window tells about the application as a whole: minimised or restored (pause), focus lost or
/// regained, closing. The host raises them on the main thread, and only on a change.
/// </summary>
public sealed class ApplicationEvents
{
    public event Action<bool>? Pause;
    public event Action<bool>? Focus;
    public event Action? Quit;

    public bool IsPaused { get; private set; }
    public bool HasFocus { get; private set; } = true;
    public bool IsQuitting { get; private set; }

    /// <summary>The window was minimised (true) or restored (false).</summary>
    public void RaisePause(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        Pause?.Invoke(paused);
    }

    /// <summary>The window gained (true) or lost (false) the keyboard focus.</summary>
    public void RaiseFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        Focus?.Invoke(focused);
    }

    /// <summary>The application closes; raised once.</summary>
    public void RaiseQuit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Quit?.Invoke();
    }
}
