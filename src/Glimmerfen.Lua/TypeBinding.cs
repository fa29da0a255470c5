/*
 * Finds by reflection which members of a type scripts may use, and compiles the delegates that
 * reach them. TypeBinding.Of builds a binding once per type, static flag and list key; its
 * constructor gathers methods into groups of overloads and turns properties and fields into
 * getters and setters. For a call, MethodGroup.Choose picks an overload by scoring the arguments
 * on the Lua stack, and that overload's Invoker reads them, makes the call and pushes the result.
 * The compiled code converts values through ScriptState.Arg and ScriptState.Push. Accessors are
 * compiled with the binding, invokers only on first use.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using LuaApi = KeraLua.Lua;

namespace Glimmerfen.Lua;

/// <summary>Calls one overload: reads the arguments from the stack from <c>first</c> to <c>top</c> and pushes the result; returns the result count.</summary>
internal delegate int Invoker(ScriptState state, LuaApi l, object? target, int first, int top);

/// <summary>
/// Pushes the member's value and returns 1, the number of Lua results. The target is ignored for
/// static members.
/// </summary>
internal delegate int Getter(ScriptState state, LuaApi l, object? target);

/// <summary>
/// Converts the Lua value at the index to the member's type through Arg, so a value that does not
/// fit throws before anything is assigned.
/// </summary>
internal delegate void Setter(ScriptState state, LuaApi l, object? target, int index);

/// <summary>One overload of a method group: its parameters and a compiled call.</summary>
internal sealed class Overload(MethodBase method, bool extension = false)
{
    /// <summary>
    /// Null until the first call, so overloads that no script uses cost no compilation.
    /// </summary>
    private Invoker? invoker;

    public MethodBase Method { get; } = method;
    /// <summary>An extension method called on its object: the object is the first parameter, the script's arguments the rest.</summary>
    public bool Extension { get; } = extension;
    /// <summary>
    /// Leaves out the receiver of an extension method, so position i here matches the script's
    /// argument i.
    /// </summary>
    public Type[] Parameters { get; } = [.. method.GetParameters().Skip(extension ? 1 : 0).Select(p => p.ParameterType)];
    /// <summary>
    /// A params array has no default value, so it counts as required and is passed as one Lua
    /// table.
    /// </summary>
    public int Required { get; } = method.GetParameters().Skip(extension ? 1 : 0).Count(p => !p.HasDefaultValue);
    /// <summary>The type the object must have.</summary>
    public Type? Receiver => Extension ? Method.GetParameters()[0].ParameterType : Method.IsStatic ? null : Method.DeclaringType;

    public Invoker Invoker => invoker ??= Compile();

    /// <summary>
    /// Builds a lambda that calls the method with each argument read by Arg and hands the result to
    /// Push, both closed over the exact types so that common values are not boxed.
    /// </summary>
    private Invoker Compile()
    {
        var state = Expression.Parameter(typeof(ScriptState), "state");
        var l = Expression.Parameter(typeof(LuaApi), "l");
        var target = Expression.Parameter(typeof(object), "target");
        var first = Expression.Parameter(typeof(int), "first");
        var top = Expression.Parameter(typeof(int), "top");
        var infos = Method.GetParameters().Skip(Extension ? 1 : 0).ToArray();
        var args = new Expression[infos.Length];
        for (int i = 0; i < infos.Length; i++)
        {
            var index = Expression.Add(first, Expression.Constant(i));
            // The method is looked up by name when the tree is built, so an incompatible change to
            // the signature of Arg shows up here at run time, not when the project is built.
            Expression read = Expression.Call(state, nameof(ScriptState.Arg), [infos[i].ParameterType], l, index);
            if (infos[i].HasDefaultValue)
            {
                object? fallback = infos[i].DefaultValue;
                // Reflection reports null for a parameter declared as default of a struct, and a
                // constant of a non-nullable value type cannot be null, so a zeroed instance takes
                // its place.
                if (fallback == null && infos[i].ParameterType.IsValueType) fallback = Activator.CreateInstance(infos[i].ParameterType);
                // With first 2 and top 3, parameters 0 and 1 are read from the stack and parameter
                // 2, at index 4, takes its default. An explicit nil within top is still read by
                // Arg and does not select the default.
                read = Expression.Condition(Expression.LessThanOrEqual(index, top), read, Expression.Constant(fallback, infos[i].ParameterType));
            }
            args[i] = read;
        }
        // The extension case has to precede the static one: an extension method is static as well,
        // and would otherwise be called without its receiver.
        Expression call = Method switch
        {
            ConstructorInfo ctor => Expression.New(ctor, args),
            MethodInfo m when Extension => Expression.Call(m, [Expression.Convert(target, Receiver!), .. args]),
            MethodInfo { IsStatic: true } m => Expression.Call(m, args),
            MethodInfo m => Expression.Call(Expression.Convert(target, m.DeclaringType!), m, args),
            _ => throw new InvalidOperationException(Method.Name),
        };
        var resultType = call.Type;
        // The returned constant is the count of Lua results: 0 for void, otherwise 1 for the
        // single value pushed, even if that is nil.
        Expression body = resultType == typeof(void)
            ? Expression.Block(call, Expression.Constant(0))
            : Expression.Block(Expression.Call(state, nameof(ScriptState.Push), [resultType], l, call), Expression.Constant(1));
        return Expression.Lambda<Invoker>(body, state, l, target, first, top).Compile();
    }
}

/// <summary>Methods of one name on one type, with the choice among them by the arguments' count and kinds.</summary>
internal sealed class MethodGroup(string owner, string name, Overload[] overloads, bool isStatic)
{
    public string Name { get; } = name;
    public string Owner { get; } = owner;
    public bool IsStatic { get; } = isStatic;
    public Overload[] Overloads { get; } = overloads;

    /// <summary>
    /// Adds up ScriptState.Fit over the arguments and takes the highest total. For the argument 5,
    /// a form taking int scores 2 and one taking double scores 1, so the int form is chosen.
    /// </summary>
    public Overload Choose(ScriptState state, LuaApi l, int first, int top)
    {
        // Without arguments top is first - 1, which gives 0.
        int count = top - first + 1;
        // One form: its own reading of the arguments names any that does not fit.
        if (Overloads.Length == 1) return Overloads[0];
        Overload? best = null;
        // Starts below 0 so that a form called without arguments, whose score is 0, can still be
        // chosen.
        int bestScore = -1;
        foreach (var overload in Overloads)
        {
            // Omitted optional parameters are allowed and add nothing to the score.
            if (count < overload.Required || count > overload.Parameters.Length) continue;
            int score = 0;
            for (int i = 0; i < count; i++)
            {
                int fit = state.Fit(l, first + i, overload.Parameters[i]);
                // One misfit rules the form out, since -1 cannot exceed the starting best score.
                if (fit == 0) { score = -1; break; }
                score += fit;
            }
            // Only a strictly better score replaces the best, so on a tie the earlier overload
            // stays.
            if (score > bestScore)
            {
                best = overload;
                bestScore = score;
            }
        }
        return best ?? throw NoForm(l, first, count);
    }

    // Apart from Choose: a lambda there would cost every call a closure.
    private ScriptArgumentException NoForm(LuaApi l, int first, int count)
    {
        // The count is clamped because Enumerable.Range throws on a negative one.
        var given = string.Join(", ", Enumerable.Range(first, Math.Max(count, 0)).Select(i => ScriptState.LuaTypeName(l, i)));
        var offered = string.Join("; ", Overloads.Select(o => "(" + string.Join(", ", o.Parameters.Select(ScriptState.Describe)) + ")"));
        return new ScriptArgumentException($"no form of {Owner}.{Name} takes ({given}); it takes {offered}");
    }
}

/// <summary>A field or property scripts can read (and maybe write).</summary>
internal sealed class PropertyBinding(string name, Getter? getter, Setter? setter, Type type)
{
    public string Name { get; } = name;
    public Getter? Getter { get; } = getter;
    public Setter? Setter { get; } = setter;
    public Type Type { get; } = type;
}

/// <summary>
/// The members of a type that scripts see, found by reflection once per type and export list: public members
/// declared on the type or its bases that are exported, less the blacklist. Object's own members never show.
/// </summary>
internal sealed class TypeBinding
{
    /// <summary>
    /// Shared by all states in the process. The key holds the list key and not the lists, so equal
    /// list keys must stand for equal export lists and blacklists.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, bool, string), TypeBinding> Cache = new();

    private TypeBinding(Type type, bool statics, IReadOnlySet<Type> exports, IReadOnlySet<string> blacklist)
    {
        Type = type;
        // DeclaredOnly makes each type yield just its own members, so what a base type declares
        // shows only if that base is itself visited.
        var flags = BindingFlags.Public | BindingFlags.DeclaredOnly | (statics ? BindingFlags.Static : BindingFlags.Instance);
        bool callable = typeof(Delegate).IsAssignableFrom(type);
        // Instance members come from the exported types of the hierarchy, with derived types
        // first; statics and delegates use only the type itself.
        var declaring = statics || callable ? [type] : Hierarchy(type).Where(exports.Contains).ToList();
        var methods = new Dictionary<string, List<(MethodInfo method, bool extension)>>(StringComparer.Ordinal);
        var properties = new Dictionary<string, PropertyBinding>(StringComparer.Ordinal);
        foreach (var owner in declaring)
        {
            foreach (var declared in owner.GetMethods(flags))
            {
                // Special names cover property accessors, event accessors and operators;
                // properties get their own bindings below. Of a delegate only Invoke is kept.
                if (declared.IsSpecialName || blacklist.Contains(declared.Name) || (callable && declared.Name != "Invoke")) continue;
                if (Closed(declared, null) is not { } m || !Bindable(m)) continue;
                Add(methods, m, false);
            }
            if (callable) continue;
            foreach (var p in owner.GetProperties(flags))
            {
                // Indexers are skipped because a binding takes no index arguments. A name already
                // present came from a type visited earlier, so a derived property hides the base
                // one.
                if (p.GetIndexParameters().Length > 0 || blacklist.Contains(p.Name) || properties.ContainsKey(p.Name)) continue;
                // A missing or non-public accessor is passed as null, which leaves that direction
                // without a delegate.
                properties[p.Name] = Property(p.Name, p.PropertyType, p.GetMethod is { IsPublic: true } ? p : null, p.SetMethod is { IsPublic: true } ? p : null, statics);
            }
            foreach (var f in owner.GetFields(flags))
            {
                if (blacklist.Contains(f.Name) || properties.ContainsKey(f.Name)) continue;
                // Readonly fields and constants get no setter, as assigning to them is not
                // possible.
                properties[f.Name] = Property(f.Name, f.FieldType, f, f.IsInitOnly || f.IsLiteral ? null : f, statics);
            }
        }
        if (!statics && !callable)
        {
            // Extension methods of exported static classes read as the object's own: tween:SetLoops(-1, LoopType.Yoyo).
            foreach (var holder in exports.Where(t => t.IsAbstract && t.IsSealed))
                foreach (var declared in holder.GetMethods(BindingFlags.Public | BindingFlags.Static))
                {
                    if (!declared.IsDefined(typeof(System.Runtime.CompilerServices.ExtensionAttribute), false) || blacklist.Contains(declared.Name)) continue;
                    // A generic extension is closed over this type where its constraint allows,
                    // and the receiver test then drops extensions written for unrelated types.
                    if (Closed(declared, type) is not { } m || !Bindable(m) || !m.GetParameters()[0].ParameterType.IsAssignableFrom(type)) continue;
                    // Added after the type's own methods, so one of those with the same parameters
                    // takes precedence.
                    Add(methods, m, true);
                }
        }
        Methods = [.. methods.Select(pair => new MethodGroup(type.Name, pair.Key, [.. pair.Value.Select(m => new Overload(m.method, m.extension))], statics))];
        Properties = [.. properties.Values];
        // Static classes are abstract in metadata, so this test excludes them along with ordinary
        // abstract classes.
        if (statics && !type.IsAbstract && !type.IsEnum)
        {
            var ctors = type.GetConstructors().Where(Bindable).Select(c => new Overload(c)).ToArray();
            if (ctors.Length > 0) Constructor = new MethodGroup(type.Name, "new", ctors, true);
        }
    }

    public Type Type { get; }
    public MethodGroup[] Methods { get; }
    public PropertyBinding[] Properties { get; }
    public MethodGroup? Constructor { get; }

    /// <param name="listKey">Names the export list and blacklist, so states with the same lists share the compiled members.</param>
    public static TypeBinding Of(Type type, bool statics, IReadOnlySet<Type> exports, IReadOnlySet<string> blacklist, string listKey) =>
        Cache.GetOrAdd((type, statics, listKey), key => new TypeBinding(key.Item1, key.Item2, exports, blacklist));

    /// <summary>
    /// Yields the type, then its bases, then its interfaces. The duplicate checks keep the first
    /// member they meet, so this order is what lets derived members win.
    /// </summary>
    private static IEnumerable<Type> Hierarchy(Type type)
    {
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) yield return t;
        foreach (var contract in type.GetInterfaces()) yield return contract;
    }

    /// <summary>
    /// Rejects methods that still have open type parameters and those with a parameter or result
    /// that Arg or Push cannot be closed over.
    /// </summary>
    private static bool Bindable(MethodBase method) =>
        !method.ContainsGenericParameters && method.GetParameters().All(p => Plain(p.ParameterType))
        && (method is not MethodInfo m || m.ReturnType == typeof(void) || Plain(m.ReturnType));

    /// <summary>
    /// By-reference types, pointers and ref structs such as Span cannot serve as the type argument
    /// of Arg or Push, nor be boxed.
    /// </summary>
    private static bool Plain(Type type) => !type.IsByRef && !type.IsPointer && !type.IsByRefLike;

    /// <summary>
    /// Keeps one method per name and parameter list, so an override visited first suppresses the
    /// base declaration. The return type is not compared.
    /// </summary>
    private static void Add(Dictionary<string, List<(MethodInfo method, bool extension)>> methods, MethodInfo m, bool extension)
    {
        if (!methods.TryGetValue(m.Name, out var list)) methods[m.Name] = list = [];
        // The receiver is left out, so an extension method and an instance method that a script
        // would call alike count as the same.
        var shape = m.GetParameters().Skip(extension ? 1 : 0).Select(p => p.ParameterType);
        if (!list.Any(known => known.method.GetParameters().Skip(known.extension ? 1 : 0).Select(p => p.ParameterType).SequenceEqual(shape))) list.Add((m, extension));
    }

    /// <summary>
    /// A generic method of one type parameter closed over <paramref name="receiver"/> (when it fits the constraint)
    /// or over its class constraint; null when it cannot be closed. Other methods as they are.
    /// </summary>
    private static MethodInfo? Closed(MethodInfo method, Type? receiver)
    {
        if (!method.IsGenericMethodDefinition) return method;
        var arguments = method.GetGenericArguments();
        if (arguments.Length != 1) return null;
        // C# allows at most one class constraint per type parameter; interface constraints are
        // passed over here and checked when the method is closed.
        var constraint = arguments[0].GetGenericParameterConstraints().SingleOrDefault(c => c.IsClass);
        if (constraint == null) return null;
        // Closing over the receiver keeps the precise type: a method returning T then returns the
        // receiver's type and not just the constraint's.
        var closeOver = receiver != null && constraint.IsAssignableFrom(receiver) ? receiver : constraint;
        // Throws when the type breaks another constraint, such as an interface or new(); null then
        // tells the caller to skip the method.
        try { return method.MakeGenericMethod(closeOver); }
        catch (ArgumentException) { return null; }
    }

    /// <summary>
    /// Compiles the accessors at once. A null read or write member leaves the matching delegate
    /// null.
    /// </summary>
    private static PropertyBinding Property(string name, Type type, MemberInfo? read, MemberInfo? write, bool statics)
    {
        var state = Expression.Parameter(typeof(ScriptState), "state");
        var l = Expression.Parameter(typeof(LuaApi), "l");
        var target = Expression.Parameter(typeof(object), "target");
        var index = Expression.Parameter(typeof(int), "index");
        // Static members take no instance expression; for others the object is cast to the type
        // that declares the member, which may be a base or an interface.
        Expression? Owner(MemberInfo member) => statics ? null : Expression.Convert(target, member.DeclaringType!);
        Getter? getter = null;
        if (read != null)
        {
            var value = Expression.MakeMemberAccess(Owner(read), read);
            var body = Expression.Block(Expression.Call(state, nameof(ScriptState.Push), [type], l, value), Expression.Constant(1));
            getter = Expression.Lambda<Getter>(body, state, l, target).Compile();
        }
        Setter? setter = null;
        // A value-type owner is a copy: writing into it would change nothing the script can see.
        if (write != null && (statics || !write.DeclaringType!.IsValueType))
        {
            var member = Expression.MakeMemberAccess(Owner(write), write);
            var value = Expression.Call(state, nameof(ScriptState.Arg), [type], l, index);
            // The assignment yields a value, but a lambda for a void delegate may have such a body
            // and discards it.
            setter = Expression.Lambda<Setter>(Expression.Assign(member, value), state, l, target, index).Compile();
        }
        return new PropertyBinding(name, getter, setter, type);
    }
}
