using KeraLua;
using LuaApi = KeraLua.Lua;

namespace Glimmerfen.Lua;

/// <summary>
/// A Lua value the host holds through a registry reference. <see cref="Dispose"/> releases it on the Lua thread;
/// one never disposed is queued by its finaliser and released on the state's next call, never from the finaliser.
/// A reference into a closed state is inert: using it is an error, releasing it does nothing.
/// </summary>
public abstract class LuaRef : IDisposable
{
    private int reference;

    private protected LuaRef(ScriptState state, int reference)
    {
        State = state;
        this.reference = reference;
    }

    ~LuaRef()
    {
        if (reference > 0 && !State.IsDisposed) State.ReleaseLater(reference);
    }

    public ScriptState State { get; }

    internal void Push(LuaApi l)
    {
        ObjectDisposedException.ThrowIf(reference <= 0, this);
        State.CheckUsable();
        l.RawGetInteger(LuaRegistry.Index, reference);
    }

    public void Dispose()
    {
        if (reference > 0 && !State.IsDisposed) State.Lua.Unref(LuaRegistry.Index, reference);
        reference = 0;
        GC.SuppressFinalize(this);
    }
}

/// <summary>A Lua table held by the host.</summary>
public sealed class LuaTableRef : LuaRef
{
    internal LuaTableRef(ScriptState state, int reference) : base(state, reference) { }

    public object? this[string key]
    {
        get
        {
            var l = State.Lua;
            Push(l);
            l.GetField(-1, key);
            var value = State.ReadAny(l, -1);
            l.Pop(2);
            return value;
        }
        set
        {
            var l = State.Lua;
            Push(l);
            State.PushObject(l, value);
            l.SetField(-2, key);
            l.Pop(1);
        }
    }

    /// <summary>The function stored under <paramref name="key"/>, or null when the entry is absent or no function.</summary>
    public LuaFunctionRef? GetFunction(string key) => this[key] as LuaFunctionRef;

    /// <summary>The table read whole: string keys into a map, keys 1…n into a list.</summary>
    public object? ToTree()
    {
        var l = State.Lua;
        Push(l);
        var tree = State.ReadTree(l, -1);
        l.Pop(1);
        return tree;
    }
}

/// <summary>A Lua function held by the host; calls run under the state's limits and throw <see cref="ScriptException"/> on a script error.</summary>
public sealed class LuaFunctionRef : LuaRef
{
    internal LuaFunctionRef(ScriptState state, int reference) : base(state, reference) { }

    private int Begin(out LuaApi l)
    {
        l = State.Lua;
        int handler = l.GetTop() + 1;
        State.PushMessageHandler(l);
        Push(l);
        return handler;
    }

    public void Call()
    {
        int h = Begin(out var l);
        State.Call(l, 0, 0, h);
        l.SetTop(h - 1);
    }

    public void Call<T1>(T1 a)
    {
        int h = Begin(out var l);
        State.Push(l, a);
        State.Call(l, 1, 0, h);
        l.SetTop(h - 1);
    }

    public void Call<T1, T2>(T1 a, T2 b)
    {
        int h = Begin(out var l);
        State.Push(l, a);
        State.Push(l, b);
        State.Call(l, 2, 0, h);
        l.SetTop(h - 1);
    }

    public void Call<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        int h = Begin(out var l);
        State.Push(l, a);
        State.Push(l, b);
        State.Push(l, c);
        State.Call(l, 3, 0, h);
        l.SetTop(h - 1);
    }

    public void Call<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d)
    {
        int h = Begin(out var l);
        State.Push(l, a);
        State.Push(l, b);
        State.Push(l, c);
        State.Push(l, d);
        State.Call(l, 4, 0, h);
        l.SetTop(h - 1);
    }

    /// <summary>Calls with any arguments; returns the first result (null for none).</summary>
    public object? Invoke(params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        int h = Begin(out var l);
        foreach (var arg in args) State.PushObject(l, arg);
        State.Call(l, args.Length, 1, h);
        var result = State.ReadAny(l, -1);
        l.SetTop(h - 1);
        return result;
    }

    public TResult Return<TResult>()
    {
        int h = Begin(out var l);
        State.Call(l, 0, 1, h);
        return Finish<TResult>(l, h);
    }

    public TResult Return<T1, TResult>(T1 a)
    {
        int h = Begin(out var l);
        State.Push(l, a);
        State.Call(l, 1, 1, h);
        return Finish<TResult>(l, h);
    }

    public TResult Return<T1, T2, TResult>(T1 a, T2 b)
    {
        int h = Begin(out var l);
        State.Push(l, a);
        State.Push(l, b);
        State.Call(l, 2, 1, h);
        return Finish<TResult>(l, h);
    }

    // The forms host delegates made from this function call: an error that would leave the scripts altogether
    // (no script is running below) goes to the state's CallbackError when it has one, so a button press or a
    // timer never takes the process down; inside a script call it reaches that script.
    public void Callback() { try { Call(); } catch (ScriptException ex) when (State.Report(ex)) { } }
    public void Callback<T1>(T1 a) { try { Call(a); } catch (ScriptException ex) when (State.Report(ex)) { } }
    public void Callback<T1, T2>(T1 a, T2 b) { try { Call(a, b); } catch (ScriptException ex) when (State.Report(ex)) { } }
    public void Callback<T1, T2, T3>(T1 a, T2 b, T3 c) { try { Call(a, b, c); } catch (ScriptException ex) when (State.Report(ex)) { } }
    public void Callback<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d) { try { Call(a, b, c, d); } catch (ScriptException ex) when (State.Report(ex)) { } }

    public TResult CallbackReturn<TResult>()
    {
        try { return Return<TResult>(); }
        catch (ScriptException ex) when (State.Report(ex)) { return default!; }
    }

    public TResult CallbackReturn<T1, TResult>(T1 a)
    {
        try { return Return<T1, TResult>(a); }
        catch (ScriptException ex) when (State.Report(ex)) { return default!; }
    }

    public TResult CallbackReturn<T1, T2, TResult>(T1 a, T2 b)
    {
        try { return Return<T1, T2, TResult>(a, b); }
        catch (ScriptException ex) when (State.Report(ex)) { return default!; }
    }

    private TResult Finish<TResult>(LuaApi l, int h)
    {
        try { return State.Arg<TResult>(l, -1); }
        catch (ScriptArgumentException ex) { throw new ScriptException("a script function returned the wrong kind of value: " + ex.Message); }
        finally { l.SetTop(h - 1); }
    }
}
