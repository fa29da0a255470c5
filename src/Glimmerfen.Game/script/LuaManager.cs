using System.Text;
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Glimmerfen.Lua;

namespace Glimmerfen.Game.Script;

/// <summary>
/// The game's script host: one sandboxed Lua state, the script files of the package (the unpacked folder
/// P + "LuaScripts/" when it existed at <see cref="Init"/>, else the packaged S + "LuaScripts/"), the import cache,
/// and the start of the package through its module <c>main</c>. Files are stored scrambled (<see cref="LuaEncryption"/>);
/// a module's file is the last part of its dotted name + ".lua". Main thread only.
/// </summary>
public sealed class LuaManager
{
    public const string ScriptFolder = "LuaScripts/";
    public const string InMemoryModule = "InMemory";
    private static readonly byte[] InMemorySource = Encoding.UTF8.GetBytes("return {ccc = 9999}");

    /// <summary>Imported results are cached.</summary>
    public static bool CacheMode = true;

    private readonly Dictionary<string, object> _importCache = new(StringComparer.Ordinal);
    private readonly string persistentRoot;
    private readonly string packagedRoot;
    private ScriptState _luaEnv;

    /// <param name="persistentRoot">P, ending in "/"; null: the folder the configuration manager works in (the game's persistent folder).</param>
    /// <param name="packagedRoot">S, ending in "/"; null: the packaged content folder.</param>
    public LuaManager(string persistentRoot = null, string packagedRoot = null)
    {
        this.persistentRoot = persistentRoot;
        this.packagedRoot = packagedRoot ?? Constant.StreamingAssetPath;
    }

    private string PersistentRoot => persistentRoot
        ?? (AppConfigManager.Instance.PersistentFolder is { } folder ? DataRoots.AsFolder(folder) : Constant.PersistentDataPath);

    /// <summary>The current game's script host.</summary>
    public static LuaManager Instance => GameContext.Require(nameof(LuaManager)).LuaManager;

    /// <summary>The unpacked folder existed at <see cref="Init"/>: scripts come from P, else from S.</summary>
    public bool StreamPath { get; private set; }

    /// <summary>What each call into the scripts may use.</summary>
    public ScriptLimits Limits { get; set; } = ScriptLimits.Default;

    /// <summary>The last script error reported (null while none).</summary>
    public ScriptException LastError { get; internal set; }

    /// <summary>The first scene the host asks the package for (the command line's choice), or null to let the package decide.</summary>
    public string FirstSceneOverride { get; set; }

    /// <summary>Reads a value of the web configuration as text; null until the configuration has arrived. By default a top-level key of "WebAppConfig.json".</summary>
    public Func<string, string> WebConfigValue { get; set; } = WebJsonValue;

    private static string WebJsonValue(string key)
    {
        if (string.IsNullOrEmpty(Constant.WebJson) || key == null) return null;
        try { return Newtonsoft.Json.Linq.JObject.Parse(Constant.WebJson)[key]?.ToString(); }
        catch (Newtonsoft.Json.JsonException) { return null; }
    }

    /// <summary>The current Lua state (null before the first <see cref="Reload"/>).</summary>
    public ScriptState GlobalLuaEnv => _luaEnv;

    /// <summary>The folder the script files are read from.</summary>
    public string ScriptRoot => (StreamPath ? PersistentRoot : packagedRoot) + ScriptFolder;

    /// <summary>Chooses the script folder and starts the package; a script error reaches the caller.</summary>
    public void Init()
    {
        StreamPath = Directory.Exists(PersistentRoot + ScriptFolder);
        Reload();
    }

    /// <summary>A fresh Lua state (handlers, caches and the old state go) that runs the package's <c>main</c>.</summary>
    public void Reload()
    {
        Open();
        _luaEnv.Execute(getLuaFile("main"), "main.lua");
    }

    /// <summary>A fresh Lua state without running <c>main</c>: handlers, the import cache and the old state go.</summary>
    public void Open()
    {
        if (_luaEnv is { IsRunning: true }) throw new InvalidOperationException("the script host cannot start afresh from inside a script");
        ScriptBridge.Clear();
        GC.Collect();
        _importCache.Clear();
        // Tables and functions of the old state are inert from here on; components holding them need new ones.
        _luaEnv?.Dispose();
        _luaEnv = ScriptExportConfig.CreateState(Limits);
        _luaEnv.ModuleSource = name => name == InMemoryModule ? InMemorySource : AuthorSource?.Invoke(name) ?? getLuaFile(name);
    }

    /// <summary>Plain module sources an author tries out before packing (<c>glimmer script run</c>); consulted before the package.</summary>
    public Func<string, byte[]> AuthorSource { get; set; }

    /// <summary>The plain bytes of a module's file: a.b.c and c both read LuaScripts/c.lua. A missing file is an error.</summary>
    public byte[] getLuaFile(string luaPath)
    {
        ArgumentNullException.ThrowIfNull(luaPath);
        string path = ScriptRoot + FileName(luaPath) + ".lua";
        if (!File.Exists(path)) throw new FileNotFoundException($"no script file {ScriptFolder}{FileName(luaPath)}.lua", path);
        return LuaEncryption.Decrypt(path);
    }

    /// <summary>The last dotted (or slashed) part of a module name.</summary>
    public static string FileName(string luaPath)
    {
        ArgumentNullException.ThrowIfNull(luaPath);
        string path = luaPath.Replace('.', '/');
        return path[(path.LastIndexOf('/') + 1)..];
    }

    /// <summary>Runs the file of <paramref name="luaPath"/>: in the global environment (its result), or in a private one (that environment).</summary>
    public object ExecuteScriptAtPath(string luaPath, bool newEnv)
    {
        var code = getLuaFile(luaPath);
        string chunk = FileName(luaPath) + ".lua";
        return newEnv ? ExecuteScriptNewEnv(code, chunk) : ExecuteScript(code, chunk);
    }

    /// <summary>Runs the chunk with a new environment whose reads fall through to the globals; returns that environment.</summary>
    public LuaTableRef ExecuteScriptNewEnv(byte[] scriptCode, string file)
    {
        var env = State.NewEnvironment();
        State.Execute(scriptCode, file, env);
        return env;
    }

    /// <summary>Runs the chunk in the global environment: its one result, the array of its results, or null.</summary>
    public object ExecuteScript(byte[] scriptCode, string file)
    {
        ExecuteScript(scriptCode, out var ret, file);
        return ret;
    }

    public bool ExecuteScript(byte[] scriptCode, out object ret, string file)
    {
        ret = State.Execute(scriptCode, file);
        return true;
    }

    /// <summary>Imports under <paramref name="fileName"/> + ".lua" (so clearing it takes that name).</summary>
    public object Import(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        return Imported(fileName + ".lua", fileName);
    }

    public bool TryImport(string fileName, out object result)
    {
        result = DoImportScript(fileName);
        return true;
    }

    /// <summary>Runs the module's file once; later imports of the name return the cached result (also a cached nothing).</summary>
    public object DoImportScript(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        return Imported(fileName, fileName);
    }

    private object Imported(string key, string fileName)
    {
        if (_importCache.TryGetValue(key, out var cached)) return cached;
        var result = ExecuteScript(getLuaFile(fileName), key);
        if (CacheMode) _importCache[key] = result;
        return result;
    }

    public void ClearAllCache() => _importCache.Clear();

    /// <summary>Forgets one import; whether there was one.</summary>
    public bool ClearCache(string uiLuaPath) => uiLuaPath != null && _importCache.Remove(uiLuaPath);

    private ScriptState State => _luaEnv ?? throw new InvalidOperationException("the script host has not started (LuaManager.Init)");
}
