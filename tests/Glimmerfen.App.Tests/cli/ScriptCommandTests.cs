/*
 * Runs small Lua scripts through the script run command and checks the printed result, the error
 * report and the sandbox. Each test writes its script, and a helper module if it needs one, into
 * its own temporary folder, which Dispose removes.
 */
namespace Glimmerfen.App.Tests.Cli;

public sealed class ScriptCommandTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("glimmer-script-test-");

    public void Dispose() => folder.Delete(true);

    private GlimmerProcess.Result Run(string code, string helper = null)
    {
        if (helper != null) File.WriteAllText(Path.Combine(folder.FullName, "Helper.lua"), helper);
        var file = Path.Combine(folder.FullName, "try.lua");
        File.WriteAllText(file, code);
        return GlimmerProcess.Run("script", "run", file);
    }

    [Fact]
    public void AScriptRunsAgainstTheHostWithItsOwnModulesAndThePackagesAndPrintsItsResult()
    {
        // lib.Helper is found as Helper.lua beside the script, though there is no lib folder. The
        // result is printed as JSON with proto ahead of sum, the reverse of the table's order.
        var run = Run("local h = require('lib.Helper')\nprint('packs ' .. #require('Shop').Packs())\nreturn { sum = h.add(2, 3), proto = #LuaDefinition.GetProtoFile('lobby.proto') > 0 }",
            "return { add = function(a, b) return a + b end }");
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Equal("packs 4\nresult: {\"proto\":true,\"sum\":5}\n", run.Out);
    }

    [Fact]
    public void AScriptErrorIsItsFileAndLineFirstThenTheLuaStack()
    {
        var run = Run("local t = {}\nreturn t.missing.field");
        Assert.Equal(1, run.ExitCode);
        var lines = run.Error.Split('\n');
        Assert.Equal("glimmer: try.lua:2: attempt to index a nil value (field 'missing')", lines[0]);
        Assert.Equal("stack traceback:", lines[1]);
        Assert.Equal("", run.Out);
    }

    [Fact]
    public void TheSandboxHoldsForAuthorsToo()
    {
        // The chain is true only if all three names are nil.
        var run = Run("return os.execute == nil and io == nil and debug == nil");
        Assert.Equal("result: true\n", run.Out);
    }
}
