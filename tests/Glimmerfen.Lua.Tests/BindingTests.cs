/*
 * Exercises how host objects, static types, enums, delegates and extension methods appear to Lua
 * scripts run by a ScriptState. xUnit builds a new BindingTests for each case, so each starts with
 * a fresh state holding the list of permitted types, and Dispose closes that state. A test
 * typically puts a Counter in a global, runs a chunk through Run, then checks the returned value,
 * the host object the script changed, or the ScriptException it raised. Secret is left off the
 * type list on purpose, so that reads of its field must fail.
 */
using System.Text;

namespace Glimmerfen.Lua.Tests;

public enum Fruit { Apple = 1, Pear = 2 }

public class Counter
{
    /// <summary>
    /// A public field, where Label is a property, so that both kinds of member are read and written
    /// by scripts.
    /// </summary>
    public int count;
    public string Label { get; set; } = "counter";
    public Action<int> changed;

    /// <summary>
    /// Updates count before raising changed, so a callback sees the new total, and one that throws
    /// leaves that total in place. With no callback set the call is skipped.
    /// </summary>
    public int Add(int amount)
    {
        count += amount;
        changed?.Invoke(count);
        return count;
    }

    /// <summary>
    /// Each overload puts its own prefix in the result, so the text alone shows which one the
    /// binding picked.
    /// </summary>
    public string Describe(int n) => "int " + n;
    public string Describe(string s) => "string " + s;
    public string Describe(Fruit f) => "fruit " + f;
    public string Describe(int n, string s) => "pair " + n + s;
    public static Counter Make(int start) => new() { count = start };
    public Secret Hidden() => new();
}

public static class CounterExtensions
{
    /// <summary>
    /// Returning T rather than Counter keeps the call chainable and makes the binding close the
    /// generic method over the object's type. Adding count to itself doubles it: 3 becomes 6.
    /// </summary>
    public static T Twice<T>(this T counter) where T : Counter
    {
        counter.Add(counter.count);
        return counter;
    }

    public const string Motto = "count on it";
}

public sealed class Secret
{
    public string Password = "hunter2";
}

public sealed class BindingTests : IDisposable
{
    /// <summary>
    /// The second list names members withheld from scripts, here Hidden. CounterExtensions is
    /// listed too, but only the test that needs it calls ExposeType for it.
    /// </summary>
    private readonly ScriptState state = new([typeof(Counter), typeof(Fruit), typeof(CounterExtensions)], ["Hidden"]);

    public BindingTests()
    {
        state.ExposeType(typeof(Counter));
        state.ExposeType(typeof(Fruit));
    }

    public void Dispose() => state.Dispose();

    /// <summary>
    /// The chunk name given here is what script error headlines start with, so the expected texts
    /// below depend on it.
    /// </summary>
    private object Run(string code) => state.Execute(Encoding.UTF8.GetBytes(code), "test.lua");

    [Fact]
    public void AShortTextHandedOverAgainIsTheSameHostStringAndEveryTextArrivesIntact()
    {
        var c = new Counter();
        state.SetGlobal("c", c);
        Run("c.Label = 'row ' .. 7");
        var first = c.Label;
        Run("c.Label = 'row ' .. 8");
        Assert.Equal("row 8", c.Label);
        Run("c.Label = 'row ' .. 7");
        // Same compares references, so an equal but newly built string would fail. The 'row 8'
        // written in between must not cost the first text its host string.
        Assert.Same(first, c.Label);
        // Far more texts than slots: whichever share a slot, each still reads as itself.
        Run("hits = 0 for i = 1, 20000 do c.Label = '第' .. i .. '名' if c.Label == '第' .. i .. '名' then hits = hits + 1 end end");
        // Each pass adds a hit only if its own text reads back unchanged, so one mix-up leaves the
        // total below 20000. Lua integers arrive as long, hence the L.
        Assert.Equal(20000L, Run("return hits"));
        // 200 characters of three UTF-8 bytes each make 600 bytes, covering a text that is not
        // short.
        var longText = new string('长', 200);
        Run($"c.Label = '{longText}'");
        Assert.Equal(longText, c.Label);
    }

    [Fact]
    public void MethodsFieldsAndPropertiesWorkWithMethodSyntax()
    {
        var counter = new Counter();
        state.SetGlobal("c", counter);
        // Add brings count from 0 to 3 and the field write adds 4, giving 7.
        Assert.Equal(7L, Run("c:Add(3); c.count = c.count + 4; c.Label = 'x' .. c.Label; return c.count"));
        Assert.Equal("xcounter", counter.Label);
        Assert.Equal(true, Run("return c == c and rawequal(c, c)"));
    }

    [Theory]
    [InlineData("return c:Describe(4)", "int 4")]
    [InlineData("return c:Describe('a')", "string a")]
    [InlineData("return c:Describe(4, 'b')", "pair 4b")]
    public void OverloadsAreChosenByArgumentKinds(string code, string expected)
    {
        state.SetGlobal("c", new Counter());
        Assert.Equal(expected, Run(code));
    }

    [Fact]
    public void StaticsConstructorsAndEnums()
    {
        Assert.Equal(5L, Run("return Counter.Make(5).count"));
        // Calling the type itself constructs an object, whose count starts at 0.
        Assert.Equal(0L, Run("return Counter().count"));
        Assert.Equal(2L, Run("return Fruit.Pear"));
    }

    [Fact]
    public void ScriptFunctionsBecomeHostCallbacks()
    {
        var counter = new Counter();
        state.SetGlobal("c", counter);
        Run("seen = 0; c.changed = function(n) seen = n end");
        // The call comes from the host, so the Lua function runs as an Action<int> and writes 9
        // over the 0 in seen.
        counter.Add(9);
        Assert.Equal(9L, state.GetGlobal("seen"));
    }

    [Fact]
    public void ExtensionMethodsReadAsTheObjectsOwnAndGenericOnesAreClosedOverTheObjectsType()
    {
        state.ExposeType(typeof(CounterExtensions));
        state.SetGlobal("c", new Counter { count = 3 });
        Assert.Equal(12L, Run("return c:Twice():Twice().count"));
        // The chained calls above already took the same object from 3 through 6 to 12, so this
        // static call yields 24; swapping the two lines would change both numbers.
        Assert.Equal(24L, Run("return CounterExtensions.Twice(c).count"));
        Assert.Equal("count on it", Run("return CounterExtensions.Motto"));
    }

    [Fact]
    public void HostDelegatesAreCallableFromScripts()
    {
        int seen = 0;
        state.SetGlobal("report", new Action<int>(n => seen = n));
        Run("report(41 + 1)");
        Assert.Equal(42, seen);
    }

    [Fact]
    public void AScriptErrorInACallbackGoesToTheStateWhenNoScriptRunsBelowIt()
    {
        var counter = new Counter();
        state.SetGlobal("c", counter);
        Run("c.changed = function(n) error('broken at ' .. n) end");
        ScriptException heard = null;
        state.CallbackError = ex => heard = ex;
        // No script is running beneath this call, so the error has to reach the handler set above
        // rather than escape from Add, which would end the test here.
        counter.Add(2);
        Assert.StartsWith("test.lua:1: broken at 2", heard?.Headline, StringComparison.Ordinal);
        // Called from a script, the error reaches that script instead.
        Assert.Equal(false, Run("return (pcall(function() c:Add(1) end))"));
    }

    [Theory]
    [InlineData("c:Add('many')", "test.lua:1: bad argument to Counter.Add: integer expected, got string")]
    [InlineData("c:Add(1.5)", "test.lua:1: bad argument to Counter.Add: number 1.5 has no integer representation")]
    [InlineData("c.Add(1)", "test.lua:1: Counter.Add needs its object first: call it as obj:Add(…)")]
    [InlineData("c:Describe(true)", "test.lua:1: bad argument to Counter.Describe: no form of Counter.Describe takes (boolean)")]
    [InlineData("local x = c.nothing", "test.lua:1: 'Counter' has no member 'nothing'")]
    public void WrongUseGivesAClearErrorAtTheScriptLine(string code, string headline)
    {
        state.SetGlobal("c", new Counter());
        var error = Assert.Throws<ScriptException>(() => Run(code));
        // Only the beginning of the headline is compared, which pins the chunk name, the line and
        // the reason; the traceback is looked for in Message.
        Assert.StartsWith(headline, error.Headline, StringComparison.Ordinal);
        Assert.Contains("stack traceback", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ObjectsOfTypesOffTheListAndBlacklistedMembersStayOutOfReach()
    {
        state.SetGlobal("c", new Counter());
        Assert.Throws<ScriptException>(() => Run("return c:Hidden()"));
        // Handing over an object of an unlisted type succeeds; the failure comes only when a
        // script reads one of its members.
        state.SetGlobal("s", new Secret());
        var error = Assert.Throws<ScriptException>(() => Run("return s.Password"));
        Assert.Contains("no member 'Password'", error.Headline, StringComparison.Ordinal);
        Assert.Throws<ScriptException>(() => Run("return c:GetType()"));
    }
}
