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
/// The activity of the game's window: key events for a receiving scene object, short notices (toasts, shown as
/// the game's tip bubble), the photo picker (a picture file dropped onto the window, or given by path) and the
/// device's id.
/// </summary>
public sealed class DesktopActivity
{
    private readonly PluginBridge bridge;
    private string? keyReceiver;
    private string? photoReceiver, photoMethod, photoName;
    private int photoHeight = 200, photoWidth = 200;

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

    /// <summary>A short notice: the tip bubble of the scene on screen, at the next drain of the main thread.</summary>
    public void ShowToast(string text)
    {
        Glimmerfen.Engine.Log.Info("[Toast] " + text);
        ToastShown?.Invoke(text);
        bridge.Services.MainThread.Enqueue(() => LevelFlow.BubbleManager.ShowOnCurrent(text));
    }

    public const string DropPhotoTip = "请把图片文件拖到窗口里";

    /// <summary>A picture the next pick takes at once instead of waiting for a drop (`--photo`).</summary>
    public string? PresetPhotoPath { get; set; }

    /// <summary>A pick is open: the next dropped file answers it.</summary>
    public bool PickingPhoto { get; private set; }

    /// <summary>Where picked photos are written: the persistent data folder.</summary>
    public string PhotoFolder { get; set; } = Framework.Constant.PersistentDataPath;

    public void InitPhotoActivity(string receiver, string method, int height, int width, string name)
    {
        photoReceiver = receiver;
        photoMethod = method;
        photoHeight = height;
        photoWidth = width;
        photoName = name;
    }

    /// <summary>Opens a pick: the preset picture answers it at once, else the player is asked to drop one.</summary>
    public void ChosePhoto()
    {
        if (photoReceiver == null || photoMethod == null || string.IsNullOrEmpty(photoName))
        {
            Glimmerfen.Engine.Log.Error("ChosePhoto: the photo picker was not prepared (InitPhotoActivity); nothing is picked");
            return;
        }
        PickingPhoto = true;
        if (PresetPhotoPath != null) PhotoChosen(PresetPhotoPath);
        else ShowToast(DropPhotoTip);
    }

    /// <summary>
    /// The player gave <paramref name="path"/> (dropped it onto the window): a picture is saved as "{name}.jpg" in
    /// the persistent folder and the receiver hears its name; anything else gets a tip and the pick stays open.
    /// </summary>
    public void PhotoChosen(string path)
    {
        if (!PickingPhoto)
        {
            Glimmerfen.Engine.Log.Info($"a file was dropped while no photo is being picked: {path}");
            return;
        }
        string? problem;
        try { problem = PhotoFiles.Problem(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Glimmerfen.Engine.Log.Warning($"photo {path}: cannot be read: {ex.Message}");
            problem = PhotoFiles.UnreadableTip;
        }
        if (problem != null)
        {
            Glimmerfen.Engine.Log.Warning($"photo {path}: {problem}");
            ShowToast(problem);
            return;
        }
        try
        {
            Directory.CreateDirectory(PhotoFolder);
            File.WriteAllBytes(Path.Combine(PhotoFolder, photoName + ".jpg"), PhotoFiles.ToJpeg(path, photoWidth, photoHeight));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Glimmerfen.Engine.Log.Error($"photo {path}: cannot be saved: {ex.Message}");
            ShowToast(PhotoFiles.NotImageTip);
            return;
        }
        PickingPhoto = false;
        bridge.SendMessage(photoReceiver!, photoMethod!, photoName!);
    }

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
