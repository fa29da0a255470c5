#nullable enable
using System.Reflection;

namespace Glimmerfen.Game.Device.Plugins;

/// <summary>A call the bridge cannot make: unknown class, method or field, or arguments that do not fit.</summary>
public sealed class PluginException(string message) : Exception(message);

/// <summary>
/// Calls a method of a desktop plugin implementation by its plugin name: the public instance method of the same
/// name (case-sensitive) whose parameter count matches; arguments are converted to the parameter types.
/// </summary>
internal static class PluginTarget
{
    public static object? Invoke(object target, string owner, string method, object?[] args)
    {
        var candidates = target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == method && m.GetParameters().Length == args.Length).ToList();
        if (candidates.Count == 0)
            throw new PluginException($"{owner} has no method '{method}' taking {args.Length} argument(s)");
        var chosen = candidates[0];
        var parameters = chosen.GetParameters();
        var converted = new object?[args.Length];
        for (int i = 0; i < args.Length; i++) converted[i] = Convert(args[i], parameters[i].ParameterType, owner, method);
        try
        {
            return chosen.Invoke(target, converted);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw;
        }
    }

    private static object? Convert(object? value, Type type, string owner, string method)
    {
        if (value == null || type.IsInstanceOfType(value)) return value;
        try
        {
            return System.Convert.ChangeType(value, Nullable.GetUnderlyingType(type) ?? type, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
        {
            throw new PluginException($"{owner}.{method}: argument '{value}' does not fit parameter type {type.Name}");
        }
    }
}
