using System.Text;
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Script;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Script;

/// <summary>
/// A game with a script host of its own over two temporary roots: P (the unpacked folder, absent until a test
/// writes into it) and S (the packaged folder). Files are written scrambled, as the package stores them.
/// </summary>
public abstract class ScriptFixture : GameTest
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "glimmer-script-" + Guid.NewGuid().ToString("N"));

    public ScriptFixture()
    {
        Persistent = Path.Combine(root, "P") + "/";
        Packaged = Path.Combine(root, "S") + "/";
        Directory.CreateDirectory(Persistent);
        Directory.CreateDirectory(Packaged + LuaManager.ScriptFolder);
        Context.LuaManager = new LuaManager(Persistent, Packaged);
        PlayerPrefs.Store = new PreferenceStore(null);
    }

    public string Persistent { get; }
    public string Packaged { get; }
    public static LuaManager Host => LuaManager.Instance;

    /// <summary>Writes a scrambled script file into S (or P).</summary>
    public void Write(string file, string code, bool persistent = false)
    {
        var folder = (persistent ? Persistent : Packaged) + LuaManager.ScriptFolder;
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(folder + file, LuaEncryption.Conversion(Encoding.UTF8.GetBytes(code)));
    }

    /// <summary>Starts the host over S with an empty main unless the test wrote one.</summary>
    public void Start()
    {
        if (!File.Exists(Packaged + LuaManager.ScriptFolder + "main.lua") && !File.Exists(Persistent + LuaManager.ScriptFolder + "main.lua"))
            Write("main.lua", "");
        Host.Init();
    }

    public object Run(string code) => Host.ExecuteScript(Encoding.UTF8.GetBytes(code), "test.lua");

    public override void Dispose()
    {
        Context.LuaManager.GlobalLuaEnv?.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { /* a later run's temporary folder is its own */ }
    }
}
