using Glimmerfen.Engine;
using Glimmerfen.Lua;

namespace Glimmerfen.Game.Script;

/// <summary>
/// The component through which a script table is the logic of a scene object. Wiring writes "GetControl",
/// "controller", "gameObject" and "transform" into the table and caches its "Start", "Update", "FixedUpdate",
/// "LateUpdate" and "OnDestroy" functions; functions added later are seen only after <see cref="Reload"/>. A script
/// error in a forwarded function is logged with its file, line and Lua stack, and that function is not called again,
/// so a broken view never stops the frame loop. The engine has no physics step, so "FixedUpdate" is cached but never
/// called.
/// </summary>
public sealed class LuaBehaviour : Component
{
    private LuaTableRef _luaObj;
    public bool initialized;
    public LuaFunctionRef luaStart;
    public LuaFunctionRef luaUpdate;
    public LuaFunctionRef fixedUpdate;
    public LuaFunctionRef luaLateUpdate;
    public LuaFunctionRef luaOnDestroy;

    /// <summary>The controlling table; setting one on a component not yet wired wires it at once.</summary>
    public LuaTableRef luaObj
    {
        get => _luaObj;
        set
        {
            _luaObj = value;
            if (value != null && !initialized) InitLuaFunc();
        }
    }

    /// <summary>Wires the table if there is one and it is not yet wired.</summary>
    public void Init()
    {
        if (_luaObj != null && !initialized) InitLuaFunc();
    }

    /// <summary>Wires the table, also when already wired.</summary>
    public void InitLuaFunc()
    {
        initialized = true;
        if (_luaObj == null || _luaObj.State.IsDisposed) return;
        _luaObj["GetControl"] = new Func<object, string, string, object>(GetControl0);
        _luaObj["controller"] = this;
        _luaObj["gameObject"] = gameObject;
        _luaObj["transform"] = transform;
        luaStart = _luaObj.GetFunction("Start");
        luaUpdate = _luaObj.GetFunction("Update");
        fixedUpdate = _luaObj.GetFunction("FixedUpdate");
        luaLateUpdate = _luaObj.GetFunction("LateUpdate");
        luaOnDestroy = _luaObj.GetFunction("OnDestroy");
    }

    /// <summary>Runs the file of <paramref name="luaPath"/> in the global environment; a table it returns becomes <see cref="luaObj"/>.</summary>
    public void LoadLuaFile(string luaPath)
    {
        if (LuaManager.Instance.ExecuteScriptAtPath(luaPath, false) is LuaTableRef table) luaObj = table;
    }

    /// <summary>Wires the current table again (after the script changed its functions).</summary>
    public void Reload() => InitLuaFunc();

    public object GetControl(string typeName, string uri) => GetControl(typeName, uri, null, false);

    /// <summary>The child at the slash path <paramref name="uri"/> below <paramref name="findTrans"/> (or this object): its scene object for "GameObject", else its component of that type name; null when either is missing.</summary>
    public object GetControl(string typeName, string uri, Transform findTrans, bool isLog)
    {
        var node = findTrans ?? transform;
        foreach (var part in (uri ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.Find(part);
            if (node == null) return null;
        }
        if (typeName == "GameObject") return node.gameObject;
        foreach (var component in node.gameObject.Components)
            if (component.GetType().Name == typeName) return component;
        return null;
    }

    /// <summary>The form stored in the table: scripts call it with method syntax, so the first argument is the table.</summary>
    public object GetControl0(object arg0, string typeName, string uri) => GetControl(typeName, uri);

    protected override void Start()
    {
        Init();
        Forward(ref luaStart, "Start");
    }

    protected override void Update() => Forward(ref luaUpdate, "Update");

    protected override void LateUpdate() => Forward(ref luaLateUpdate, "LateUpdate");

    protected override void OnDestroy()
    {
        Forward(ref luaOnDestroy, "OnDestroy");
        luaOnDestroy = null;
        luaStart = null;
        luaUpdate = null;
        _luaObj?.Dispose();
        _luaObj = null;
    }

    private void Forward(ref LuaFunctionRef function, string moment)
    {
        if (function == null || _luaObj == null) return;
        if (function.State.IsDisposed)
        {
            // The script host reloaded: this table belongs to a closed state.
            function = null;
            return;
        }
        try
        {
            function.Call(_luaObj);
        }
        catch (ScriptException ex)
        {
            function = null;
            ScriptErrors.Report($"{name}.{moment}", ex);
        }
    }
}

/// <summary>An empty component that scripts add to an object to own the routines they run.</summary>
public sealed class RoutineRunner : Component
{
}
