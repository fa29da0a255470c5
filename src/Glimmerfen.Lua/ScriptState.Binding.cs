/*
 * Presents host types to Lua as metatables for objects, tables for static members and enums, and
 * modules bound to one instance. Each Lua closure carries integer indexes into this state's lists
 * of method groups and bindings, and the static callbacks at the end read them back to find the
 * member to run. The stack order of the pushed values has to match the parameters of make_meta and
 * make_static in the prelude. Callbacks hand errors back through Fail instead of letting
 * exceptions out.
 */
using System.Runtime.InteropServices;
using KeraLua;
using LuaApi = KeraLua.Lua;

namespace Glimmerfen.Lua;

public sealed partial class ScriptState
{
    /// <summary>
    /// Held in static fields because Lua keeps only native pointers to these delegates; without a
    /// managed reference they could be collected while still callable.
    /// </summary>
    private static readonly LuaFunction CallMethodFunction = CallMethod;
    private static readonly LuaFunction GetPropertyFunction = GetProperty;
    private static readonly LuaFunction SetPropertyFunction = SetProperty;
    private static readonly LuaFunction CollectFunction = Collect;

    /// <summary>
    /// Closures already in Lua hold positions in this list and in bindings, so entries must not be
    /// removed or reordered.
    /// </summary>
    private readonly List<MethodGroup> groups = [];
    private readonly List<TypeBinding> bindings = [];
    private string? listKey;

    /// <summary>
    /// Sorted, so the same types and names give the same key whatever order they were added in. It
    /// is built once, on first use.
    /// </summary>
    private string ListKey => listKey ??= string.Join(";", Exports.Select(t => t.FullName).Order(StringComparer.Ordinal))
        + "|" + string.Join(";", Blacklist.Order(StringComparer.Ordinal));

    private TypeBinding Binding(Type type, bool statics) => TypeBinding.Of(type, statics, Exports, Blacklist, ListKey);

    /// <summary>
    /// A type is exposed if it, a base class or an interface it implements is exported, so a
    /// private subclass of an exported class still shows its members.
    /// </summary>
    private bool IsExposed(Type type)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (Exports.Contains(t)) return true;
        return type.GetInterfaces().Any(Exports.Contains);
    }

    /// <summary>The metatable of host objects of <paramref name="type"/>, built on first use.</summary>
    private void PushMetatable(LuaApi l, Type type)
    {
        // Like the building path below, this leaves exactly one value on the stack.
        if (metatableRefs.TryGetValue(type, out int known))
        {
            l.RawGetInteger(LuaRegistry.Index, known);
            return;
        }
        // The maker goes first, then its six arguments: the type name, four values for the
        // members, and the finaliser.
        l.RawGetInteger(LuaRegistry.Index, makeMetaRef);
        l.PushString(type.Name);
        // Delegates get their members without being exported, since make_meta makes an object
        // callable only when it finds an Invoke method.
        if (IsExposed(type) || typeof(Delegate).IsAssignableFrom(type))
        {
            var binding = Binding(type, statics: false);
            PushMembers(l, binding, boundHandle: 0);
        }
        else
        {
            // Opaque: scripts can hold and pass it back, but see nothing of it.
            l.NewTable();
            // With no methods and no property ids, the Lua side raises "has no member" before it
            // would reach the nil getter or setter.
            l.NewTable();
            l.PushNil();
            l.PushNil();
        }
        PushHostFunction(l, CollectFunction);
        l.Call(6, 1);
        // Ref pops what it stores, so the copy is what the caller receives.
        l.PushCopy(-1);
        metatableRefs[type] = l.Ref(LuaRegistry.Index);
    }

    /// <summary>Pushes the methods table, the property ids and the getter and setter of a binding (four values).</summary>
    private void PushMembers(LuaApi l, TypeBinding binding, int boundHandle)
    {
        l.NewTable();
        foreach (var group in binding.Methods)
        {
            groups.Add(group);
            // CallMethod reads this index as upvalue 2 and the handle as upvalue 3. Handle 0 means
            // unbound: the target, if one is needed, comes from the call's first argument.
            l.PushInteger(groups.Count - 1);
            l.PushInteger(boundHandle);
            PushWrapped(l, CallMethodFunction, 2);
            l.SetField(-2, group.Name);
        }
        l.NewTable();
        for (int i = 0; i < binding.Properties.Length; i++)
        {
            // Lua maps a property name to its position in Properties and passes that number back,
            // so the callbacks need no name lookup.
            l.PushInteger(i);
            l.SetField(-2, binding.Properties[i].Name);
        }
        bindings.Add(binding);
        l.PushInteger(bindings.Count - 1);
        PushHostFunction(l, GetPropertyFunction, 1);
        l.PushInteger(bindings.Count - 1);
        PushHostFunction(l, SetPropertyFunction, 1);
    }

    private void PushTypeTable(LuaApi l, Type type)
    {
        if (type.IsEnum)
        {
            var names = Enum.GetNames(type);
            l.CreateTable(0, names.Length);
            foreach (var name in names)
            {
                // Goes through long whatever the enum's underlying type is; a ulong value above
                // long.MaxValue throws OverflowException.
                l.PushInteger(Convert.ToInt64(Enum.Parse(type, name), System.Globalization.CultureInfo.InvariantCulture));
                l.SetField(-2, name);
            }
            return;
        }
        var binding = Binding(type, statics: true);
        // The seven arguments are an empty table to fill, the type name, four values for the
        // members, and the constructor. A type without one still pushes nil to keep the count.
        l.RawGetInteger(LuaRegistry.Index, makeStaticRef);
        l.NewTable();
        l.PushString(type.Name);
        PushMembers(l, binding, boundHandle: 0);
        if (binding.Constructor != null)
        {
            groups.Add(binding.Constructor);
            l.PushInteger(groups.Count - 1);
            l.PushInteger(0);
            PushWrapped(l, CallMethodFunction, 2);
        }
        else l.PushNil();
        l.Call(7, 1);
    }

    /// <summary>Pushes a loader that returns a table of the instance's methods, each bound to it.</summary>
    private void PushModuleLoader(LuaApi l, object instance)
    {
        PushUserdata(l, instance); // keeps the instance's handle alive with the module
        // The userdata's first four bytes hold the object's handle, the same number Collect later
        // releases.
        int handle = Marshal.ReadInt32(l.ToUserData(-1));
        var binding = Binding(instance.GetType(), statics: false);
        l.NewTable();
        foreach (var group in binding.Methods)
        {
            groups.Add(group);
            l.PushInteger(groups.Count - 1);
            l.PushInteger(handle);
            PushWrapped(l, CallMethodFunction, 2);
            l.SetField(-2, group.Name);
        }
        // Storing the userdata in the module keeps it reachable, so its finaliser cannot release
        // the handle while the bound methods need it.
        l.PushCopy(-2);
        l.SetField(-2, "__instance");
        l.Remove(-2);
        // require calls the loader; the loader returns the module table, its upvalue.
        if (l.LoadBuffer("local m = ...; return function() return m end"u8.ToArray(), "=module", "t") != LuaStatus.OK)
            throw new InvalidOperationException(l.ToString(-1));
        // Moves the compiled chunk below the module table, making the table its argument; the call
        // leaves only the loader.
        l.Insert(-2);
        l.Call(1, 1);
    }

    // ---- Callbacks from Lua -------------------------------------------------------------------------

    private static int CallMethod(IntPtr pointer)
    {
        var l = LuaApi.FromIntPtr(pointer);
        ScriptState? state = null;
        MethodGroup? group = null;
        // Exceptions must not unwind through the native Lua frames beneath this callback, so all
        // of them become a Fail result.
        try
        {
            state = Owner(l);
            group = state.groups[(int)l.ToInteger(LuaApi.UpValueIndex(2))];
            int bound = (int)l.ToInteger(LuaApi.UpValueIndex(3));
            int top = l.GetTop();
            object? target = null;
            int first = 1;
            // A bound or static call takes its arguments from position 1. An unbound obj:Move(3)
            // has the object at 1, so its arguments start at 2.
            if (bound != 0) target = state.objects.Get(bound);
            else if (!group.IsStatic)
            {
                target = state.ObjectAt(l, 1);
                // Catches obj.Move(3) written with a dot, where 3 arrives in the object's place.
                if (target == null || !group.Overloads[0].Receiver!.IsInstanceOfType(target))
                    return Fail(l, $"{group.Owner}.{group.Name} needs its object first: call it as obj:{group.Name}(…)");
                first = 2;
            }
            var overload = group.Choose(state, l, first, top);
            return overload.Invoker(state, l, target, first, top);
        }
        catch (ScriptArgumentException ex)
        {
            return Fail(l, $"bad argument to {group?.Owner}.{group?.Name}: {ex.Message}");
        }
        catch (Exception ex)
        {
            // Reflection wraps what the called member threw; the script should see the cause.
            var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } cause } ? cause : ex;
            return Fail(l, inner is ScriptException ? inner.Message : $"{group?.Owner}.{group?.Name}: {inner.GetType().Name}: {inner.Message}");
        }
    }

    private static int GetProperty(IntPtr pointer)
    {
        var l = LuaApi.FromIntPtr(pointer);
        try
        {
            var state = Owner(l);
            var binding = state.bindings[(int)l.ToInteger(LuaApi.UpValueIndex(2))];
            var property = binding.Properties[(int)l.ToInteger(2)];
            if (property.Getter == null) return Fail(l, $"{binding.Type.Name}.{property.Name} cannot be read");
            // Static tables pass nil as the object, so nil means there is no target.
            object? target = l.Type(1) == LuaType.Nil ? null : state.ObjectAt(l, 1);
            return property.Getter(state, l, target);
        }
        catch (Exception ex)
        {
            return Fail(l, ex.Message);
        }
    }

    private static int SetProperty(IntPtr pointer)
    {
        var l = LuaApi.FromIntPtr(pointer);
        try
        {
            var state = Owner(l);
            var binding = state.bindings[(int)l.ToInteger(LuaApi.UpValueIndex(2))];
            var property = binding.Properties[(int)l.ToInteger(2)];
            if (property.Setter == null) return Fail(l, $"{binding.Type.Name}.{property.Name} cannot be set");
            object? target = l.Type(1) == LuaType.Nil ? null : state.ObjectAt(l, 1);
            // The Lua side calls with object, property id and value, so the value sits at position
            // 3.
            try { property.Setter(state, l, target, 3); }
            catch (ScriptArgumentException ex) { return Fail(l, $"bad value for {binding.Type.Name}.{property.Name}: {ex.Message}"); }
            return 0;
        }
        catch (Exception ex)
        {
            return Fail(l, ex.Message);
        }
    }

    private static int Collect(IntPtr pointer)
    {
        var l = LuaApi.FromIntPtr(pointer);
        try
        {
            var state = Owner(l);
            // Closing a Lua state runs the finalisers still outstanding; once disposed is set,
            // they leave the object table alone.
            if (!state.disposed && l.Type(1) == LuaType.UserData) state.objects.Release(Marshal.ReadInt32(l.ToUserData(1)));
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            // A finaliser has nobody to report to.
        }
        return 0;
    }
}
