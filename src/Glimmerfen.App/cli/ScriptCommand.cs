using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Script;
using Glimmerfen.Lua;
using Newtonsoft.Json;

namespace Glimmerfen.App.Cli;

/// <summary>
/// `glimmer script run FILE.lua`: runs one script against the host headless, in the same sandbox as the game,
/// and prints its result; modules it requires come from the file's own folder (plain sources) before the package.
/// </summary>
public static class ScriptCommand
{
    public static int Run(CommandLine line)
    {
        line.AllowOnly();
        if (line.Words.Count != 3 || line.Words[1] != "run") throw new UsageException("usage: glimmer script run FILE.lua");
        string file = CliPaths.ReadableFile("script run", line.Words[2]);
        using var _ = GameContext.Enter(new GameContext());
        PlayerPrefs.Store = new PreferenceStore(null);
        var host = LuaManager.Instance;
        string folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        host.AuthorSource = name =>
        {
            var path = Path.Combine(folder, LuaManager.FileName(name) + ".lua");
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        };
        host.Open();
        host.GlobalLuaEnv.Print = text => Console.WriteLine(text);
        object result;
        try
        {
            result = host.GlobalLuaEnv.Execute(File.ReadAllBytes(file), Path.GetFileName(file));
        }
        catch (ScriptException ex)
        {
            Console.Error.WriteLine($"glimmer: {ex.Message}");
            return 1;
        }
        Console.WriteLine("result: " + Describe(result));
        return 0;
    }

    // Lua keeps no key order; sorted keys print the same table the same way every run.
    private static object Sorted(object tree) => tree switch
    {
        IReadOnlyDictionary<string, object> map => new SortedDictionary<string, object>(map.ToDictionary(p => p.Key, p => Sorted(p.Value)), StringComparer.Ordinal),
        IReadOnlyList<object> list => list.Select(Sorted).ToList(),
        LuaRef => "function",
        var other => other,
    };

    private static string Describe(object value) => value switch
    {
        null => "nil",
        string text => text,
        bool flag => flag ? "true" : "false",
        IFormattable number => number.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        LuaTableRef table => JsonConvert.SerializeObject(Sorted(table.ToTree())),
        LuaFunctionRef => "function",
        object[] many => string.Join(", ", many.Select(Describe)),
        var other => other.GetType().Name,
    };
}
