/*
 * Verifies the bounds a ScriptState sets for scripts: absent library functions, text-only chunks,
 * time and memory ceilings, modules supplied by the host, and release of references the host
 * drops. Each test makes its own state with an empty type list and adds only the option it needs.
 * The tests that hit a limit then run a second script in the same state, to show that it still
 * works after the abort.
 */
using System.Text;

namespace Glimmerfen.Lua.Tests;

public sealed class SandboxTests
{
    private static object Run(ScriptState state, string code) => state.Execute(Encoding.UTF8.GetBytes(code), "sandbox.lua");

    [Theory]
    [InlineData("return io")]
    [InlineData("return debug")]
    [InlineData("return os.execute")]
    [InlineData("return os.remove")]
    [InlineData("return os.getenv")]
    [InlineData("return loadfile")]
    [InlineData("return dofile")]
    [InlineData("return package.loadlib")]
    [InlineData("return string.dump")]
    public void DangerousLibrariesAreAbsent(string code)
    {
        using var state = new ScriptState([]);
        // A missing name reads as nil, which arrives as null. For os, package and string the table
        // itself must still exist, because indexing nil would throw instead.
        Assert.Null(Run(state, code));
    }

    [Fact]
    public void PrecompiledChunksAreRefusedByTheHostAndByLoad()
    {
        using var state = new ScriptState([]);
        // The header of a Lua 5.4 binary chunk.
        var bytecode = new byte[] { 0x1B, (byte)'L', (byte)'u', (byte)'a', 0x54, 0x00, 0x19, 0x93, 0x0D, 0x0A, 0x1A, 0x0A };
        var error = Assert.Throws<ScriptException>(() => state.Execute(bytecode, "compiled.lua"));
        Assert.Contains("binary chunk", error.Message, StringComparison.Ordinal);
        // load reports failure by returning nil and a message, so the second value is checked. The
        // script asks for mode 'b', yet the message names 't', so the argument cannot turn binary
        // loading on.
        Assert.Equal("attempt to load a binary chunk (mode is 't')", Run(state, "local f, err = load('\\27Lua\\84\\0', 'x', 'b'); return err"));
        Assert.Equal(3L, Run(state, "return load('return 1 + 2')()"));
    }

    [Fact]
    public void ARunawayLoopIsStoppedAfterTheTimeLimitEvenThroughPcall()
    {
        using var state = new ScriptState([], limits: new ScriptLimits(TimeSpan.FromMilliseconds(200), 64L << 20));
        // If pcall could swallow the time-limit error, the outer loop would start the inner one
        // again and the call would never end.
        var error = Assert.Throws<ScriptException>(() => Run(state, "while true do pcall(function() while true do end end) end"));
        Assert.Contains("time limit", error.Headline, StringComparison.Ordinal);
        // The time already spent must not count against the next call.
        Assert.Equal(2L, Run(state, "return 1 + 1"));
    }

    [Theory]
    [InlineData("local t = {} for i = 1, 1e9 do t[i] = i end")]
    [InlineData("local s = string.rep('x', 1 << 30)")]
    public void UnboundedAllocationIsStoppedByTheMemoryLimit(string code)
    {
        // The 20 second limit is generous so that the 16 MiB memory limit is reached first. One
        // case grows a table step by step, the other asks for 1 GiB in a single string.
        using var state = new ScriptState([], limits: new ScriptLimits(TimeSpan.FromSeconds(20), 16L << 20));
        var error = Assert.Throws<ScriptException>(() => Run(state, code));
        Assert.Contains("memory", error.Message, StringComparison.Ordinal);
        Assert.True(state.MemoryInUse <= 16L << 20);
        Assert.Equal("fine", Run(state, "collectgarbage() return 'fine'"));
    }

    [Fact]
    public void RequireFindsModulesOnlyThroughTheHostAndAMissingOneFailsInTheRequiringScript()
    {
        using var state = new ScriptState([]) { ModuleSource = name => name == "lib.util" ? "return { x = 4 }"u8.ToArray() : null };
        Assert.Equal(4L, Run(state, "return require('lib.util').x"));
        var error = Assert.Throws<ScriptException>(() => Run(state, "\nlocal m = require('nothing')"));
        Assert.StartsWith("sandbox.lua:2: module 'nothing' not found", error.Headline, StringComparison.Ordinal);
    }

    [Fact]
    public void ReferencesTheHostDropsAreReleasedOnTheNextCallNotByTheFinaliser()
    {
        using var state = new ScriptState([]);
        // The order matters: drop the references, let the finalisers run, measure, make one host
        // call, then measure again. 2000 strings of over 1000 bytes come to about 2 MB, so the
        // required drop of 1,000,000 leaves ample margin.
        Hold(state, 2000);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        state.CollectGarbage();
        long held = state.MemoryInUse;
        // The finaliser only queued the references; the next call from the host releases them on this thread.
        Run(state, "return 1");
        state.CollectGarbage();
        Assert.True(state.MemoryInUse < held - 1_000_000, $"{state.MemoryInUse} bytes still held of {held}");
    }

    /// <summary>
    /// Inlining could leave references alive in the calling test's frame, and the collection there
    /// would then not find them dead.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Hold(ScriptState state, int count)
    {
        var make = (LuaFunctionRef)Run(state, "return function() return { string.rep('x', 1000) .. math.random() } end");
        // Kept alive until the loop is done: a collection during the loop would otherwise let the next call release
        // some of them early, and the test would measure less than it dropped.
        var kept = new List<object>(count);
        for (int i = 0; i < count; i++) kept.Add(make.Invoke());
        // Disposed explicitly, so that only the kept tables depend on the finaliser.
        make.Dispose();
        GC.KeepAlive(kept);
    }

    [Fact]
    public void ChineseTextSurvivesBothWays()
    {
        using var state = new ScriptState([]);
        state.SetGlobal("t", "金币");
        // The global enters through SetGlobal, the suffix through the UTF-8 source, and the joined
        // text returns as a host string.
        Assert.Equal("金币不足", Run(state, "return t .. '不足'"));
    }
}
