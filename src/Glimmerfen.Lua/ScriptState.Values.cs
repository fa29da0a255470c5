/*
 * Moves values between .NET and the Lua stack in both directions. Pushing sends scalars, strings,
 * lists and maps over as plain Lua values and wraps other objects in userdata that hold an integer
 * handle; PushUserdata keeps one live userdata per object through a weak cache table and
 * ObjectHandles. Reading goes either by the Lua type (ReadAny, ReadTree) or by the wanted .NET
 * type (Arg, then ReadAs for what needs no fast path). Fit scores a value against a parameter type
 * without converting it, so its rules have to stay in step with those of Arg. Reads leave the
 * stack as they found it, and pushes add exactly one value.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;
using LuaApi = KeraLua.Lua;

namespace Glimmerfen.Lua;

public sealed partial class ScriptState
{
    /// <summary>
    /// Levels count from 0 at the outermost table, so levels 0 to 32 are read and a table at level
    /// 33 is refused.
    /// </summary>
    private const int MaxTableDepth = 32;

    private readonly ObjectHandles objects = new();
    private readonly LuaStringCache strings = new();
    private readonly Dictionary<Type, int> metatableRefs = [];

    // ---- Host → Lua -----------------------------------------------------------------------------

    /// <summary>Pushes a value without boxing the common value types.</summary>
    internal void Push<T>(LuaApi l, T value)
    {
        // For a value type the JIT compiles each T separately and folds these typeof tests to
        // constants, so one branch remains. Unsafe.As then reinterprets the value in place, which
        // is valid only because the test has just proved T to be that very type.
        if (typeof(T) == typeof(int)) l.PushInteger(Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(long)) l.PushInteger(Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(float)) l.PushNumber(Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(double)) l.PushNumber(Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(bool)) l.PushBoolean(Unsafe.As<T, bool>(ref value));
        else if (typeof(T).IsEnum && Unsafe.SizeOf<T>() == 4) l.PushInteger(Unsafe.As<T, int>(ref value));
        else PushObject(l, value);
    }

    /// <summary>
    /// Picks the Lua form by the run-time type. Generic variance does not cover value types, so a
    /// string[] matches the list case while a List&lt;int&gt; does not and goes over as userdata.
    /// </summary>
    internal void PushObject(LuaApi l, object? value)
    {
        switch (value)
        {
            case null: l.PushNil(); break;
            case string s: l.PushString(s); break;
            case bool b: l.PushBoolean(b); break;
            case int i: l.PushInteger(i); break;
            case long n: l.PushInteger(n); break;
            case short or byte or sbyte or ushort or uint: l.PushInteger(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case float f: l.PushNumber(f); break;
            case double d: l.PushNumber(d); break;
            // A boxed enum does not match the integer cases above, as type patterns test the exact
            // boxed type, so it needs its own conversion.
            case Enum e: l.PushInteger(Convert.ToInt64(e, CultureInfo.InvariantCulture)); break;
            case byte[] bytes: l.PushBuffer(bytes); break;
            case LuaRef reference: reference.Push(l); break;
            case IReadOnlyDictionary<string, object?> map: PushMap(l, map); break;
            case IReadOnlyList<object?> list: PushList(l, list); break;
            default: PushUserdata(l, value); break;
        }
    }

    /// <summary>
    /// The count presizes the hash part. SetField pops the item and leaves the table on top for the
    /// next round; a null item stores nil, which in Lua means that the key is absent.
    /// </summary>
    private void PushMap(LuaApi l, IReadOnlyDictionary<string, object?> map)
    {
        l.CreateTable(0, map.Count);
        foreach (var (key, item) in map)
        {
            PushObject(l, item);
            l.SetField(-2, key);
        }
    }

    /// <summary>
    /// Index 0 in .NET becomes key 1 in Lua. A null item leaves a hole at its key, and the items
    /// after it keep their positions.
    /// </summary>
    private void PushList(LuaApi l, IReadOnlyList<object?> list)
    {
        l.CreateTable(list.Count, 0);
        for (int i = 0; i < list.Count; i++)
        {
            PushObject(l, list[i]);
            l.RawSetInteger(-2, i + 1);
        }
    }

    /// <summary>
    /// Reuses the userdata of an object that is still alive in Lua, so that the same object
    /// compares equal in scripts; otherwise it makes a new one. The cache table lies below the
    /// result while this runs and is removed at the end, leaving just the userdata.
    /// </summary>
    private void PushUserdata(LuaApi l, object value)
    {
        l.RawGetInteger(LuaRegistry.Index, objectCacheRef);
        if (objects.TryGetHandle(value, out int known))
        {
            // The cache holds its values weakly, so a known handle may find nil here once the
            // userdata has become garbage.
            if (l.RawGetInteger(-1, known) == LuaType.UserData)
            {
                l.Remove(-2);
                return;
            }
            l.Pop(1);
        }
        // A fresh handle even for a known object: the old userdata may still await its finaliser.
        int handle = objects.Add(value);
        // The userdata's memory holds only the handle. The object itself stays in the managed
        // slots, where the garbage collector can move it freely.
        Marshal.WriteInt32(l.NewUserData(sizeof(int)), handle);
        PushMetatable(l, value.GetType());
        l.SetMetaTable(-2);
        // SetMetaTable has popped the metatable, so the stack is cache, userdata. The copy gives
        // RawSetInteger a value to pop, with the cache then at -3, and the userdata survives as
        // the result.
        l.PushCopy(-1);
        l.RawSetInteger(-3, handle);
        l.Remove(-2);
    }

    // ---- Lua → host -----------------------------------------------------------------------------

    /// <summary>The host object of a userdata at <paramref name="index"/>, or null.</summary>
    internal object? ObjectAt(LuaApi l, int index)
    {
        if (l.Type(index) != LuaType.UserData) return null;
        // A handle whose slot has been released reads as null.
        return objects.Get(Marshal.ReadInt32(l.ToUserData(index)));
    }

    /// <summary>Any Lua value as a host value: tables and functions as references, numbers as long or double.</summary>
    internal object? ReadAny(LuaApi l, int index)
    {
        index = l.AbsIndex(index);
        switch (l.Type(index))
        {
            case LuaType.Boolean: return l.ToBoolean(index);
            // The cast to object keeps the integer kind: without it both arms would take the
            // common type double, and 5 would come back as 5.0.
            case LuaType.Number: return l.IsInteger(index) ? (object)l.ToInteger(index) : l.ToNumber(index);
            case LuaType.String: return strings.Read(l, index);
            case LuaType.Table:
                // Ref pops the copy and anchors it in the registry, so the stack is balanced and
                // the table stays alive for as long as the reference is held.
                l.PushCopy(index);
                return new LuaTableRef(this, l.Ref(LuaRegistry.Index));
            case LuaType.Function:
                l.PushCopy(index);
                return new LuaFunctionRef(this, l.Ref(LuaRegistry.Index));
            case LuaType.UserData: return ObjectAt(l, index);
            default: return null;
        }
    }

    /// <summary>A table read whole into maps (string keys) and lists (keys 1…n).</summary>
    internal object? ReadTree(LuaApi l, int index, int level = 0)
    {
        // The loops below push values, which would make a relative index such as -1 point at
        // something else.
        index = l.AbsIndex(index);
        if (l.Type(index) != LuaType.Table) return ReadAny(l, index);
        // This also ends the recursion for a table that contains itself.
        if (level > MaxTableDepth) throw new ScriptArgumentException($"tables nested deeper than {MaxTableDepth}");
        long length = l.RawLen(index);
        // Any length above 0 makes the table a list, and its string keys are not read: {1, 2, x =
        // 3} gives a list of two. An empty table gives an empty map.
        if (length > 0)
        {
            var list = new List<object?>((int)length);
            for (long i = 1; i <= length; i++)
            {
                l.RawGetInteger(index, i);
                list.Add(ReadTree(l, -1, level + 1));
                l.Pop(1);
            }
            return list;
        }
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        l.PushNil();
        while (l.Next(index))
        {
            // The key's type is tested before ToString because Lua converts a number key to a
            // string in place, and that would confuse the following Next.
            if (l.Type(-2) == LuaType.String) map[l.ToString(-2, false)!] = ReadTree(l, -1, level + 1);
            // Drops the value but leaves the key, which Next needs to find the following entry.
            l.Pop(1);
        }
        return map;
    }

    /// <summary>The argument at <paramref name="index"/> as a <typeparamref name="T"/>; a value of another kind is a clear error.</summary>
    internal T Arg<T>(LuaApi l, int index)
    {
        var type = l.Type(index);
        // Integer returns a long, and the checked cast throws an OverflowException for a value
        // such as 3000000000 instead of wrapping it. Unsafe.As hands the int back as T without
        // boxing.
        if (typeof(T) == typeof(int)) { int v = checked((int)Integer(l, index, type, "integer")); return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(long)) { long v = Integer(l, index, type, "integer"); return Unsafe.As<long, T>(ref v); }
        if (typeof(T) == typeof(float)) { float v = (float)Number(l, index, type); return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(double)) { double v = Number(l, index, type); return Unsafe.As<double, T>(ref v); }
        if (typeof(T) == typeof(bool))
        {
            if (type != LuaType.Boolean) throw Expected("boolean", l, index);
            bool v = l.ToBoolean(index);
            return Unsafe.As<bool, T>(ref v);
        }
        if (typeof(T).IsEnum)
        {
            if (type == LuaType.String)
            {
                string name = l.ToString(index, false)!;
                // TryParse is case-sensitive here but also accepts digits such as "7"; IsDefined
                // then refuses a result that no member has.
                return Enum.TryParse(typeof(T), name, false, out var parsed) && Enum.IsDefined(typeof(T), parsed!)
                    ? (T)parsed! : throw new ScriptArgumentException($"'{name}' is no {typeof(T).Name}");
            }
            long raw = Integer(l, index, type, typeof(T).Name);
            var value = (T)Enum.ToObject(typeof(T), raw);
            // A combination of flags passes only when the enum defines a member with that exact
            // value.
            return Enum.IsDefined(typeof(T), value) ? value : throw new ScriptArgumentException($"{raw} is no {typeof(T).Name}");
        }
        if (type is LuaType.Nil or LuaType.None)
        {
            // True when T can hold null, so nil and a missing argument both become null there.
            if (default(T) == null) return default!;
            throw Expected(Describe(typeof(T)), l, index);
        }
        object? result = ReadAs(l, index, type, typeof(T));
        // ReadAs signals a misfit by null, which fails the type test and so becomes the error.
        return result is T typed ? typed : throw Expected(Describe(typeof(T)), l, index);
    }

    /// <summary>
    /// Returns null when the Lua value does not suit the target; the callers turn that into an
    /// error that names the expected kind.
    /// </summary>
    private object? ReadAs(LuaApi l, int index, LuaType type, Type target)
    {
        if (target == typeof(string)) return type is LuaType.String or LuaType.Number ? strings.Read(l, index) : null;
        if (target == typeof(byte[])) return type == LuaType.String ? l.ToBuffer(index, false) : null;
        if (target == typeof(LuaTableRef)) return type == LuaType.Table ? ReadAny(l, index) : null;
        if (target == typeof(LuaFunctionRef)) return type == LuaType.Function ? ReadAny(l, index) : null;
        // Accepts Dictionary and the interfaces it implements. Object is excluded because it would
        // match too, and a table for an object parameter is to stay a reference, not be copied
        // whole.
        if (target.IsAssignableFrom(typeof(Dictionary<string, object?>)) && target != typeof(object))
            return type == LuaType.Table ? ReadTree(l, index) as Dictionary<string, object?> ?? [] : null;
        if (typeof(Delegate).IsAssignableFrom(target) && type == LuaType.Function)
            return DelegateFactory.Create(target, (LuaFunctionRef)ReadAny(l, index)!);
        if (target.IsArray && type == LuaType.Table) return ReadArray(l, index, target.GetElementType()!);
        if (target == typeof(object)) return ReadAny(l, index);
        if (type != LuaType.UserData) return null;
        var host = ObjectAt(l, index);
        return target.IsInstanceOfType(host) ? host : null;
    }

    /// <summary>
    /// Reads keys 1 to the raw length. Except for object elements, a nil item is an error, since
    /// ConvertScalar accepts no null.
    /// </summary>
    private Array ReadArray(LuaApi l, int index, Type element)
    {
        // Each item is pushed on top, so an index of -1 would mean the item rather than the table.
        index = l.AbsIndex(index);
        int length = (int)l.RawLen(index);
        var array = Array.CreateInstance(element, length);
        for (int i = 0; i < length; i++)
        {
            var itemType = l.RawGetInteger(index, i + 1);
            object? item = element == typeof(object) ? ReadAny(l, -1) : ConvertScalar(l, -1, itemType, element);
            l.Pop(1);
            array.SetValue(item, i);
        }
        return array;
    }

    /// <summary>
    /// The counterpart of Arg for an element type known only at run time; the result is boxed for
    /// Array.SetValue.
    /// </summary>
    private object? ConvertScalar(LuaApi l, int index, LuaType type, Type target)
    {
        if (target == typeof(int)) return checked((int)Integer(l, index, type, "integer"));
        if (target == typeof(long)) return Integer(l, index, type, "integer");
        if (target == typeof(float)) return (float)Number(l, index, type);
        if (target == typeof(double)) return Number(l, index, type);
        if (target == typeof(bool)) return type == LuaType.Boolean ? l.ToBoolean(index) : throw Expected("boolean", l, index);
        return ReadAs(l, index, type, target) ?? throw Expected(Describe(target), l, index);
    }

    /// <summary>
    /// Accepts floats with a whole value: 3.0 gives 3, while 2.5, NaN and infinities are errors. A
    /// numeric string is refused by the type test.
    /// </summary>
    private static long Integer(LuaApi l, int index, LuaType type, string what)
    {
        if (type != LuaType.Number) throw Expected(what, l, index);
        if (l.IsInteger(index)) return l.ToInteger(index);
        double d = l.ToNumber(index);
        if (Math.Floor(d) == d && d >= long.MinValue && d <= long.MaxValue) return (long)d;
        throw new ScriptArgumentException($"number {d.ToString(CultureInfo.InvariantCulture)} has no integer representation");
    }

    /// <summary>
    /// The type is tested first because Lua's own conversion would accept the string "5" as a
    /// number.
    /// </summary>
    private static double Number(LuaApi l, int index, LuaType type) =>
        type == LuaType.Number ? l.ToNumber(index) : throw Expected("number", l, index);

    private static ScriptArgumentException Expected(string what, LuaApi l, int index) =>
        new($"{what} expected, got {LuaTypeName(l, index)}");

    internal static string LuaTypeName(LuaApi l, int index) => l.Type(index) switch
    {
        LuaType.None => "no value",
        LuaType.UserData => "host object",
        var t => l.TypeName(t),
    };

    /// <summary>How well the Lua value at <paramref name="index"/> fits a parameter: 0 not at all, 2 exactly.</summary>
    internal int Fit(LuaApi l, int index, Type target)
    {
        var type = l.Type(index);
        var underlying = Nullable.GetUnderlyingType(target);
        // Nil scores 1 wherever null is allowed, so it suits every such parameter equally.
        if (type is LuaType.Nil or LuaType.None) return !target.IsValueType || underlying != null ? 1 : 0;
        target = underlying ?? target;
        // Scores lowest, so for a string an overload taking string (2) beats one taking object
        // (1).
        if (target == typeof(object)) return 1;
        switch (type)
        {
            case LuaType.Boolean: return target == typeof(bool) ? 2 : 0;
            case LuaType.Number:
                if (target.IsEnum) return 2;
                // A whole float counts as exact, as Integer accepts it: 3.0 scores 2 and 2.5
                // scores 0.
                if (target == typeof(int) || target == typeof(long))
                    return l.IsInteger(index) || Math.Floor(l.ToNumber(index)) == l.ToNumber(index) ? 2 : 0;
                // An integer prefers an integer parameter: 5 scores 2 for int and 1 for double.
                // The float 3.0 scores 2 for both, which leaves a tie to the order of the
                // overloads.
                if (target == typeof(float) || target == typeof(double)) return l.IsInteger(index) ? 1 : 2;
                return target == typeof(string) ? 1 : 0;
            case LuaType.String:
                if (target == typeof(string)) return 2;
                return target == typeof(byte[]) || target.IsEnum ? 1 : 0;
            case LuaType.Table:
                return target == typeof(LuaTableRef) ? 2 : target.IsArray || target.IsAssignableFrom(typeof(Dictionary<string, object?>)) ? 1 : 0;
            case LuaType.Function:
                return target == typeof(LuaFunctionRef) ? 2 : typeof(Delegate).IsAssignableFrom(target) ? 2 : 0;
            case LuaType.UserData:
                var host = ObjectAt(l, index);
                // The exact class beats a base class or interface, so the more specific overload
                // wins.
                return host == null ? 0 : host.GetType() == target ? 2 : target.IsInstanceOfType(host) ? 1 : 0;
            default: return 0;
        }
    }

    internal static string Describe(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(int) || type == typeof(long)) return "integer";
        if (type == typeof(float) || type == typeof(double)) return "number";
        if (type == typeof(bool)) return "boolean";
        if (type == typeof(string)) return "string";
        if (type == typeof(LuaTableRef) || type.IsArray) return "table";
        if (type == typeof(LuaFunctionRef) || typeof(Delegate).IsAssignableFrom(type)) return "function";
        return type.Name;
    }

    // ---- Object handles ---------------------------------------------------------------------------

    /// <summary>Host objects held by userdata; a handle lives until its userdata is collected.</summary>
    private sealed class ObjectHandles
    {
        /// <summary>
        /// Slot 0 is filled from the start, so real handles begin at 1 and Get can treat 0 as no
        /// object.
        /// </summary>
        private readonly List<object?> slots = [null];
        private readonly Stack<int> free = new();
        /// <summary>
        /// Compares by identity: two separate objects that are equal by Equals still get a handle
        /// each.
        /// </summary>
        private readonly Dictionary<object, int> handles = new(ReferenceEqualityComparer.Instance);

        public bool TryGetHandle(object value, out int handle) => handles.TryGetValue(value, out handle);

        public int Add(object value)
        {
            int handle;
            if (free.Count > 0)
            {
                handle = free.Pop();
                slots[handle] = value;
            }
            else
            {
                handle = slots.Count;
                slots.Add(value);
            }
            // Replaces an older handle of the same object, whose slot stays filled until it is
            // released itself.
            handles[value] = handle;
            return handle;
        }

        public object? Get(int handle) => handle > 0 && handle < slots.Count ? slots[handle] : null;

        public void Release(int handle)
        {
            // Ignoring an empty slot keeps a handle released twice from entering the free stack
            // twice and then being given to two objects.
            if (handle <= 0 || handle >= slots.Count || slots[handle] is not { } value) return;
            // The object may have been pushed again meanwhile. If it had handle 5 and now has 7,
            // releasing 5 must not remove the entry for 7.
            if (handles.TryGetValue(value, out int current) && current == handle) handles.Remove(value);
            slots[handle] = null;
            free.Push(handle);
        }

        /// <summary>
        /// Dispose calls this after closing the Lua state. Slot 0 goes too, so no Add may follow.
        /// </summary>
        public void Clear()
        {
            slots.Clear();
            handles.Clear();
            free.Clear();
        }
    }
}
