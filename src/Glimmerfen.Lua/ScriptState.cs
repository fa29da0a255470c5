using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using KeraLua;
using LuaApi = KeraLua.Lua;

namespace Glimmerfen.Lua;

/// <summary>
/// One sandboxed Lua 5.4 state and the binding of host types to it. Scripts load as text only and see no
/// <c>io</c>, <c>debug</c>, <c>os.execute</c>, <c>loadfile</c>, <c>dofile</c> or <c>package.loadlib</c>; host
/// objects show only the members of the exported types; a call from the host is stopped when it runs longer than
/// the limit, and the state cannot hold more memory than its budget. Use it from one thread only.
/// </summary>
public sealed partial class ScriptState : IDisposable
{
    // The mark a host function returns first when it failed; the Lua wrapper then raises the message that follows.
    // Raising from C# itself would unwind native frames across managed ones.
    private static readonly IntPtr ErrorMark = new(0x4C554145);
    private static readonly LuaAlloc AllocateFunction = Allocate;
    private static readonly LuaFunction ElapsedFunction = Elapsed;
    private static readonly LuaFunction LoadModuleFunction = LoadModule;
    private static readonly LuaFunction PrintFunction = PrintLine;

    private readonly LuaApi lua;
    private readonly MemoryBudget memory;
    private GCHandle memoryHandle;
    private GCHandle selfHandle;
    private readonly ScriptLimits limits;
    private readonly ConcurrentQueue<int> releasedRefs = new();
    private readonly int wrapRef, messageHandlerRef, makeMetaRef, makeStaticRef, objectCacheRef, preloadRef;
    private int depth;
    private long entryStart;
    private bool disposed;

    /// <param name="exports">The host types scripts may use: members of other types are not visible.</param>
    /// <param name="blacklist">Member names never exposed, whatever type declares them.</param>
    public ScriptState(IEnumerable<Type> exports, IEnumerable<string>? blacklist = null, ScriptLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(exports);
        this.limits = limits ?? ScriptLimits.Default;
        Exports = new HashSet<Type>(exports);
        Blacklist = new HashSet<string>(blacklist ?? [], StringComparer.Ordinal);
        memory = new MemoryBudget(this.limits.MemoryBytes);
        memoryHandle = GCHandle.Alloc(memory);
        lua = new LuaApi(AllocateFunction, GCHandle.ToIntPtr(memoryHandle)) { Encoding = Encoding.UTF8 };
        selfHandle = GCHandle.Alloc(this);
        lua.OpenLibs();

        lua.NewTable();
        lua.NewTable();
        lua.PushString("v");
        lua.SetField(-2, "__mode");
        lua.SetMetaTable(-2);
        objectCacheRef = lua.Ref(LuaRegistry.Index);

        if (lua.LoadBuffer(Encoding.UTF8.GetBytes(Prelude), "=host", "t") != LuaStatus.OK)
            throw new InvalidOperationException("host prelude: " + lua.ToString(-1));
        lua.PushLightUserData(ErrorMark);
        PushHostFunction(lua, ElapsedFunction);
        PushHostFunction(lua, LoadModuleFunction);
        PushHostFunction(lua, PrintFunction);
        lua.PushNumber(this.limits.CallTime.TotalSeconds);
        lua.PushInteger(this.limits.HookInstructions);
        if (lua.PCall(6, 5, 0) != LuaStatus.OK)
            throw new InvalidOperationException("host prelude: " + lua.ToString(-1));
        preloadRef = lua.Ref(LuaRegistry.Index);
        makeStaticRef = lua.Ref(LuaRegistry.Index);
        makeMetaRef = lua.Ref(LuaRegistry.Index);
        messageHandlerRef = lua.Ref(LuaRegistry.Index);
        wrapRef = lua.Ref(LuaRegistry.Index);
    }

    /// <summary>The types whose members scripts see.</summary>
    public IReadOnlySet<Type> Exports { get; }

    public IReadOnlySet<string> Blacklist { get; }

    /// <summary>The bytes of a module's file by its required name, or null when there is none; scripts reach modules only through it.</summary>
    public Func<string, byte[]?>? ModuleSource { get; set; }

    /// <summary>Where the scripts' <c>print</c> goes.</summary>
    public Action<string>? Print { get; set; }

    /// <summary>
    /// Hears script errors of host delegates made from script functions when no script runs below them (a button
    /// press, a timer, an event); without it such errors reach the delegate's caller.
    /// </summary>
    public Action<ScriptException>? CallbackError { get; set; }

    /// <summary>Hands <paramref name="error"/> to <see cref="CallbackError"/> when it would otherwise leave every script; whether it did.</summary>
    internal bool Report(ScriptException error)
    {
        if (depth > 0 || CallbackError == null) return false;
        CallbackError(error);
        return true;
    }

    /// <summary>Bytes the state holds now.</summary>
    public long MemoryInUse => memory.Used;

    public bool IsDisposed => disposed;

    /// <summary>A call from the host into the scripts is under way (the state must not be closed now).</summary>
    public bool IsRunning => depth > 0;

    /// <summary>Runs <paramref name="code"/> (UTF-8 Lua text, never bytecode) named <paramref name="chunkName"/>, in <paramref name="env"/> or the global environment.</summary>
    /// <returns>Nothing (null) when the chunk returns nothing, its one result, or an array of its results.</returns>
    public object? Execute(byte[] code, string chunkName, LuaTableRef? env = null)
    {
        ArgumentNullException.ThrowIfNull(code);
        ArgumentNullException.ThrowIfNull(chunkName);
        CheckUsable();
        int baseTop = lua.GetTop();
        PushMessageHandler(lua);
        var status = lua.LoadBuffer(code, "@" + chunkName, "t");
        if (status != LuaStatus.OK)
        {
            string message = lua.ToString(-1) ?? "cannot load " + chunkName;
            lua.SetTop(baseTop);
            throw new ScriptException(message);
        }
        if (env != null)
        {
            env.Push(lua);
            lua.SetUpValue(-2, 1);
        }
        Call(lua, 0, -1, baseTop + 1);
        int count = lua.GetTop() - baseTop - 1;
        object? result = count switch
        {
            0 => null,
            1 => ReadAny(lua, baseTop + 2),
            _ => Enumerable.Range(baseTop + 2, count).Select(i => ReadAny(lua, i)).ToArray(),
        };
        lua.SetTop(baseTop);
        return result;
    }

    /// <summary>A new empty table whose reads fall through to the global table: a private environment for a chunk.</summary>
    public LuaTableRef NewEnvironment()
    {
        CheckUsable();
        lua.NewTable();
        lua.NewTable();
        lua.PushGlobalTable();
        lua.SetField(-2, "__index");
        lua.SetMetaTable(-2);
        return new LuaTableRef(this, lua.Ref(LuaRegistry.Index));
    }

    /// <summary>A new table holding <paramref name="value"/> converted as for a call (lists, maps); anything else is an error.</summary>
    public LuaTableRef ToTable(object value)
    {
        CheckUsable();
        PushObject(lua, value);
        if (lua.Type(-1) != LuaType.Table)
        {
            lua.Pop(1);
            throw new ArgumentException("not a list or map", nameof(value));
        }
        return new LuaTableRef(this, lua.Ref(LuaRegistry.Index));
    }

    /// <summary>The value of a global variable.</summary>
    public object? GetGlobal(string name)
    {
        CheckUsable();
        lua.GetGlobal(name);
        var value = ReadAny(lua, -1);
        lua.Pop(1);
        return value;
    }

    public void SetGlobal(string name, object? value)
    {
        CheckUsable();
        PushObject(lua, value);
        lua.SetGlobal(name);
    }

    /// <summary>Makes the static members (and constructors) of <paramref name="type"/> a global table; an enum becomes a table of its names and values.</summary>
    public void ExposeType(Type type, string? globalName = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        CheckUsable();
        PushTypeTable(lua, type);
        lua.SetGlobal(globalName ?? type.Name);
    }

    /// <summary>Makes <c>require(name)</c> return a table of <paramref name="instance"/>'s methods, callable without <c>self</c>.</summary>
    public void RegisterModule(string name, object instance)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(instance);
        CheckUsable();
        if (!IsExposed(instance.GetType())) throw new ArgumentException($"{instance.GetType().Name} is not on the export list", nameof(instance));
        lua.RawGetInteger(LuaRegistry.Index, preloadRef);
        PushModuleLoader(lua, instance);
        lua.SetField(-2, name);
        lua.Pop(1);
    }

    /// <summary>Runs a full collection of the Lua heap.</summary>
    public void CollectGarbage()
    {
        CheckUsable();
        lua.GarbageCollector(LuaGC.Collect, 0);
    }

    /// <summary>Closes the state; references into it become unusable, host objects it held are let go.</summary>
    public void Dispose()
    {
        if (disposed) return;
        if (depth > 0) throw new InvalidOperationException("a script state cannot be closed while a script runs in it");
        disposed = true;
        lua.Close();
        objects.Clear();
        if (selfHandle.IsAllocated) selfHandle.Free();
        if (memoryHandle.IsAllocated) memoryHandle.Free();
    }

    // ---- Calls from the host ------------------------------------------------------------------

    internal LuaApi Lua => lua;

    internal void CheckUsable()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
    }

    internal void PushMessageHandler(LuaApi l) => l.RawGetInteger(LuaRegistry.Index, messageHandlerRef);

    /// <summary>Calls the function below <paramref name="args"/> values, with the message handler at <paramref name="handlerIndex"/>; throws on a script error.</summary>
    internal void Call(LuaApi l, int args, int results, int handlerIndex)
    {
        bool outer = depth == 0;
        if (outer)
        {
            ReleasePendingRefs(l);
            entryStart = Stopwatch.GetTimestamp();
        }
        depth++;
        LuaStatus status;
        try { status = l.PCall(args, results, handlerIndex); }
        finally { depth--; }
        if (status == LuaStatus.OK) return;
        string message = status == LuaStatus.ErrMem
            ? $"script stopped: the state would hold more than {limits.MemoryBytes / (1024 * 1024)} MB (memory limit)"
            : l.ToString(-1) ?? "script error";
        l.SetTop(handlerIndex - 1);
        throw new ScriptException(message);
    }

    internal void ReleaseLater(int reference) => releasedRefs.Enqueue(reference);

    private void ReleasePendingRefs(LuaApi l)
    {
        while (releasedRefs.TryDequeue(out int reference)) l.Unref(LuaRegistry.Index, reference);
    }

    // ---- Host functions -------------------------------------------------------------------------

    /// <summary>Pushes <paramref name="function"/> as a Lua function with this state as its first upvalue, wrapped so that its error mark raises.</summary>
    private void PushHostFunction(LuaApi l, LuaFunction function, int extraUpvalues = 0)
    {
        // Stack on entry: the extra upvalues.
        l.PushLightUserData(GCHandle.ToIntPtr(selfHandle));
        if (extraUpvalues > 0) l.Insert(-extraUpvalues - 1);
        l.PushCClosure(function, 1 + extraUpvalues);
    }

    private void PushWrapped(LuaApi l, LuaFunction function, int extraUpvalues)
    {
        l.PushLightUserData(GCHandle.ToIntPtr(selfHandle));
        if (extraUpvalues > 0) l.Insert(-extraUpvalues - 1);
        l.PushCClosure(function, 1 + extraUpvalues);
        l.RawGetInteger(LuaRegistry.Index, wrapRef);
        l.Insert(-2);
        l.Call(1, 1);
    }

    internal static ScriptState Owner(LuaApi l) =>
        (ScriptState)GCHandle.FromIntPtr(l.ToUserData(LuaApi.UpValueIndex(1))).Target!;

    /// <summary>Reports a failure back to the wrapper: the mark and the message.</summary>
    internal static int Fail(LuaApi l, string message)
    {
        l.PushLightUserData(ErrorMark);
        l.PushString(message);
        return 2;
    }

    private static int Elapsed(IntPtr state)
    {
        var l = LuaApi.FromIntPtr(state);
        var owner = Owner(l);
        l.PushNumber(owner.depth == 0 ? 0 : Stopwatch.GetElapsedTime(owner.entryStart).TotalSeconds);
        return 1;
    }

    private static int LoadModule(IntPtr state)
    {
        var l = LuaApi.FromIntPtr(state);
        try
        {
            var owner = Owner(l);
            string name = l.ToString(1) ?? "";
            byte[]? code;
            try { code = owner.ModuleSource?.Invoke(name); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return Fail(l, $"module '{name}': {ex.Message}"); }
            if (code == null) return Fail(l, $"module '{name}' not found");
            string file = name[(name.LastIndexOf('.') + 1)..] + ".lua";
            if (l.LoadBuffer(code, "@" + file, "t") != LuaStatus.OK)
            {
                string message = l.ToString(-1) ?? "cannot load " + file;
                l.Pop(1);
                return Fail(l, message);
            }
            return 1;
        }
        catch (Exception ex)
        {
            return Fail(l, ex.Message);
        }
    }

    private static int PrintLine(IntPtr state)
    {
        var l = LuaApi.FromIntPtr(state);
        try { Owner(l).Print?.Invoke(l.ToString(1) ?? ""); }
        catch (Exception ex) { return Fail(l, ex.Message); }
        return 0;
    }

    // ---- Memory --------------------------------------------------------------------------------

    private sealed class MemoryBudget(long limit)
    {
        public readonly long Limit = limit;
        public long Used;
    }

    private static unsafe IntPtr Allocate(IntPtr ud, IntPtr ptr, UIntPtr osize, UIntPtr nsize)
    {
        var budget = (MemoryBudget)GCHandle.FromIntPtr(ud).Target!;
        long old = ptr == IntPtr.Zero ? 0 : (long)(ulong)osize;
        long wanted = (long)(ulong)nsize;
        if (wanted == 0)
        {
            if (ptr != IntPtr.Zero) NativeMemory.Free((void*)ptr);
            budget.Used -= old;
            return IntPtr.Zero;
        }
        if (wanted > old && budget.Used - old + wanted > budget.Limit) return IntPtr.Zero;
        void* moved;
        try { moved = NativeMemory.Realloc((void*)ptr, (nuint)wanted); }
        catch (OutOfMemoryException) { return IntPtr.Zero; }
        budget.Used += wanted - old;
        return (IntPtr)moved;
    }
}
