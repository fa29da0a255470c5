#nullable enable
namespace Glimmerfen.Game.Device.Plugins;

/// <summary>
/// The application class: its state listener hears "onForeground" each time the window regains the focus
/// after it lost it (the desktop's return to the foreground).
/// </summary>
internal sealed class DesktopApplicationClass
{
    private readonly PluginBridge bridge;
    private PluginProxy? listener;
    private bool lostFocus;

    public DesktopApplicationClass(PluginBridge bridge)
    {
        this.bridge = bridge;
        bridge.Services.Application.Focus += OnFocus;
    }

    public void setStateListener(PluginProxy? stateListener) => listener = stateListener;

    private void OnFocus(bool focused)
    {
        if (!focused)
        {
            lostFocus = true;
            return;
        }
        if (!lostFocus) return;
        lostFocus = false;
        if (listener != null) bridge.Deliver(listener, "onForeground");
    }
}
