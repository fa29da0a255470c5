namespace Glimmerfen.Lua;

/// <summary>A script failed: the Lua message (chunk and line first) and the Lua stack at the failure.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }

    public ScriptException(string message, Exception inner) : base(message, inner) { }

    public ScriptException() { }

    /// <summary>The first line of the message: "file.lua:12: what went wrong".</summary>
    public string Headline => Message.Split('\n', 2)[0];
}

/// <summary>A script handed a host member an argument it cannot take; the message names the argument and the member.</summary>
internal sealed class ScriptArgumentException : Exception
{
    public ScriptArgumentException(string message) : base(message) { }

    public ScriptArgumentException() { }

    public ScriptArgumentException(string message, Exception inner) : base(message, inner) { }
}
