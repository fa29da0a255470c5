#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Device.Plugins;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Device;

/// <summary>
/// Device tools for the scripts: short notices, the device's key events, and calls of activity methods by name.
/// The activity sends its key events to this component's object by name.
/// </summary>
public sealed class AndroidSDKCall : Component
{
    public PluginObject? sdkJavaObject;
    public object? self;
    /// <summary>Called with the owning script table and the key code text.</summary>
    public Action<object?, string>? OnKeyDownDelegate;

    /// <summary>A resident object of that name with the component, so that messages find it whatever scene shows.</summary>
    public static AndroidSDKCall Create(string objectName) =>
        FrameworkServices.Current.Resident.CreateObject(objectName).AddComponent<AndroidSDKCall>();

    public void Init()
    {
        sdkJavaObject = FrameworkServices.Current.Plugins.CurrentActivity;
        sdkJavaObject.Call("SDKToolsInit", gameObject.name);
    }

    public void SetSelf(object table) => self = table;

    public void onKeyDown(string keyCode) => OnKeyDownDelegate?.Invoke(self, keyCode);

    public void AndroidTips(string text) => Call("ShowToast", text);

    public void JavaCallOne(string funcName, string arg) => Call(funcName, arg);

    public void JavaCallTwo(string funcName, string arg1, string arg2) => Call(funcName, arg1, arg2);

    private void Call(string method, params object?[] args)
    {
        try { (sdkJavaObject ?? FrameworkServices.Current.Plugins.CurrentActivity).Call(method, args); }
        catch (PluginException ex) { Log.Error($"AndroidSDKCall.{method}: {ex.Message}"); }
    }
}
