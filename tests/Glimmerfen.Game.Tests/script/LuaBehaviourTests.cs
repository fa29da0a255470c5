/*
 * Tests how a scene component runs the Lua table assigned to it, and the LuaDefinition helpers
 * that turn Lua functions into C# callbacks. Start comes first in every test, because Table and
 * Run need a running script host. A test then builds a component with Behaviour, assigns luaObj,
 * steps the scene to trigger Update and reads Lua globals back to see what ran. Wiring happens on
 * the first assignment; later changes to the table take effect only through Reload.
 */
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Script;
using Glimmerfen.Lua;

namespace Glimmerfen.Game.Tests.Script;

public sealed class LuaBehaviourTests : ScriptFixture
{
    private readonly Scene scene = new("Test");

    private LuaBehaviour Behaviour(string name = "View")
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<LuaBehaviour>();
    }

    /// <summary>
    /// The cast demands that the chunk returns a table; anything else fails here and not later in
    /// the test.
    /// </summary>
    private LuaTableRef Table(string code) => (LuaTableRef)Run(code);

    [Fact]
    public void SettingLuaObjTwiceWiresOnlyTheFirstTableUntilReload()
    {
        Start();
        Run("calls = {}");
        var behaviour = Behaviour();
        behaviour.luaObj = Table("return { Update = function(self) calls[#calls + 1] = 'first' end }");
        // The second assignment replaces the table but not the wired Update. The first step
        // therefore appends 'first' to calls, and only the step after Reload appends 'second' at
        // index 2.
        behaviour.luaObj = Table("return { Update = function(self) calls[#calls + 1] = 'second' end }");
        scene.Step(0.016f);
        Assert.Equal("first", Run("return calls[1]"));
        behaviour.Reload();
        scene.Step(0.016f);
        Assert.Equal("second", Run("return calls[2]"));
    }

    [Fact]
    public void AnUpdateDefinedAfterWiringIsCalledOnlyAfterReload()
    {
        Start();
        var behaviour = Behaviour();
        var table = Table("ticks = 0 return {}");
        behaviour.luaObj = table;
        Run("function later(t) t.Update = function(self) ticks = ticks + 1 end end");
        ((LuaFunctionRef)Run("return later")).Call(table);
        scene.Step(0.016f);
        Assert.Equal(0L, Run("return ticks"));
        behaviour.Reload();
        scene.Step(0.016f);
        Assert.Equal(1L, Run("return ticks"));
    }

    [Fact]
    public void GetControlFindsTheSceneObjectOfAPathAndNothingWhereThePathEnds()
    {
        Start();
        var behaviour = Behaviour();
        var panel = scene.CreateObject("Panel", behaviour.transform);
        var button = scene.CreateObject("Button", panel.transform);
        var label = button.AddComponent<Text>();
        // The assigned table is empty, so GetControl, controller and gameObject can only come from
        // the wiring.
        behaviour.luaObj = Table("return {}");
        Run("function find(t, kind, path) return t:GetControl(kind, path) end");
        var find = (LuaFunctionRef)Run("return find");
        Assert.Same(button, find.Invoke(behaviour.luaObj, "GameObject", "Panel/Button"));
        Assert.Same(label, find.Invoke(behaviour.luaObj, "Text", "Panel/Button"));
        // Two ways to find nothing: this path has no object, while the next one names an object
        // that lacks the requested component. Both give null and no error.
        Assert.Null(find.Invoke(behaviour.luaObj, "Text", "Panel/Missing"));
        Assert.Null(find.Invoke(behaviour.luaObj, "Image", "Panel/Button"));
        Assert.Same(behaviour, behaviour.luaObj["controller"]);
        Assert.Same(behaviour.gameObject, behaviour.luaObj["gameObject"]);
    }

    [Fact]
    public void AScriptErrorInUpdateIsReportedOnceAndTheFrameLoopGoesOn()
    {
        Start();
        var behaviour = Behaviour();
        behaviour.luaObj = Table("return { Update = function(self)\n  local t = nil\n  return t.x\nend }");
        // The log is the process's: other tests' lines are told apart by this script's message.
        const string Message = "test.lua:3: attempt to index a nil value (local 't')";
        // The listener may be called from whichever thread writes to the log, hence a concurrent
        // queue.
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        void Listen(LogEntry entry)
        {
            if (entry.Level == LogLevel.Error && entry.Message.Contains(Message, StringComparison.Ordinal)) errors.Enqueue(entry.Message);
        }
        Log.AddListener(Listen);
        try
        {
            // Each of the three frames would hit the same error, yet Assert.Single below accepts
            // exactly one report.
            for (int i = 0; i < 3; i++) scene.Step(0.016f);
        }
        finally { Log.RemoveListener(Listen); }
        Assert.Contains("stack traceback", Assert.Single(errors), StringComparison.Ordinal);
        Assert.Contains("test.lua:3", Host.LastError.Headline, StringComparison.Ordinal);
    }

    [Fact]
    public void AComponentWhoseTableBelongsToAStateBeforeAReloadFallsSilentInsteadOfFailing()
    {
        Start();
        var behaviour = Behaviour();
        behaviour.luaObj = Table("return { Update = function(self) end }");
        scene.Step(0.016f);
        // The reload replaces the Lua state while the component still holds a table of the old
        // one. The next step must not throw, and it leaves luaUpdate null.
        Host.Reload();
        scene.Step(0.016f);
        Assert.Null(behaviour.luaUpdate);
        behaviour.luaObj = Table("return { Update = function(self) fresh = true end }");
        // Assigning a fresh table is not enough once the component has been wired; Reload connects
        // its Update.
        behaviour.Reload();
        scene.Step(0.016f);
        Assert.Equal(true, Run("return fresh"));
    }

    [Fact]
    public void NumberChangeCountsToTheEndInWholeNumbers()
    {
        Start();
        var text = UiNodes().AddComponent<Text>();
        // The second number is an amount to add and not a target: 10 plus 5 ends at 15. The start
        // value is on the label before the first step.
        LuaDefinition.NumberChange(text, 10f, 5f, 1f);
        var shown = new List<string> { text.text };
        // Seventy steps of 1/60 second make about 1.17 seconds, a little more than the one second
        // of the count, so the last text is the final value.
        for (int i = 0; i < 70; i++)
        {
            scene.Step(1f / 60f);
            shown.Add(text.text);
        }
        Assert.Equal("10", shown[0]);
        Assert.Equal("15", shown[^1]);
        Assert.All(shown, s => Assert.Matches("^1[0-5]$", s));
        // Six distinct texts, 10 to 15, mean that no whole number was skipped.
        Assert.Equal(6, shown.Distinct().Count());
    }

    private GameObject UiNodes() => scene.CreateObject("Number");

    [Fact]
    public void GetEventActionStringPassesSelfTheTextAndTheWholeArray()
    {
        Start();
        var self = Table("return { name = 'me' }");
        var f = (LuaFunctionRef)Run("return function(self, text, param) seen = self.name .. ':' .. text .. ':' .. #param .. ':' .. param[1] .. param[2] end");
        // The array reaches Lua as one table counted from 1, so #param is 2 and the entries join
        // to "a2".
        var callback = LuaDefinition.GetEventActionString(self, f, ["a", 2L]);
        callback("hi");
        Assert.Equal("me:hi:2:a2", Run("return seen"));
    }

    [Fact]
    public void TheEventActionFamilyCallsWithSelfFirst()
    {
        Start();
        var self = Table("return { k = 3 }");
        // The result includes self.k, so a callback that left self out or swapped the arguments
        // could not produce "3/4".
        var f = (LuaFunctionRef)Run("return function(self, v) got = tostring(self.k) .. '/' .. tostring(v) end");
        LuaDefinition.GetEventActionInt(self, f)(4);
        Assert.Equal("3/4", Run("return got"));
        LuaDefinition.GetEventActionBoolean(self, f)(true);
        Assert.Equal("3/true", Run("return got"));
        LuaDefinition.GetEventActionFloat(self, f)(0.5f);
        Assert.Equal("3/0.5", Run("return got"));
        Assert.Equal("x-key", LuaDefinition.GetInternationalText(self, (LuaFunctionRef)Run("return function(self, key) return 'x-' .. key end"), "key"));
    }
}
