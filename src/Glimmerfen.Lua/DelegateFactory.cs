/*
 * Lets host code call a Lua function through an ordinary delegate. Create binds the delegate to a
 * LuaFunctionRef, using the Callback or CallbackReturn overload that Target picks from the
 * delegate's signature. The delegate holds the reference as its target, so the finaliser cannot
 * release the function while the delegate is reachable.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Glimmerfen.Lua;

/// <summary>Makes a host delegate of any shape up to four parameters that calls a Lua function.</summary>
internal static class DelegateFactory
{
    /// <summary>
    /// Holds methods not bound to a function, so one lookup per delegate type serves all functions;
    /// a refused type is not stored.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, MethodInfo> Targets = new();

    public static Delegate Create(Type delegateType, LuaFunctionRef function) =>
        Delegate.CreateDelegate(delegateType, function, Targets.GetOrAdd(delegateType, Target));

    private static MethodInfo Target(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new ScriptArgumentException($"{delegateType.Name} is not callable");
        var parameters = invoke.GetParameters().Select(p => p.ParameterType).ToArray();
        if (parameters.Length > 4 || parameters.Any(p => p.IsByRef))
            throw new ScriptArgumentException($"a script function cannot stand for {delegateType.Name}");
        bool returns = invoke.ReturnType != typeof(void);
        // CallbackReturn takes two parameters at most, while Callback takes four.
        if (returns && parameters.Length > 2)
            throw new ScriptArgumentException($"a script function cannot stand for {delegateType.Name}");
        // The result type is one more generic argument: Func<int, string, bool> has 2 parameters
        // and arity 3, which selects CallbackReturn<T1, T2, TResult>.
        string name = returns ? nameof(LuaFunctionRef.CallbackReturn) : nameof(LuaFunctionRef.Callback);
        var arity = returns ? parameters.Length + 1 : parameters.Length;
        // Single throws unless exactly one public overload has this name and shape, so keep that
        // true when adding forms.
        var method = typeof(LuaFunctionRef).GetMethods()
            .Single(m => m.Name == name && m.GetGenericArguments().Length == arity && m.GetParameters().Length == parameters.Length);
        // The Callback without parameters is not generic, and MakeGenericMethod would throw on it.
        if (arity == 0) return method;
        var types = returns ? [.. parameters, invoke.ReturnType] : parameters;
        return method.MakeGenericMethod(types);
    }
}
