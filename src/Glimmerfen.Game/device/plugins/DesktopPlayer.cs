#nullable enable
using System.Security.Cryptography;
using System.Text;

namespace Glimmerfen.Game.Device.Plugins;

/// <summary>The player class, whose static field is the current activity.</summary>
internal sealed class DesktopPlayer(DesktopActivity activity)
{
    public DesktopActivity currentActivity() => activity;
}

/// <summary>
/// The activity of the game's window: key events for a receiving scene object, short notices (toasts), the
/// photo picker and the device's id.
/// </summary>
public sealed class DesktopActivity
{
    private readonly PluginBridge bridge;
    private string? keyReceiver;
    private string? photoReceiver, photoMethod, photoName;

    public DesktopActivity(PluginBridge bridge, string? androidId = null)
    {
        this.bridge = bridge;
        AndroidId = androidId ?? MachineId();
    }

    /// <summary>What the system secure setting "android_id" answers on this machine: 16 hex digits, the same every run.</summary>
    public string AndroidId { get; }

    /// <summary>Shown notices go here as well as to the log; the host may draw them.</summary>
    public event Action<string>? ToastShown;

    public void SDKToolsInit(string receiver) => keyReceiver = receiver;

    /// <summary>The host reports a key press; the receiver named in <see cref="SDKToolsInit"/> gets "onKeyDown" with the key code.</summary>
    public void PressKey(string keyCode)
    {
        if (keyReceiver != null) bridge.SendMessage(keyReceiver, "onKeyDown", keyCode);
    }

    public void ShowToast(string text)
    {
        Glimmerfen.Engine.Log.Info("[Toast] " + text);
        ToastShown?.Invoke(text);
    }

    public void InitPhotoActivity(string receiver, string method, int height, int width, string name)
    {
        photoReceiver = receiver;
        photoMethod = method;
        photoName = name;
    }

    public void ChosePhoto() =>
        StandIn.Called(PluginNames.Player, $"ChosePhoto() for '{photoReceiver}.{photoMethod}' ({photoName}.jpg)", "no photo picker on the desktop yet; nothing is chosen");

    public object getContentResolver() => this;

    private static string MachineId()
    {
        var seed = Environment.MachineName + "/" + Environment.UserName;
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(seed)))[..16];
    }
}

/// <summary>The system settings; only "android_id" is known.</summary>
internal sealed class DesktopSecureSettings(DesktopActivity activity)
{
    public string? getString(object? resolver, string name) => name == "android_id" ? activity.AndroidId : null;
}
