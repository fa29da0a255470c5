#nullable enable
namespace Glimmerfen.Game.Device.Plugins;

/// <summary>
/// The game's implementation of a plugin listener interface. A plugin calls it by method name; the bridge
/// delivers each call on the main thread.
/// </summary>
public abstract class PluginProxy
{
    protected PluginProxy(string interfaceName) => InterfaceName = interfaceName;

    /// <summary>The plugin interface implemented, such as "cn.sorvik.plugin.TopOnNativeListener".</summary>
    public string InterfaceName { get; }

    /// <summary>Runs the listener method of that name (by default the public method of this class with the same name).</summary>
    public virtual object? Invoke(string methodName, params object?[] args) => PluginTarget.Invoke(this, InterfaceName, methodName, args);
}
