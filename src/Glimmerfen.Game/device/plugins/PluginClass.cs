#nullable enable
namespace Glimmerfen.Game.Device.Plugins;

/// <summary>A plugin class reached by name: its static methods and fields.</summary>
public sealed class PluginClass
{
    private readonly object statics;

    internal PluginClass(string className, object statics)
    {
        ClassName = className;
        this.statics = statics;
    }

    public string ClassName { get; }

    public void CallStatic(string method, params object?[] args) => PluginTarget.Invoke(statics, ClassName, method, args);

    public T? CallStatic<T>(string method, params object?[] args) => PluginObject.As<T>(PluginTarget.Invoke(statics, ClassName, method, args));

    /// <summary>A static field, read as a parameterless method of the same name.</summary>
    public T? GetStatic<T>(string field) => CallStatic<T>(field);
}

/// <summary>An object handed out by a plugin (a plugin instance, the current activity): its instance methods.</summary>
public sealed class PluginObject
{
    internal PluginObject(string className, object target)
    {
        ClassName = className;
        Target = target;
    }

    public string ClassName { get; }

    /// <summary>The desktop implementation behind the object.</summary>
    public object Target { get; }

    public void Call(string method, params object?[] args) => PluginTarget.Invoke(Target, ClassName, method, args);

    public T? Call<T>(string method, params object?[] args) => As<T>(PluginTarget.Invoke(Target, ClassName, method, args));

    internal static T? As<T>(object? value)
    {
        if (value == null) return default;
        if (value is T typed) return typed;
        if (typeof(T) == typeof(PluginObject)) return (T)(object)new PluginObject(value.GetType().Name, value);
        throw new PluginException($"plugin answered {value.GetType().Name} where {typeof(T).Name} was expected");
    }
}
